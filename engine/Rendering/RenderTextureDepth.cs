namespace Engine.Rendering;

/// <summary>The depth attachment of a render texture, seen as a texture.</summary>
internal sealed class RenderTextureDepth : Texture
{
    public RenderTextureDepth(RenderTexture owner)
        : base(owner.Width, owner.Height)
    {
        Owner = owner;
        Name = owner.Name + " depth";
    }

    public RenderTexture Owner { get; }
}

namespace Engine.Rendering;

/// <summary>
/// Draw-list commands the UI renderer draws together under one texture and scissor box: a chain of command indices
/// from <see cref="First"/> to <see cref="Last"/>.
/// </summary>
internal struct UIDrawGroup
{
    public uint Texture;
    public ScissorBox Clip;
    public int First;
    public int Last;
}

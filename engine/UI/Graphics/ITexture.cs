namespace Engine.UI;

/// <summary>A texture as the UI sees it: its size in pixels. Renderers implement it with their own texture type.</summary>
public interface ITexture
{
    int Width { get; }

    int Height { get; }
}

using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Service.AssetService;

/// <summary>A texture as the UI sees it, for sprites made over a loaded <see cref="Texture2D"/>.</summary>
public sealed record TextureView(Texture2D Texture) : ITexture
{
    public int Width => Texture.Width;

    public int Height => Texture.Height;
}

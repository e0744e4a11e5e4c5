using Engine;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>One page of the gallery's carousel: a colour and its name.</summary>
public sealed class GalleryPageData : KovarinCarousel_PageData
{
    public GalleryPageData(string title, Color color)
    {
        Title = title;
        Color = color;
    }

    public string Title { get; }

    public Color Color { get; }
}

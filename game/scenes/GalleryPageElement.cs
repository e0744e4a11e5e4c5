using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>A page element of the gallery's carousel: a card in the page's colour with the page's name on it.</summary>
public sealed class GalleryPageElement : KovarinCarousel_UIAsset
{
    public Image? Face;

    public Text? Caption;

    public override void Load(KovarinCarousel_PageData data)
    {
        Data = data;
        if (data is not GalleryPageData page) return;
        if (Face.Alive()) Face.Color = page.Color;
        if (Caption.Alive()) Caption.Content = page.Title;
    }

    public override void Unload()
    {
        Data = null;
        if (Face.Alive()) Face.Color = Color.Clear;
        if (Caption.Alive()) Caption.Content = string.Empty;
    }

    public override void BroughtToFront()
    {
    }
}

using Engine;
using Kovarin.UI;

namespace Kovarin;

/// <summary>A page element of a lobby-settings carousel: it shows its record's page template under its container.</summary>
public sealed class LobbySettingsCarouselPage : KovarinCarousel_UIAsset
{
    /// <summary>Holds the page's content; set in the scene.</summary>
    public Transform? Container;

    private LobbySettingsPageData? _data;

    /// <summary>An element keeps the page it shows until it is unloaded, so the record read from a front element is the one it shows.</summary>
    public override void Load(KovarinCarousel_PageData data)
    {
        if (Container.Alive() && Container.ChildCount > 0) return;
        if (data is not LobbySettingsPageData page)
        {
            _data = null;
            throw new InvalidOperationException("Carousel Load : Wrong Data type");
        }
        _data = page;
        page.PagePrefab?.Instantiate(Container);
        Data = page;
    }

    public override void Unload()
    {
        _data = null;
        Data = null;
        if (!Container.Alive()) return;
        for (int i = Container.ChildCount - 1; i >= 0; i--) Destroy(Container.GetChild(i).GameObject);
    }

    public override void BroughtToFront()
    {
    }

    /// <summary>The record this element shows, if any.</summary>
    internal LobbySettingsPageData? Page => _data;
}

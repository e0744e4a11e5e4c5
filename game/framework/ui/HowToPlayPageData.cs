using Engine;

namespace Kovarin.UI;

/// <summary>A page of the how-to-play guide.</summary>
[Serializable]
public class HowToPlayPageData : KovarinCarousel_PageData
{
    /// <summary>Template of the page content.</summary>
    public Prefab? PagePrefab;

    /// <summary>Localisation key whose text names the page's video.</summary>
    public string? VideoClipKey;

    /// <summary>The page object made from the template while the page is loaded.</summary>
    public GameObject? Instance;

    public PageView? _view;
}

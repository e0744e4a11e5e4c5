using Engine;
using Kovarin.UI;

namespace Kovarin;

/// <summary>A page element of the play guide's carousel: it shows its record's page template as "group-content".</summary>
public sealed class HowToPlayCarouselPage : KovarinCarousel_UIAsset
{
    public const string ContentName = "group-content";

    private HowToPlayPageData? _data;

    /// <summary>The record this element shows, if any.</summary>
    internal HowToPlayPageData? Page => _data;

    /// <summary>An element keeps the page it shows until it is unloaded.</summary>
    public override void Load(KovarinCarousel_PageData data)
    {
        if (Transform.ChildCount > 0) return;
        if (data is not HowToPlayPageData page)
        {
            _data = null;
            throw new InvalidOperationException("Carousel Load : Wrong Data type");
        }
        _data = page;
        if (page.PagePrefab is { } template)
        {
            page.Instance = template.Instantiate(Transform);
            page.Instance.Name = ContentName;
            page._view = page.Instance.GetComponent<PageView>();
        }
    }

    public override void Unload()
    {
        _data = null;
        Data = null;
        if (GetComponent<Animator>() is { } animator) animator.Enabled = false;
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Destroy(Transform.GetChild(i).GameObject);
    }

    public override void BroughtToFront()
    {
    }
}

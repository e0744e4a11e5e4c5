namespace Kovarin.UI;

/// <summary>One of the three recycled page elements of a <see cref="KovarinCarousel"/>.</summary>
public abstract class KovarinCarousel_UIAsset : KovarinUIAsset
{
    /// <summary>The page this element shows; reported when the element is tapped.</summary>
    public KovarinCarousel_PageData? Data { get; protected set; }

    /// <summary>Shows <paramref name="data"/> in this element. Elements whose taps report the page set <see cref="Data"/> here.</summary>
    public abstract void Load(KovarinCarousel_PageData data);

    /// <summary>Shows nothing and forgets the page.</summary>
    public abstract void Unload();

    /// <summary>Told when this element becomes the front element.</summary>
    public abstract void BroughtToFront();
}

using Kovarin.UI;

namespace Velquar.Tests.UI;

/// <summary>A carousel element that remembers the lap-count page it shows.</summary>
public sealed class CarouselTestElement : KovarinCarousel_UIAsset
{
    public int BroughtToFrontCount;

    /// <summary>The page number shown, or null when unloaded.</summary>
    public int? Page => (Data as MaxLapsPageData)?.MaxLaps;

    public override void Load(KovarinCarousel_PageData data) => Data = data;

    public override void Unload() => Data = null;

    public override void BroughtToFront() => BroughtToFrontCount++;
}

using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// Fades its canvas group with a carousel's distance from a page at rest: fully shown on a page, gone a quarter
/// of a page away, so that what it covers (the play guide's video over its page) leaves while the pages move.
/// </summary>
internal sealed class CarouselSettleFade : Behaviour
{
    public KovarinCarousel? Carousel;

    private CanvasGroup? _group;

    protected override void Awake() => _group = GetComponent<CanvasGroup>();

    protected override void LateUpdate()
    {
        if (!Carousel.Alive() || !_group.Alive() || Carousel!.PageSpacing <= 0) return;
        float p = Carousel.DragPos / Carousel.PageSpacing;
        _group!.Alpha = Mathf.Clamp01(1f - 4f * MathF.Abs(p - MathF.Round(p)));
    }
}

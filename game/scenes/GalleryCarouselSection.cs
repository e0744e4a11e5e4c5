/*
 * Builds the carousel card's content and returns the running carousel. The elements, their cycle
 * clip, the two buttons and the dot row are made first, because the carousel component is
 * configured with them; the button listeners follow, since they need the carousel itself.
 * BuildCarousel comes last and hands over the pages, which GalleryPageElement.Load turns into a
 * face colour and a caption.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.GalleryWidgets;

namespace Kovarin.Scenes;

/// <summary>
/// The carousel card: four coloured pages on the carousel's three recycled elements, previous and next buttons
/// and the page dots. The cycle clip moves each element front, left, right and back to the front; going from
/// the left to the right it shrinks and fades out behind the others, which is when it is given its next page.
/// </summary>
public static class GalleryCarouselSection
{
    private const float Width = 360f;
    private const float ElementWidth = 160f;
    private const float ElementHeight = 112f;

    /// <summary>
    /// Poses are x offset, scale and alpha. A side element is 160 × 0.72 = 115.2 wide, so centred
    /// 118 from the middle it reaches 175.6, just inside the area's half width of 180.
    /// </summary>
    private static readonly CarouselCycle Cycle = new(Front: (0f, 1f, 1f), Left: (-118f, 0.72f, 0.85f), Right: (118f, 0.72f, 0.85f), Behind: (0f, 0.45f, 0f));

    public static KovarinCarousel Build(RectTransform card, GallerySprites sprites, AnimatorController looks)
    {
        var area = Place("Carousel", card, 20f, 72f, Width, 136f);
        // The elements' images and captions have RaycastTarget off, so pointer input over the
        // carousel relies on this graphic.
        area.GameObject.AddComponent<NonDrawingGraphic>();
        for (int i = 0; i < KovarinCarousel.ElementCount; i++) Element(area, i, sprites);
        area.GameObject.AddComponent<LegacyAnimation>(a => a.Clip = Cycle.Clip("carousel-cycle"));

        var previous = GalleryButtons.Make(card, "Carousel Previous", "Previous", 20f, 224f, 100f, 40f, sprites, looks);
        var next = GalleryButtons.Make(card, "Carousel Next", "Next", 280f, 224f, 100f, 40f, sprites, looks);
        // Fills the space between the buttons exactly: Previous ends at 120 and Next starts at
        // 280.
        var dots = Place("Carousel Dots", card, 120f, 224f, 160f, 40f);

        var carousel = area.GameObject.AddComponent<KovarinCarousel>(c =>
        {
            c.PageSpacing = (int)Width;
            // Later siblings draw over earlier ones and the area's children are just its elements,
            // so the last index puts the front element on top.
            c.HierarchyIdxForFrontElement = KovarinCarousel.ElementCount - 1;
            c.ElementSwapTimeLeft = 0.5f;
            c.ElementSwapTimeRight = 0.5f;
            c.PreviousButton = previous;
            c.NextButton = next;
            c.IndicatorSprite = sprites.Dot;
            c.IndicatorGroup = dots;
            c.IndicatorSpacingAdjustment = 8;
            c.IndicatorColor_Active = GalleryPalette.IndicatorOn;
            c.IndicatorColor_Inactive = GalleryPalette.IndicatorOff;
        });
        previous.OnUp.AddListener(carousel.ButtonEvt_Previous);
        next.OnUp.AddListener(carousel.ButtonEvt_Next);

        var pages = new List<KovarinCarousel_PageData>();
        for (int n = 0; n < GalleryPalette.Pages.Length; n++)
        {
            var (name, color) = GalleryPalette.Pages[n];
            pages.Add(new GalleryPageData($"{n + 1} · {name}", color));
        }
        carousel.BuildCarousel(pages);
        return carousel;
    }

    private static void Element(RectTransform area, int index, GallerySprites sprites)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("E" + index, area).Transform;
        rt.SizeDelta = new Vector2(ElementWidth, ElementHeight);
        // Starting in the cycle's own pose for this index spares the element a jump when the clip
        // first moves it.
        var start = Cycle.StartPose(index);
        rt.AnchoredPosition = new Vector2(start.X, 0f);
        rt.LocalScale = new Vector3(start.Scale, start.Scale, 1f);
        var face = Panel(rt, sprites.Card, GalleryPalette.Card);
        var caption = Label(Fill("Label", rt), string.Empty, 20, GalleryPalette.TextDark, TextAnchor.MiddleCenter);
        // The group's alpha fades face and caption together, leaving the face colour free for Load
        // to set.
        rt.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = start.Alpha);
        rt.GameObject.AddComponent<GalleryPageElement>(e =>
        {
            e.Face = face;
            e.Caption = caption;
        });
    }



}

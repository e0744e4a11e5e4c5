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

    // Where an element stands in each place of the cycle: x, scale, alpha.
    private static readonly (float X, float Scale, float Alpha) Front = (0f, 1f, 1f);
    private static readonly (float X, float Scale, float Alpha) Left = (-118f, 0.72f, 0.85f);
    private static readonly (float X, float Scale, float Alpha) Right = (118f, 0.72f, 0.85f);
    private static readonly (float X, float Scale, float Alpha) Behind = (0f, 0.45f, 0f);

    // The place (0 front, 1 left, 2 right) of element i at clip time 0; one place on per second.
    private static readonly int[] StartPlace = [1, 0, 2];

    public static KovarinCarousel Build(RectTransform card, GallerySprites sprites, AnimatorController looks)
    {
        var area = Place("Carousel", card, 20f, 72f, Width, 136f);
        area.GameObject.AddComponent<NonDrawingGraphic>();
        for (int i = 0; i < KovarinCarousel.ElementCount; i++) Element(area, i, sprites);
        area.GameObject.AddComponent<LegacyAnimation>(a => a.Clip = CycleClip());

        var previous = GalleryButtons.Make(card, "Carousel Previous", "Previous", 20f, 224f, 100f, 40f, sprites, looks);
        var next = GalleryButtons.Make(card, "Carousel Next", "Next", 280f, 224f, 100f, 40f, sprites, looks);
        var dots = Place("Carousel Dots", card, 120f, 224f, 160f, 40f);

        var carousel = area.GameObject.AddComponent<KovarinCarousel>(c =>
        {
            c.PageSpacing = (int)Width;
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
        var start = Pose(StartPlace[index]);
        rt.AnchoredPosition = new Vector2(start.X, 0f);
        rt.LocalScale = new Vector3(start.Scale, start.Scale, 1f);
        var face = Panel(rt, sprites.Card, GalleryPalette.Card);
        var caption = Label(Fill("Label", rt), string.Empty, 20, GalleryPalette.TextDark, TextAnchor.MiddleCenter);
        rt.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = start.Alpha);
        rt.GameObject.AddComponent<GalleryPageElement>(e =>
        {
            e.Face = face;
            e.Caption = caption;
        });
    }

    private static (float X, float Scale, float Alpha) Pose(int place) => place switch
    {
        0 => Front,
        1 => Left,
        _ => Right,
    };

    /// <summary>Three seconds, one place per second; element 1 is in front at 0 s, element 2 at 1 s, element 0 at 2 s.</summary>
    private static AnimationClip CycleClip()
    {
        var clip = new AnimationClip("carousel-cycle", 3f);
        for (int i = 0; i < KovarinCarousel.ElementCount; i++)
        {
            var x = new AnimationCurve();
            var scale = new AnimationCurve();
            var alpha = new AnimationCurve();
            for (int t = 0; t <= 3; t++)
            {
                int place = (StartPlace[i] + t) % 3;
                Key(x, scale, alpha, t, Pose(place));
                // From the left the element goes round behind the others to the right.
                if (t < 3 && place == 1) Key(x, scale, alpha, t + 0.5f, Behind);
            }
            string path = "E" + i;
            clip.SetCurve<RectTransform>(path, "AnchoredPosition.x", x);
            clip.SetCurve<RectTransform>(path, "LocalScale.x", scale);
            clip.SetCurve<RectTransform>(path, "LocalScale.y", scale);
            clip.SetCurve<CanvasGroup>(path, "Alpha", alpha);
        }
        return clip;
    }

    private static void Key(AnimationCurve x, AnimationCurve scale, AnimationCurve alpha, float time, (float X, float Scale, float Alpha) pose)
    {
        x.AddKey(time, pose.X);
        scale.AddKey(time, pose.Scale);
        alpha.AddKey(time, pose.Alpha);
    }
}

using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Velquar.Tests.UI;

/// <summary>
/// A carousel 1000 px wide (one page per 1000 px of drag) on a canvas, with three test elements and a cycle clip
/// that puts the left element at x = -500, the front one at 0 and the right one at 500.
/// </summary>
internal sealed class CarouselRig : IDisposable
{
    public const int Spacing = 1000;
    public const float FrontX = 0f;

    public readonly HeadlessHost Host;
    public readonly ScriptedInput Pointer = new();
    public readonly KovarinCarousel Carousel;
    public readonly CarouselTestElement[] Elements = new CarouselTestElement[3];
    public readonly CarouselTestButton[] ElementButtons = new CarouselTestButton[3];
    public readonly List<KovarinCarousel_PageData> Pages = new();
    public int NextEvents;
    public int PreviousEvents;

    public CarouselRig(int pageCount, Action<KovarinCarousel>? configure = null)
    {
        Host = new HeadlessHost(1f / 60f, capDelta: false);
        Input.Source = Pointer;
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("events").AddComponent<EventSystem>();
        KovarinCarousel.WidgetHooks.FindButton = go => go.GetComponent<CarouselTestButton>();
        KovarinCarousel.WidgetHooks.SetButtonVisible = (b, visible) => ((CarouselTestButton)b).Visible = visible;
        KovarinCarousel.WidgetHooks.SetDragCallbacks = (b, begin, end, drag) =>
        {
            var button = (CarouselTestButton)b;
            (button.OnDragBegin, button.OnDragEnd, button.OnDragging) = (begin, end, drag);
        };

        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var go = GameObject.Create<RectTransform>("carousel", canvas.Transform);
        var rect = (RectTransform)go.Transform;
        rect.SizeDelta = new Vector2(1000f, 400f);
        go.AddComponent<NonDrawingGraphic>();
        for (int i = 0; i < 3; i++)
        {
            var element = GameObject.Create<RectTransform>("E" + i, go.Transform);
            Elements[i] = element.AddComponent<CarouselTestElement>();
            ElementButtons[i] = element.AddComponent<CarouselTestButton>();
        }
        go.AddComponent<LegacyAnimation>(a => a.Clip = CycleClip());
        Carousel = go.AddComponent<KovarinCarousel>(c =>
        {
            c.PageSpacing = Spacing;
            c.HierarchyIdxForFrontElement = 2;
            c.ElementSwapTimeLeft = 0.5f;
            c.ElementSwapTimeRight = 0.5f;
            configure?.Invoke(c);
        });
        Carousel.Evt_Next += () => NextEvents++;
        Carousel.Evt_Previous += () => PreviousEvents++;

        for (int n = 0; n < pageCount; n++) Pages.Add(new MaxLapsPageData { MaxLaps = n });
        Host.RunFor(0.1f); // the carousel prepares its clip 0.05 s after it is enabled
        Carousel.BuildCarousel(Pages);
    }

    /// <summary>The page numbers shown by elements 0, 1, 2.</summary>
    public int?[] ShownPages => Elements.Select(e => e.Page).ToArray();

    public CarouselTestElement ElementAtX(float x) => Elements.Single(e => MathF.Abs(e.Transform.LocalPosition.x - x) < 1f);

    public int? PageAtX(float x) => ElementAtX(x).Page;

    public bool IsInFront(CarouselTestElement element) => element.Transform.SiblingIndex == 2;

    public void Settle(float seconds = 3f) => Host.RunFor(seconds);

    /// <summary>Presses at the centre, moves the pointer by <paramref name="dx"/> per frame for <paramref name="frames"/> frames, releases.</summary>
    public void Drag(float dx, int frames)
    {
        var at = new Vector2(640f, 360f);
        Pointer.MoveTo(at);
        Pointer.Press();
        Host.Step();
        for (int i = 0; i < frames; i++)
        {
            at += new Vector2(dx, 0f);
            Pointer.MoveTo(at);
            Host.Step();
        }
        Pointer.Release();
        Host.Step();
    }

    /// <summary>Drags the carousel to <paramref name="page"/> a tenth of a page per frame and lets go.</summary>
    public void HoldAt(float page)
    {
        Carousel.OnBeginDrag(new PointerEventData());
        float target = page * Spacing;
        while (MathF.Abs(Carousel.DragPos - target) > 0.01f)
        {
            Host.Step();
            float step = Math.Clamp(target - Carousel.DragPos, -Spacing / 10f, Spacing / 10f);
            Carousel.OnDrag(new PointerEventData { Delta = new Vector2(-step, 0f) });
        }
        Host.Step();
        Carousel.OnEndDrag(new PointerEventData());
    }

    public void Dispose()
    {
        KovarinCarousel.WidgetHooks.Reset();
        Host.Dispose();
    }

    // One 3 s cycle: element i is in front at time (i + 2) % 3; each second every element moves one place left.
    private static AnimationClip CycleClip()
    {
        var clip = new AnimationClip("carousel-cycle", 3f);
        float[][] xs =
        {
            new[] { -500f, 500f, 0f, -500f },
            new[] { 0f, -500f, 500f, 0f },
            new[] { 500f, 0f, -500f, 500f },
        };
        for (int i = 0; i < 3; i++)
        {
            var curve = new AnimationCurve();
            for (int t = 0; t <= 3; t++) curve.AddKey(t, xs[i][t]);
            clip.SetCurve<RectTransform>("E" + i, "AnchoredPosition.x", curve);
        }
        return clip;
    }
}

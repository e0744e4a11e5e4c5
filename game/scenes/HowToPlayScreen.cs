using Engine;
using Engine.UI;
using Engine.Video;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The play guide screen: a carousel of pages, swiped with the pointer or moved with back and next, the front
/// page's video on it, one indicator per page under it, back, play/pause and next below, and for returning players
/// the firmware check. The page list is a resource.
/// </summary>
internal static class HowToPlayScreen
{
    public static readonly string[] VideoKeys =
        ["how-to-play-video-race", "how-to-play-video-pit", "how-to-play-video-attack", "how-to-play-video-repair"];

    public sealed record Built(RectTransform Panel, HowToPlayController Controller, KovarinButton Next, KovarinButton Back, KovarinButton CheckUpdate);

    // The front page fills the video's frame; the pages beside it peek in at the screen's edges.
    private static readonly CarouselCycle Cycle = new(Front: (0f, 1f, 1f), Left: (-720f, 0.5f, 0.6f), Right: (720f, 0.5f, 0.6f), Behind: (0f, 0.3f, 0f));

    /// <summary>Pointer travel, in pixels, that moves the carousel one page.</summary>
    public const int PageSpacing = 600;

    public static Built Build(Transform parent, RaceScreenLooks looks, Action finished, Action checkForUpdates)
    {
        var page = PageTemplate(looks);
        Resources.Register(HowToPlayController.PageInfoPath, new HowToPlayPages
        {
            PageData = VideoKeys.Select(k => new HowToPlayPageData { VideoClipKey = k, PagePrefab = page }).ToList(),
        });
        var panel = AppScreens.Panel(nameof(MobileAppState.HowToPlay), parent);
        AppScreens.Title(panel, "button-how-to-play");
        var offset = HowToBuildScreen.VideoOffset;
        var size = HowToBuildScreen.VideoSize;
        var area = Centered("Carousel", panel, offset, size);
        area.GameObject.AddComponent<NonDrawingGraphic>();
        for (int i = 0; i < KovarinCarousel.ElementCount; i++) Element(area, i, size + new Vector2(16f, 16f));
        area.GameObject.AddComponent<LegacyAnimation>(a => a.Clip = Cycle.Clip("howtoplay-cycle"));
        var display = Centered("Video", panel, offset, size).GameObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var steps = Centered("Steps", panel, new Vector2(0f, -295f), new Vector2(VideoKeys.Length * 48f - 24f, 24f));
        var controls = Centered("Controls", panel, new Vector2(0f, -410f), new Vector2(1400f, 120f));
        var player = panel.GameObject.AddComponent<VideoPlayer>();

        HowToPlayController? controller = null;
        var back = AppScreens.Button("PrevButton", controls, new Vector2(0.5f, 0.5f), new Vector2(-420f, 0f), new Vector2(360f, 110f), looks,
            "button-back", () => controller?.BtnEvent_Back(), AppScreens.SecondaryButton);
        var play = AppScreens.Button("PlayPauseButton", controls, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 110f), looks,
            "", () => controller?.BtnEvent_TogglePlay(), AppScreens.SecondaryButton);
        if (play.Transform.Find(RaceUi.LabelPath)?.GameObject.GetComponent<Text>() is { } playLabel) playLabel.Content = "";
        Picture(Centered("Icon", play.Transform, Vector2.Zero, new Vector2(64f, 64f)), looks.PauseBars, RaceScreenLooks.TextPrimary);
        var next = AppScreens.Button("NextButton", controls, new Vector2(0.5f, 0.5f), new Vector2(420f, 0f), new Vector2(360f, 110f), looks,
            "button-next", () => controller?.BtnEvent_Next());
        var check = AppScreens.Button("CheckForUpdatesButton", panel, new Vector2(1f, 0f), new Vector2(-230f, 300f), new Vector2(360f, 90f), looks,
            "button-check-for-updates", checkForUpdates, AppScreens.SecondaryButton);

        // The step indicators show the carousel's pages: the front page's lights up, blending while the pages move.
        var indicators = area.GameObject.AddComponent<CarouselIndicatorOverride>(o => o.Indicators = VideoKeys.Select((_, i) => (Action<Color>)(color =>
        {
            if (controller is { } c && i < c._steps.Length && c._steps[i].Alive()) c._steps[i].Color = color;
        })).ToArray());
        var carousel = area.GameObject.AddComponent<KovarinCarousel>(c =>
        {
            c.PageSpacing = PageSpacing;
            c.HierarchyIdxForFrontElement = KovarinCarousel.ElementCount - 1;
            c.PreviousButton = back;
            c.NextButton = next;
            c.IsBookEnded = false;
            c.IndicatorSprite = looks.Disc;
            c.IndicatorOverride = indicators;
            c.IndicatorColor_Active = RaceScreenLooks.Accent;
            c.IndicatorColor_Inactive = AppScreens.BarTrack;
        });
        display.GameObject.AddComponent<CanvasGroup>();
        display.GameObject.AddComponent<CarouselSettleFade>(f => f.Carousel = carousel);

        controller = panel.GameObject.AddComponent<HowToPlayController>(c =>
        {
            c.ButtonCheckUpdate = check.GameObject;
            c.StepTemplate = new Prefab("GuideStep", p =>
            {
                int index = p?.ChildCount ?? 0;
                var dot = Place("Step" + index, p!, new Vector2(0f, 0.5f), new Vector2(index * 48f + 12f, 0f), new Vector2(24f, 24f));
                Picture(dot, looks.Disc, AppScreens.BarTrack);
                return dot.GameObject;
            });
            c.StartStep = looks.Disc;
            c.MiddleStep = looks.Disc;
            c.FilledStep = RaceScreenLooks.Accent;
            c.UnfilledStep = AppScreens.BarTrack;
            c.GroupSteps = steps;
            c.Carousel = carousel;
            c.videoPlayer = player;
            c.displayRImg = display;
            c.Evt_OnFinished = finished;
        });
        return new Built(panel, controller, next, back, check);
    }

    /// <summary>One of the carousel's three page elements, at its place when the cycle starts.</summary>
    private static void Element(RectTransform area, int index, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>("E" + index, area).Transform;
        rt.SizeDelta = size;
        var start = Cycle.StartPose(index);
        rt.AnchoredPosition = new Vector2(start.X, 0f);
        rt.LocalScale = new Vector3(start.Scale, start.Scale, 1f);
        rt.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = start.Alpha);
        rt.GameObject.AddComponent<HowToPlayCarouselPage>();
    }

    /// <summary>A page: the video's card, with the play mark that shows while the page's video is not on it.</summary>
    private static Prefab PageTemplate(RaceScreenLooks looks) => new("HowToPlayPage", p =>
    {
        var card = Stretch("Card", p!);
        Picture(card, looks.Box, AppScreens.Card, sliced: true);
        Picture(Centered("Mark", card, Vector2.Zero, new Vector2(160f, 160f)), looks.Disc, AppScreens.BarTrack);
        card.GameObject.AddComponent<PageView>();
        return card.GameObject;
    });
}

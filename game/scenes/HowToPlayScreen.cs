using Engine;
using Engine.UI;
using Engine.Video;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The play guide screen: the front page's video in the middle, one indicator per page under it, back, play/pause
/// and next below, and for returning players the firmware check. The page list is a resource.
/// </summary>
internal static class HowToPlayScreen
{
    public static readonly string[] VideoKeys =
        ["how-to-play-video-race", "how-to-play-video-pit", "how-to-play-video-attack", "how-to-play-video-repair"];

    public sealed record Built(RectTransform Panel, HowToPlayController Controller, KovarinButton Next, KovarinButton Back, KovarinButton CheckUpdate);

    public static Built Build(Transform parent, RaceScreenLooks looks, Action finished, Action checkForUpdates)
    {
        Resources.Register(HowToPlayController.PageInfoPath, new HowToPlayPages
        {
            PageData = VideoKeys.Select(k => new HowToPlayPageData { VideoClipKey = k }).ToList(),
        });
        var panel = AppScreens.Panel(nameof(MobileAppState.HowToPlay), parent);
        AppScreens.Title(panel, "button-how-to-play");
        var offset = HowToBuildScreen.VideoOffset;
        var size = HowToBuildScreen.VideoSize;
        Picture(Centered("VideoFrame", panel, offset, size + new Vector2(16f, 16f)), looks.Box, AppScreens.Card, sliced: true);
        var display = Centered("Video", panel, offset, size).GameObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var holder = Centered("Page", panel, offset, size);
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
            c.PageHolder = holder;
            c.videoPlayer = player;
            c.displayRImg = display;
            c.Evt_OnFinished = finished;
        });
        return new Built(panel, controller, next, back, check);
    }
}

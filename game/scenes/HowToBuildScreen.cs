using Engine;
using Engine.UI;
using Engine.Video;
using Kovarin.UI;
using static Kovarin.Scenes.SceneUi;

namespace Kovarin.Scenes;

/// <summary>
/// The build guide screen: the video in the middle, one indicator per chapter under it, and back, play/pause and
/// next below. The guide object (player and chapter table) is a template in the resources, loaded each visit.
/// </summary>
internal static class HowToBuildScreen
{
    /// <summary>Seconds of each chapter of the build video: four steps of 2.5 s.</summary>
    public const double ChapterSeconds = 2.5;
    public const int Chapters = 4;

    public static readonly Vector2 VideoOffset = new(0f, 20f);
    public static readonly Vector2 VideoSize = new(960f, 540f);

    public sealed record Built(RectTransform Panel, HowToBuildController Controller, KovarinButton Next, KovarinButton Back, KovarinButton Play);

    public static Built Build(Transform parent, RaceScreenLooks looks, Action finished)
    {
        RegisterGuideTemplate();
        var panel = AppScreens.Panel(nameof(MobileAppState.HowToBuild), parent);
        AppScreens.Title(panel, "button-how-to-build");
        var frame = Centered("VideoFrame", panel, VideoOffset, VideoSize + new Vector2(16f, 16f));
        Picture(frame, looks.Box, AppScreens.Card, sliced: true);
        var display = Centered("Video", panel, VideoOffset, VideoSize).GameObject.AddComponent<RawImage>(r => r.RaycastTarget = false);
        var steps = Centered("Steps", panel, new Vector2(0f, -295f), new Vector2(Chapters * 48f - 24f, 24f));
        var controls = Centered("Controls", panel, new Vector2(0f, -410f), new Vector2(1400f, 120f));

        HowToBuildController? controller = null;
        var back = AppScreens.Button("PrevButton", controls, new Vector2(0.5f, 0.5f), new Vector2(-420f, 0f), new Vector2(360f, 110f), looks,
            "button-back", () => controller?.BtnEvent_Back(), AppScreens.SecondaryButton);
        var play = AppScreens.Button("PlayPauseButton", controls, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(160f, 110f), looks,
            "", () => controller?.BtnEvent_TogglePlay(), AppScreens.SecondaryButton);
        if (play.Transform.Find(RaceUi.LabelPath)?.GameObject.GetComponent<Text>() is { } playLabel) playLabel.Content = "";
        var icon = Picture(Centered("Icon", play.Transform, Vector2.Zero, new Vector2(64f, 64f)), looks.PauseBars, RaceScreenLooks.TextPrimary);
        var next = AppScreens.Button("NextButton", controls, new Vector2(0.5f, 0.5f), new Vector2(420f, 0f), new Vector2(360f, 110f), looks,
            "button-next", () => controller?.BtnEvent_Next());
        var nextLabel = next.Transform.Find(RaceUi.LabelPath)?.GameObject.GetComponent<Text>();
        // The next button's label follows the chapter; its own language follow-up would put it back.
        if (next.Transform.Find(RaceUi.LabelPath)?.GameObject.GetComponent<LocalizedAsset>() is { } localized) localized.Enabled = false;

        controller = panel.GameObject.AddComponent<HowToBuildController>(c =>
        {
            c.Display = display;
            c.PauseButtonIcon = icon;
            c.PauseIcon = looks.PauseBars;
            c.PlayIcon = GuideIcons.Play;
            c.ReplayIcon = GuideIcons.Replay;
            c.NextButtonText = nextLabel;
            c.PrevButton = back;
            c.Evt_OnFinished = finished;
            c.StepTemplate = StepTemplate(looks);
            c.StartStep = looks.Disc;
            c.MiddleStep = looks.Disc;
            c.FilledStep = RaceScreenLooks.Accent;
            c.UnfilledStep = AppScreens.BarTrack;
            c.GroupSteps = steps;
        });
        return new Built(panel, controller, next, back, play);
    }

    /// <summary>The guide object's template: a video player and the chapter table of the build video.</summary>
    private static void RegisterGuideTemplate() =>
        Resources.Register(HowToBuildController.GuideViewPath, new Prefab("HowToBuildGuide", parent =>
        {
            var go = new GameObject("HowToBuildGuide", parent);
            var player = go.AddComponent<VideoPlayer>();
            go.AddComponent<HowToBuildView>(v =>
            {
                v.VideoPlayer = player;
                v._clipRanges = Enumerable.Range(0, Chapters)
                    .Select(i => new HowToBuildView.ClipRange(i * ChapterSeconds, (i + 1) * ChapterSeconds)).ToArray();
            });
            return go;
        }));

    /// <summary>An indicator dot; the screen lays them out in a row as they are made.</summary>
    private static Prefab StepTemplate(RaceScreenLooks looks) => new("GuideStep", parent =>
    {
        int index = parent?.ChildCount ?? 0;
        var dot = Place("Step" + index, parent!, new Vector2(0f, 0.5f), new Vector2(index * 48f + 12f, 0f), new Vector2(24f, 24f));
        Picture(dot, looks.Disc, AppScreens.BarTrack);
        return dot.GameObject;
    });
}

using Engine;
using Engine.UI;
using static Kovarin.Scenes.AnimatorHelpers;

namespace Kovarin.Scenes;

/// <summary>
/// The screen animator of the app: one state per screen, entered on its signal from any screen (itself included),
/// each reporting itself to <see cref="MobileApp"/> and firing the end of the change when its slide is over; a
/// layer that slides the two panel holders; a layer that shows the background.
/// </summary>
public static class AppScreenAnimator
{
    /// <summary>Seconds a slide takes; every change ends this long after its screen was entered.</summary>
    public const float SlideSeconds = 0.35f;

    /// <summary>How far a panel slides: wider than any window's canvas.</summary>
    public const float SlideDistance = 2400f;

    public const string CurrentPanelPath = "CurrentPanel";
    public const string NextPanelPath = "NextPanel";
    public const string BackgroundPath = "Background";

    /// <summary>Reveal: the world shows, then the track's start-up plays.</summary>
    public const float TrackVisibleTime = 0.4f;
    public const float TrackInitializationTime = 0.8f;

    /// <summary>End screen: the fireworks.</summary>
    public const float FireworksTime = 0.6f;

    private static readonly (MobileAppState State, string Signal)[] Screens =
    [
        (MobileAppState.Home, "DoHome"),
        (MobileAppState.Players, "DoPlayers"),
        (MobileAppState.Searching, "DoSearching"),
        (MobileAppState.Lobby, "DoLobby"),
        (MobileAppState.Race, "DoRace"),
        (MobileAppState.PlaceCars, "DoPlaceCars"),
        (MobileAppState.Scan, "DoScan"),
        (MobileAppState.Options, "DoOptions"),
        (MobileAppState.HowToBuild, "DoHowToBuild"),
        (MobileAppState.HowToPlay, "DoHowToPlay"),
        (MobileAppState.InfoDialog, "DoInfoDialog"),
        (MobileAppState.Reveal, "DoReveal"),
        (MobileAppState.PermissionPrompt, "DoPermissionPrompt"),
        (MobileAppState.VORNUpdate, "DoVORN"),
    ];

    private static readonly string[] OtherSignals = ["DoNext", "DoBack", "DoRaceEnd", "DoSkipReveal", "DoResetReveal", "DoBrighten"];

    private static readonly string[] Bools =
    [
        "IsInTransition", "IsHost", "IsConnected", "IsOrange", "IsPairedWithTrack", "IsSinglePlayer", "IsTrackerEnabled",
        "IsTargetTracked", nameof(IRaceAnimator.IsFirstPlace), nameof(IRaceAnimator.IsDefenseMinigame),
        nameof(IRaceAnimator.IsScreenShake), nameof(IRaceAnimator.IsRaceGame), nameof(IRaceAnimator.IsRacePaused),
    ];

    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("mobile-app").AddInt("NumTransitionStyle").AddInt("NumPrevStatePanel").AddInt("IntroState")
            .AddBool("IsBackgroundVisible", defaultValue: true);
        foreach (string name in Bools) controller.AddBool(name);
        foreach (var (_, signal) in Screens) controller.AddSignal(signal);
        foreach (string signal in OtherSignals) controller.AddSignal(signal);

        var layer = controller.BaseLayer;
        var load = layer.AddState(nameof(MobileAppState.Load));
        load.AddBehaviour<MobileAppStateBehaviour>(b => b.EnterAppState = b.ExitAppState = MobileAppState.Load);
        layer.DefaultState = load;
        AnimatorState? race = null;
        foreach (var (state, signal) in Screens)
        {
            var s = ScreenState(layer, state);
            layer.AddAnyStateTransition(s).WhenSignal(signal);
            if (state == MobileAppState.Race) race = s;
        }
        var finished = ScreenState(layer, MobileAppState.Finished);
        race!.AddTransition(finished).WhenSignal("DoRaceEnd");

        Slides(controller);
        Background(controller);
        return controller;
    }

    private static AnimatorState ScreenState(AnimatorControllerLayer layer, MobileAppState state)
    {
        var clip = new AnimationClip("screen-" + state, SlideSeconds + 0.05f).AddEvent(SlideSeconds, nameof(MobileApp.AnimEvent_EndTransition));
        if (state == MobileAppState.Reveal)
        {
            clip.Length = TrackInitializationTime + 0.05f;
            clip.AddEvent(TrackVisibleTime, nameof(MobileApp.AnimEvent_SetTrackVisible))
                .AddEvent(TrackInitializationTime, nameof(MobileApp.AnimEvent_PlayTrackInitialization));
        }
        if (state == MobileAppState.Finished)
        {
            clip.Length = FireworksTime + 0.05f;
            clip.AddEvent(FireworksTime, nameof(MobileApp.AnimEvent_PlayFireWorks));
        }
        var s = layer.AddState(state.ToString(), clip);
        s.AddBehaviour<MobileAppStateBehaviour>(b => b.EnterAppState = b.ExitAppState = state);
        return s;
    }

    /// <summary>
    /// Forward: the old panel leaves to the left while the new one comes in from the right; back: the other way. At
    /// rest both holders stand in place (they are empty then).
    /// </summary>
    private static void Slides(AnimatorController controller)
    {
        var layer = controller.AddLayer("slide");
        var rest = layer.AddState("Rest", new AnimationClip("slide-rest")
            .SetCurve<RectTransform>(CurrentPanelPath, "AnchoredPosition.x", AnimationCurve.Constant(0f, 0f, 0f))
            .SetCurve<RectTransform>(NextPanelPath, "AnchoredPosition.x", AnimationCurve.Constant(0f, 0f, 0f)));
        layer.DefaultState = rest;
        var forward = layer.AddState("Forward", Slide("slide-forward", -1f));
        var back = layer.AddState("Back", Slide("slide-back", 1f));
        AnyStateOnce(layer, forward).WhenEqual("NumTransitionStyle", (int)TransitionStyle.SlideForward);
        AnyStateOnce(layer, back).WhenEqual("NumTransitionStyle", (int)TransitionStyle.SlideBack);
        AnyStateOnce(layer, rest).WhenEqual("NumTransitionStyle", 0);
    }

    private static AnimationClip Slide(string name, float direction)
    {
        var leave = AnimationCurve.EaseInOut(0f, 0f, SlideSeconds, direction * SlideDistance);
        var enter = AnimationCurve.EaseInOut(0f, -direction * SlideDistance, SlideSeconds, 0f);
        return new AnimationClip(name, SlideSeconds)
            .SetCurve<RectTransform>(CurrentPanelPath, "AnchoredPosition.x", leave)
            .SetCurve<RectTransform>(NextPanelPath, "AnchoredPosition.x", enter);
    }

    private static void Background(AnimatorController controller)
    {
        var layer = controller.AddLayer("background");
        var shown = layer.AddState("Shown", new AnimationClip("background-shown").SetActiveCurve(BackgroundPath, AnimationCurve.Constant(0f, 0f, 1f)));
        var hidden = layer.AddState("Hidden", new AnimationClip("background-hidden").SetActiveCurve(BackgroundPath, AnimationCurve.Constant(0f, 0f, 0f)));
        AnyStateOnce(layer, shown).WhenTrue("IsBackgroundVisible");
        AnyStateOnce(layer, hidden).WhenFalse("IsBackgroundVisible");
    }
}

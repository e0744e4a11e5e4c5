/*
 * Assembles a race scene from code: services, camera clear, event system, then the race canvas and
 * the object that runs it. Build finds the popup layer among the services and passes it to Screen,
 * which lays out the canvas, wires the race controller and fills the race-finished panel. The
 * canvas starts inactive; RaceScreen, created last, loads the languages, shows the canvas and then
 * looks for the track.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The race screen against the computer opponent: the main scene's services with the popup layer, a camera
/// clear, an event system, and the race screen's canvas with its race controller, statistics, views and
/// stand-in screen controller; the end screen goes into the popup layer's race-finished panel.
/// </summary>
public static class RaceScene
{
    public const string CanvasName = "RaceCanvas";
    /// <summary>
    /// ScreenController finds the controls by this path relative to the animator's object, so the
    /// animator and this child both belong on the canvas root.
    /// </summary>
    public const string ControlsName = RaceScreenAnimators.ControlsPath;

    /// <summary>The popups a race can show, whose buttons close them; the charging time-out's also opens the pit.</summary>
    private static readonly PopupContentType[] RacePopups =
    [
        PopupContentType.ChargingTimeOut,
        PopupContentType.TrackShortCircuit,
        PopupContentType.TrackBadContact,
        PopupContentType.TrackBadContactCritical,
        PopupContentType.TrackBluetoothDisconnect,
    ];

    public static void Build()
    {
        var services = MainScene.Services();
        new GameObject("Main Camera").AddComponent<ScreenClear>(s => s.Color = RaceScreenLooks.Background);
        new GameObject("EventSystem").AddComponent<EventSystem>();
        // The search covers inactive objects, so a hidden popup layer is still found; without one
        // the build stops before the canvas exists.
        var popups = services.GetComponentInChildren<PopupService>(includeInactive: true)
            ?? throw new InvalidOperationException("The race scene's services have no popup layer.");
        Screen(popups);
    }

    private static void Screen(PopupService popups)
    {
        var looks = new RaceScreenLooks();
        bool mineIsOrange = RaceSettings.I.IsOrange;
        var root = GameObject.Create<RectTransform>(CanvasName);
        // Shown once the screen has loaded the languages, so that its localised labels find their texts.
        root.SetActive(false);
        root.AddComponent<Canvas>();
        SceneCanvas.AddReferenceScaler(root);
        var canvas = root.Transform;

        var orange = RaceHud.LanePanel(canvas, orange: true, mine: mineIsOrange, looks);
        var blue = RaceHud.LanePanel(canvas, orange: false, mine: !mineIsOrange, looks);
        var target = RaceHud.LapTarget(canvas, looks);
        var stoplight = RaceHud.Stoplight(canvas, looks);
        var controls = SceneUi.Stretch(ControlsName, canvas);
        var attackGlow = RaceControls.AttackButtonIndicator(controls, looks);
        var pit = RaceControls.PitButton(controls, mineIsOrange, looks);
        var loop = RaceControls.LoopAttackButton(controls, looks);
        var offer = RaceControls.AttackOffer(controls, looks);
        var pause = RaceHud.PauseButton(controls, looks);
        var pauseView = RaceControls.PausePanel(canvas, looks);

        // Ownership is read once: with IsOrange true, orange's counter and flag go to this player
        // and blue's to the opponent. No RaceLanes is added here to rewire them if the setting
        // changes.
        var mine = mineIsOrange ? orange : blue;
        var theirs = mineIsOrange ? blue : orange;
        var progress = root.AddComponent<ProgressView>(p =>
        {
            p.MyLapCounters = [mine.LapCount];
            p.TheirLapCounters = [theirs.LapCount];
            p.MaxLapCount = target;
        });
        var stats = root.AddComponent<RaceStatsController>();
        var race = root.AddComponent<RaceController>(r =>
        {
            r.RaceStatsController = stats;
            r.AttackPickupAnimator = offer;
            r.AttackButtonAnimator = attackGlow;
            r.Stoplight = stoplight;
            r.ProgressView = progress;
            r._loopAttackButton = loop;
            r._pitButton = pit;
            r._pauseButton = pause;
            r._pauseView = pauseView;
            r._myRedFlagAnimator = mine.RedFlag;
            r._theirRedFlagAnimator = theirs.RedFlag;
        });

        var finished = popups.Transform.Find(PopupViews.PanelPath(PopupContentType.RaceFinished))
            ?? throw new InvalidOperationException("The popup layer has no race-finished panel.");
        var (end, endButtons) = RaceEndScreen.Build(finished, race, stats, looks);
        popups.RaceController = race;
        popups.RaceEndController = end;

        var popupButtons = new Dictionary<PopupContentType, KovarinButton>();
        foreach (var content in RacePopups)
        {
            // A popup without a Continue button stays out of the dictionary, so RaceScreen binds
            // no handler for it. For ChargingTimeOut the handler opens the player's pit before
            // closing the popup.
            if (popups.Transform.Find(PopupViews.ButtonPath(content, "Continue"))?.GameObject.GetComponent<KovarinButton>() is { } button)
                popupButtons[content] = button;
        }

        var screenAnimator = root.AddComponent<Animator>(a => a.Controller = RaceScreenAnimators.ScreenController());
        // Sits outside the canvas, which stays inactive until this behaviour's coroutine turns it
        // on. Race must be set here because RaceScreen.Awake makes itself the race's animator and
        // subscribes to its completion event.
        new GameObject(RaceScreen.ObjectName).AddComponent<RaceScreen>(s =>
        {
            s.Screen = root;
            s.Race = race;
            s.ScreenAnimator = screenAnimator;
            s.PauseButton = pause;
            s.PauseView = pauseView;
            s.PopupButtons = popupButtons;
            // Host and guest each have a home button, both leading to the main scene; for play
            // again, only the host's button is wired.
            s.HomeButtons = [endButtons.HostHome, endButtons.GuestHome];
            s.PlayAgainButton = endButtons.HostPlayAgain;
        });
    }
}

/*
 * Builds the race screen that the race controller tests share. The constructor makes the track
 * rig, applies settings and host role, creates the services and views, and only then the
 * RaceController, which receives them through its initializer; one frame is stepped at the end.
 * Tests then move time with Step or RunFor, start the race, and read the lane commands or the
 * recorded videos. The host role is static, so each rig has to be disposed before the next test
 * relies on it.
 */
using Engine;
using Kovarin;
using Kovarin.Service;
using Kovarin.UI;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

/// <summary>
/// A race screen on a fake track with 0.25 s frames: a race controller with its attack indicator and attack button
/// animators, pit, loop and pause buttons, a one-second stoplight, a popup service whose modal view records what
/// it shows, a minigame service and a recorder of the billboard videos. The settings are applied before the race
/// starts; statics are put back on dispose.
/// </summary>
internal sealed class RaceControllerRig : IDisposable
{
    public const float Frame = 0.25f;
    /// <summary>
    /// Sets the length of the stoplight's clip, so tests that wait for a resume can work out their
    /// frames from it.
    /// </summary>
    public const float CountdownLength = 1f;

    private sealed class RecordingPopup : PopupView
    {
        public List<PopupContentType> Shown { get; } = new();

        public override void UpdateContent(PopupData contentData) => Shown.Add(contentData.PanelType);
    }

    /// <summary>
    /// Has no game of its own; its presence as the current game is what marks a minigame as
    /// running.
    /// </summary>
    private sealed class ProbeMinigame : MinigameController
    {
        public override void AbortGame()
        {
        }
    }

    private readonly RecordingPopup _popup;

    public RaceControllerRig(bool singlePlayer = true, PlayerColor hostColor = PlayerColor.Orange, int lapCount = 30, bool isHost = true)
    {
        Track = new TrackRig(Frame);
        RaceSettings.I.IsSinglePlayer = singlePlayer;
        RaceSettings.I.HostColor = hostColor;
        RaceSettings.I.LapCount = lapCount;
        // Replaces the host check for the whole process until Dispose.
        HostRole.IsHost = () => isHost;
        new GameObject("PopupService").AddComponent<PopupService>();
        _popup = new GameObject("MiddlePopup").AddComponent<RecordingPopup>(p => p.PopupType = PopupType.Middle);
        Minigames = new GameObject("MinigameService").AddComponent<MinigameService>();
        Stoplight = NewStoplight();
        PickupAnimator = NewAnimator("AttackPickup", "IsActive");
        AttackButtonAnimator = NewAnimator("AttackButton", "Enabled");
        // The animator and its flags are created first and the button joins the same object; the
        // loop button below is built the same way.
        PitButton = NewAnimator("PitButton", "IsPitState", "IsLocked", "IsBatteryLow").GameObject.AddComponent<PitButton>();
        LoopButton = NewAnimator("LoopButton", "IsLoopState", "IsCountdown", "IsBlinking").GameObject.AddComponent<LoopAttackButton>();
        PauseButton = new GameObject("PauseButton").AddComponent<KovarinButton>();
        // Animator and Billboards come from property initializers, which C# runs before the
        // constructor body, so they already exist here.
        Race = new GameObject("Race").AddComponent<RaceController>(r =>
        {
            r.Animator = Animator;
            r.Stoplight = Stoplight;
            r.AttackPickupAnimator = PickupAnimator;
            r.AttackButtonAnimator = AttackButtonAnimator;
            r._pitButton = PitButton;
            r._loopAttackButton = LoopButton;
            r._pauseButton = PauseButton;
            r.Billboards = Billboards;
        });
        Track.Step();
    }

    public TrackRig Track { get; }

    public RaceController Race { get; }

    public FakeRaceAnimator Animator { get; } = new();

    public StoplightView Stoplight { get; }

    public Animator PickupAnimator { get; }

    public Animator AttackButtonAnimator { get; }

    public PitButton PitButton { get; }

    public LoopAttackButton LoopButton { get; }

    public KovarinButton PauseButton { get; }

    public MinigameService Minigames { get; }

    public RecordingBillboards Billboards { get; } = new();

    public List<(string Video, bool Loop)> Videos => Billboards.Played;

    public List<PopupContentType> Popups => _popup.Shown;

    public TrackService.PlayerCommand Command(Ownership ownership) => Track.Track.GetPlayerCommand(ownership);

    public void Step(int frames = 1) => Track.StepFrames(frames);

    /// <summary>
    /// Rounds to the nearest whole frame: 5.5 s gives 22 frames. A half goes to the even number, so
    /// 0.625 s, or 2.5 frames, gives 2.
    /// </summary>
    public void RunFor(float seconds) => Track.StepFrames((int)MathF.Round(seconds / Frame));

    /// <summary>Starts the race as the end of the start countdown does.</summary>
    public void StartRace()
    {
        Race.StartRace();
        // One frame, 0.25 s, has therefore passed when this returns; tests that count time from
        // the start must include it.
        Step();
    }

    public void SetMinigameActive(bool active)
    {
        // Writes the service's current game directly, without going through a start or an abort;
        // null means that no minigame is running.
        Minigames._currentGame = active ? new GameObject("Minigame").AddComponent<ProbeMinigame>() : null;
    }

    public void Dispose()
    {
        // Sets the role to host rather than to the value found by the constructor, so a test with
        // isHost false does not affect later ones.
        HostRole.IsHost = static () => true;
        Track.Dispose();
    }

    private static Animator NewAnimator(string name, params string[] bools)
    {
        var controller = new AnimatorController();
        foreach (string b in bools) controller.AddBool(b);
        return new GameObject(name).AddComponent<Animator>(a => a.Controller = controller);
    }

    /// <summary>
    /// Idle changes to Countdown on the signal. At the end of the 1 s clip its event calls
    /// AnimEvt_CountdownFinished, which is how the countdown reports its end, and the state returns
    /// to Idle so that a later signal can start it again.
    /// </summary>
    private static StoplightView NewStoplight()
    {
        var go = new GameObject("Stoplight");
        var c = new AnimatorController().AddSignal(StoplightView.DoCountdownSignal);
        var idle = c.BaseLayer.AddState("Idle");
        var countdown = c.BaseLayer.AddState("Countdown", new AnimationClip("Countdown", CountdownLength)
            .AddEvent(CountdownLength, "AnimEvt_CountdownFinished"));
        idle.AddTransition(countdown).WhenSignal(StoplightView.DoCountdownSignal);
        countdown.AddTransition(idle).AfterExitTime(1f);
        go.AddComponent<Animator>(a => a.Controller = c);
        return go.AddComponent<StoplightView>();
    }
}

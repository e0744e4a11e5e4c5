using Engine;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public partial class RaceController
{
    private const string IsActiveParameter = "IsActive";
    private const string EnabledParameter = "Enabled";
    private const string NumRedFlagStateParameter = "NumRedFlagState";

    private TrackService? _subscribedTrack;

    /// <summary>Indicator of the attack offered on the track.</summary>
    public Animator? AttackPickupAnimator;

    /// <summary>The attack button.</summary>
    public Animator? AttackButtonAnimator;

    public LoopAttackButton? _loopAttackButton;
    public PitButton? _pitButton;
    public Animator? _myRedFlagAnimator;
    public Animator? _theirRedFlagAnimator;

    /// <summary>Raised once per race by <see cref="EndRace"/>, with whether this phone's player won.</summary>
    public event Action<bool> Evt_OnRaceComplete = static _ => { };

    /// <summary>Presentation booleans; the screen controller sets it.</summary>
    public IRaceAnimator? Animator { get; set; }

    public LocalPlayerController? MyPlayerController { get; private set; }

    public PlayerController? OpponentPlayerController { get; private set; }

    protected override void Start()
    {
        if (NetService.I is { } net)
        {
            net.Register<SyncMessage>(OnReceivedSyncMessage);
            net.Register<AttackEventMessage>(AttackMsgRouter);
            net.Register<RedFlagEventMessage>(HandleRedFlagEvent);
        }
        _subscribedTrack = TrackService.I;
        if (_subscribedTrack is not null) _subscribedTrack.Evt_OnPassedLap += Evt_PlayerPassedLap;
        ResetLapCounts();
    }

    protected override void Update()
    {
        RaceControllerHooks.UpdateLapCount(MyLapCount, OpponentLapCount);
        _redFlagMonitor?.Execute();
        RespawnAttackIfNone();
        if (MyPlayerController is { } mine)
        {
            if (OpponentPlayerController is { } theirs && IsRacing)
            {
                StepAttackWindow(Time.DeltaTime);
                mine.Execute();
                theirs.Execute();
            }
            bool showAttack = AttackPickup != AttackType.None && mine.LoopAttackController.AttackAvailable;
            AttackPickupAnimator?.SetBool(IsActiveParameter, showAttack);
            mine.UpdateChargeCollisionTimer(_chargeCollisionTimer);
        }
        _chargeCollisionTimer += Time.DeltaTime;
    }

    protected override void OnDisable()
    {
        IsRacing = false;
        AttackPickupAnimator?.SetBool(IsActiveParameter, true);
        TrackService.I?.SetRacing(false);
        ResetLapCounts();
    }

    /// <summary>The start countdown's end: fresh player controllers, and the race runs.</summary>
    public void StartRace()
    {
        RaceSettings settings = RaceSettings.I;
        CreatePlayerControllers(settings.IsSinglePlayer);
        TreasureAnalyticsService.I?.InitID();
        TrackService.I?.SetRacing(true);
        IsRacing = true;
        MyPlayerController?.Evt_RaceStarted();
        OpponentPlayerController?.Evt_RaceStarted();
        _spawnedStartingAttack = false;
        _myRedFlagAnimator?.SetInteger(NumRedFlagStateParameter, 0);
        _theirRedFlagAnimator?.SetInteger(NumRedFlagStateParameter, 0);
        _redFlagMonitor?.Release();
        _redFlagMonitor = null;
        if (!HostRole.IsHost()) return;
        _redFlagMonitor = new RedFlagMonitor();
        _redFlagMonitor.Evt_FlagsUpdated += SendRedFlags;
    }

    /// <summary>The progress view saw a car finish.</summary>
    public void EndRace(bool isWinner)
    {
        if (!IsRacing) return;
        SafeEvents.Invoke(Evt_OnRaceComplete, isWinner);
        bool winnerIsOrange = isWinner == RaceSettings.I.IsOrange;
        RaceControllerHooks.PlayWinTrail(winnerIsOrange);
        MyPlayerController?.LoopAttackController.DisableCooldowns();
        if (TreasureAnalyticsService.I is { } analytics) analytics.race_result = isWinner ? "win" : "lose";
        IsRacing = false;
        MyPlayerController?.Evt_RaceEnded();
        OpponentPlayerController?.Evt_RaceEnded();
        RaceControllerHooks.AbortMinigame();
        if (!HostRole.IsHost() || TrackService.I is not { } track) return;
        track.SetCharging(false, 1.0f, false);
        track.SetCharging(true, 1.0f, false);
    }

    /// <summary>Forgets both player controllers without releasing them.</summary>
    public void ResetPlayerControllers()
    {
        MyPlayerController = null;
        OpponentPlayerController = null;
    }

    private void CreatePlayerControllers(bool isSinglePlayer)
    {
        ReleasePlayerControllers();
        var mine = new LocalPlayerController(this, Animator ?? throw new InvalidOperationException("The race has no animator."));
        if (_loopAttackButton is not null) mine.LoopAttackController.BindView(_loopAttackButton, mine);
        if (_pitButton is not null) mine.PitController.BindView(_pitButton, mine);
        mine.LoopAttackController.Evt_OnExitLoop += () => CheckForAttackPickup(Ownership.Mine);
        mine.LoopAttackController.Evt_OnEnterLoop += () => SendLoopMessage(Ownership.Mine);
        MyPlayerController = mine;
        if (isSinglePlayer)
        {
            var ai = new AIController(this, RaceSettings.I.AIDifficulty);
            ai.LoopAttackController.Evt_OnExitLoop += () => CheckForAttackPickup(Ownership.Theirs);
            ai.LoopAttackController.Evt_OnEnterLoop += () => SendLoopMessage(Ownership.Theirs);
            OpponentPlayerController = ai;
        }
        else
        {
            // The peer reports its own car's loop.
            OpponentPlayerController = new NetworkPlayerController(this);
        }
    }

    private void ReleasePlayerControllers()
    {
        if (MyPlayerController is not { } mine) return;
        mine.LoopAttackController.UnbindView(mine);
        mine.PitController.UnbindView(mine);
        mine.Release();
        OpponentPlayerController?.Release();
        ResetPlayerControllers();
    }

    private void CheckForAttackPickup(Ownership ownership)
    {
        if (AttackPickup == AttackType.None) return;
        AttackType attack = AttackPickup;
        if (ownership == Ownership.Mine && GetLapDifference() > 10) attack = GetWeightedAttackPickUp();
        DateTime now = DateTime.Now;
        if (ownership == Ownership.Mine) MyPlayerController?.ValidateAttackPickupRequest(now, attack, Ownership.Mine);
        else if (RaceSettings.I.IsSinglePlayer) OpponentPlayerController?.ValidateAttackPickupRequest(now, attack, Ownership.Theirs);
    }

    private static void SendLoopMessage(Ownership ownership)
    {
        if (NetService.I is not { } net) return;
        net.Send(new AttackEventMessage(AttackEventType.EnteredLoop, AttackType.None, RaceSettings.I.IsOwnerOrange(ownership), net.Identity.Id), true);
    }

    private static void SendRedFlags(RedFlagMonitor.PlayerFlags flags)
    {
        if (NetService.I is not { } net) return;
        net.Send(new RedFlagEventMessage(flags, net.Identity.Id), true);
    }
}

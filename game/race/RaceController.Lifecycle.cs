/*
 * Takes a race from set-up to finish. Start wires the progress view, network and track events to
 * their handlers; StartCountdown leads through the stoplight to StartRace, which builds the player
 * controllers and sets IsRacing. The progress view's finish event calls EndRace, where _raceEnded
 * lets one finish through per StartRace. Only the host creates a red-flag monitor and charges the
 * lanes here.
 */
using Engine;
using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

public partial class RaceController
{
    public const float MaxChargingTime = 180f;

    private AudioSource? _audioSource;

    // Once per race: a finish seen while paused (not racing) must still end it.
    private bool _raceEnded = true;

    protected override void Start()
    {
        if (ProgressView is { } progress)
        {
            progress.Evt_RaceFinished += EndRace;
            // From here on IsFirstPlace is read from this animator; the view's own field serves
            // only when there is none.
            progress.Animator = Animator;
        }
        if (NetService.I is { } net)
        {
            net.Register<SyncMessage>(OnReceivedSyncMessage);
            net.Register<AttackEventMessage>(AttackMsgRouter);
            net.Register<RedFlagEventMessage>(HandleRedFlagEvent);
        }
        _audioSource = AudioService.I?.PlaySFX(SFXType.CrowdNoiseBGM);
        if (TrackService.I is { } track)
        {
            track.Evt_OnPassedLap += Evt_PlayerPassedLap;
            track.Evt_OnBadContactError += Evt_BadContact;
            track.Evt_OnShortCircuitError += Evt_ShortCircuit;
            track.Evt_OnLeftPit += Evt_LeftPit;
        }
        ResetLapCounts();
        _maxChargingTime = MaxChargingTime;
        _chargingTimer = 0f;
    }

    /// <summary>
    /// Stops the race without going through EndRace: Evt_OnRaceComplete is not raised, and the
    /// player controllers stay until the next StartRace releases them.
    /// </summary>
    protected override void OnDisable()
    {
        AttackPickupAnimator?.SetBool(IsActiveParameter, true);
        TrackService.I?.SetRacing(false);
        IsRacing = false;
        ResetLapCounts();
        ChargeBothLanes(maintainCharge: false, orangeFirst: false);
        if (_audioSource.Alive()) _audioSource.Stop();
        // Update, which otherwise sets the alert's visibility, does not run while this is
        // disabled, so the alert is hidden here.
        if (MyPlayerController is not null && _loopAttackButton is { } button && button.alertTB.Length > 0 && button.alertTB[0].Alive())
        {
            button.alertTB[0].Visible = false;
        }
    }

    /// <summary>Runs the stoplight countdown, at whose end the race starts; the crowd plays if it is not already.</summary>
    public void StartCountdown()
    {
        Stoplight?.StartCountdown(StartRace);
        if (_audioSource.Alive() && !_audioSource.IsPlaying) _audioSource.Play();
    }

    /// <summary>The start countdown's end: fresh player controllers, and the race runs.</summary>
    public void StartRace()
    {
        RaceSettings settings = RaceSettings.I;
        // Comes before the Evt_RaceStarted calls below, which must reach the new controllers. It
        // throws when the race has no animator, and then IsRacing is not set.
        CreatePlayerControllers(settings.IsSinglePlayer);
        TreasureAnalyticsService.I?.InitID();
        TrackService.I?.SetRacing(true);
        IsRacing = true;
        _raceEnded = false;
        MyPlayerController?.Evt_RaceStarted();
        OpponentPlayerController?.Evt_RaceStarted();
        _canShowLapsLeft25 = _canShowLapsLeft50 = _canShowLapsLeft100 = true;
        _spawnedStartingAttack = false;
        _myRedFlagAnimator?.SetInteger(NumRedFlagStateParameter, 0);
        _theirRedFlagAnimator?.SetInteger(NumRedFlagStateParameter, 0);
        // The last race's monitor is released on host and guest alike; a guest then has none, and
        // its lap time strings read "?".
        _redFlagMonitor?.Release();
        _redFlagMonitor = null;
        ShakeHands();
        if (!HostRole.IsHost()) return;
        _redFlagMonitor = new RedFlagMonitor();
        _redFlagMonitor.Evt_FlagsUpdated += SendRedFlags;
    }

    /// <summary>The progress view saw a car finish.</summary>
    public void EndRace(bool isWinner)
    {
        if (_raceEnded) return;
        _raceEnded = true;
        SafeEvents.Invoke(Evt_OnRaceComplete, isWinner);
        bool winnerIsOrange = isWinner == RaceSettings.I.IsOrange;
        if (WorldView is { } world) world.PlayInitializationTrail(winnerIsOrange ? world.Orange : world.Blue, true);
        MyPlayerController?.LoopAttackController.DisableCooldowns();
        if (TreasureAnalyticsService.I is { } analytics) analytics.race_result = isWinner ? "win" : "lose";
        IsRacing = false;
        _chargingTimer = 0f;
        _badContactErrorCount = 0;
        MyPlayerController?.Evt_RaceEnded();
        OpponentPlayerController?.Evt_RaceEnded();
        MinigameService.I?.AbortGame();
        // A car hit by an attack has its charge held until its recovery message, but
        // AttackMsgRouter ignores messages once IsRacing is false. Without this release the hold
        // would outlast the race.
        ChargeBothLanes(maintainCharge: false, orangeFirst: false);
    }

    /// <summary>After new race settings: the lap target and the scenery colours.</summary>
    public void UpdateRaceSettings()
    {
        int laps = RaceSettings.I.LapCount;
        if (TreasureAnalyticsService.I is { } analytics) analytics.lap_settings = laps;
        ProgressView?.SetMaxLaps(laps);
        ColorController?.UpdateColors();
    }

    /// <summary>The guest learns the host's analytics race and track ids.</summary>
    private static void ShakeHands()
    {
        if (NetService.I is not { IsConnected: true, IsHost: true } net) return;
        TreasureAnalyticsService? analytics = TreasureAnalyticsService.I;
        net.Send(new HandShakeConnectionMessage(analytics?.race_id ?? string.Empty, false, analytics?.track_id ?? string.Empty), false);
    }

    /// <summary>Host only: full charge on both lanes, held or released.</summary>
    private static void ChargeBothLanes(bool maintainCharge, bool orangeFirst)
    {
        if (!HostRole.IsHost() || TrackService.I is not { } track) return;
        // Both lanes get the same values; orangeFirst decides only which of the two is set first.
        track.SetCharging(orangeFirst, 1.0f, maintainCharge);
        track.SetCharging(!orangeFirst, 1.0f, maintainCharge);
    }
}

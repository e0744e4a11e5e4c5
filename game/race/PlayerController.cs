using Kovarin.Net;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// One car during a race: owns its pit and loop-and-attack controllers, turns inputs into their operations,
/// hears both cars' pit events and carries out its share of every attack message dispatched on this phone.
/// </summary>
public class PlayerController : IPitInput, ILoopAttackInput
{
    /// <summary>Seconds after an accepted own pickup during which further pickups are dropped.</summary>
    public const double PickupGateSeconds = 10.0;

    private TrackService? _subscribedTrack;

    /// <summary>When this controller last accepted one of its own attack pickups (local clock).</summary>
    protected DateTime _lastAttackPickupTimestamp;

    public PlayerController(Ownership ownership, RaceController raceController)
    {
        Ownership = ownership;
        RaceController = raceController;
        _lastAttackPickupTimestamp = new DateTime(2000, 1, 1, 0, 0, 0, DateTimeKind.Local);
        LoopAttackController = new LoopAttackController(ownership) { Billboards = raceController.Billboards };
        PitController = new PitController(ownership);
        _subscribedTrack = TrackService.I;
        if (_subscribedTrack is null) return;
        _subscribedTrack.Evt_OnEnteredPit += Evt_EnteredPit;
        _subscribedTrack.Evt_OnLeftPit += Evt_LeftPit;
    }

    public RaceController RaceController { get; }

    public LoopAttackController LoopAttackController { get; }

    public PitController PitController { get; }

    public Ownership Ownership { get; }

    /// <summary>The gate of the car that is the opponent's from this phone, whatever this controller's own car.</summary>
    public bool IsOpponentPitDown => Track is { } track && track.GetPitIsDown(Ownership.Theirs);

    protected static TrackService? Track => TrackService.I;

    protected RaceStatsController? Stats => RaceController.RaceStatsController;

    /// <summary>Stops hearing the track and releases the loop controller.</summary>
    public void Release()
    {
        if (_subscribedTrack is not null)
        {
            _subscribedTrack.Evt_OnEnteredPit -= Evt_EnteredPit;
            _subscribedTrack.Evt_OnLeftPit -= Evt_LeftPit;
            _subscribedTrack = null;
        }
        LoopAttackController.Release();
    }

    public void Input_Race_Loop() => LoopAttackController.AttemptLoop();

    public void Input_Race_Attack()
    {
        if (!IsOpponentPitDown) LoopAttackController.AttemptAttack();
    }

    /// <summary>Lowers the gate: the car is diverted into its pit.</summary>
    public void Input_Race_PitClose() => PitController.AttemptPitClose();

    /// <summary>Raises the gate: the car leaves its pit.</summary>
    public void Input_Race_PitOpen() => PitController.AttemptPitOpen();

    public virtual void Execute()
    {
        LoopAttackController.Execute();
        PitController.Execute();
    }

    public virtual void Evt_RaceStarted() => Stats?.TrackRaceTime(true);

    public virtual void Evt_RaceEnded()
    {
        PitController._isPitLocked = false;
        PitController.Reset();
        LoopAttackController.Reset();
        Stats?.TrackRaceTime(false);
        Stats?.CalculateAverageLapTimes();
    }

    /// <summary>Pausing sends the car into its pit and holds it there; resuming only releases the hold.</summary>
    public virtual void Evt_RacePaused(bool paused)
    {
        if (paused) PitController.LockPit();
        else PitController._isPitLocked = false;
    }

    public virtual void Evt_EnteredPit(bool isOrange)
    {
    }

    public virtual void Evt_LeftPit(bool isOrange)
    {
    }

    /// <summary>Applies an attack message from this controller's side; <paramref name="isFromThem"/> when the other car sent it.</summary>
    public virtual void Evt_ReceivedAttackMessage(AttackEventMessage message, bool isFromThem)
    {
        ArgumentNullException.ThrowIfNull(message);
        TreasureAnalyticsService? analytics = TreasureAnalyticsService.I;
        switch (message.EventType)
        {
            case AttackEventType.CollectedAttack when !isFromThem:
                CollectAttack(message.AttackType);
                break;
            case AttackEventType.LaunchedAttack when isFromThem:
                HandleIncomingAttack(message.AttackType);
                break;
            case AttackEventType.DefendedAttack when !isFromThem:
                DefendAttack(message.AttackType);
                Stats?.IncrementDefenseSuccesses();
                break;
            case AttackEventType.SufferedAttack:
                if (!isFromThem) SufferAttack(message.AttackType);
                else if (analytics is not null) analytics.attack_hit_count += 1;
                break;
            case AttackEventType.RecoveredFromAttack:
                if (!isFromThem) RecoverFromAttack(message.AttackType);
                else if (analytics is not null) analytics.attack_missed_count += 1;
                break;
        }
    }

    public virtual void HandleIncomingAttack(AttackType type)
    {
    }

    public virtual void DefendAttack(AttackType type)
    {
    }

    public virtual void LaunchAttack(AttackType type)
    {
    }

    public virtual void SufferAttack(AttackType type) => PitController.LockPit();

    /// <summary>Releases the hold; the gate is not moved.</summary>
    public virtual void RecoverFromAttack(AttackType type) => PitController._isPitLocked = false;

    public virtual void CollectAttack(AttackType type) => LoopAttackController.CollectAttack(type);

    /// <summary>A car left the loop while an attack was offered (<paramref name="dateTime"/>: the local clock now).</summary>
    public virtual void ValidateAttackPickupRequest(DateTime dateTime, AttackType type, Ownership ownership)
    {
        if ((dateTime - _lastAttackPickupTimestamp).TotalSeconds < PickupGateSeconds) return;
        if (ownership == Ownership.Theirs)
        {
            // The dispatch lets the opponent's controller collect it and the race clear the offer.
            if (NetService.I is { } net)
            {
                var message = new AttackEventMessage(AttackEventType.CollectedAttack, type, RaceSettings.I.IsOwnerOrange(Ownership.Theirs), net.Identity.Id);
                net.Send(message, true);
            }
            return;
        }
        LoopAttackController.AttackAvailable = false;
        CollectAttack(type);
        _lastAttackPickupTimestamp = dateTime;
    }
}

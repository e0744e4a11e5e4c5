using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// Drives one car's pit gate during a race: when it may be lowered or raised, a lowering deferred while the car
/// could be at the pit entry, and locks that hold it down. Keeps the local player's pit button in step.
/// </summary>
public class PitController
{
    /// <summary>Share of the last lap time after which the car may be at the pit entry.</summary>
    public const float CollisionRiskLapShare = 0.8f;

    /// <summary>Track laps before which a lowering is never deferred.</summary>
    public const int CollisionRiskMinLaps = 2;

    private readonly Cooldown _cooldown = new();
    private readonly Ownership _ownership;
    private PitButton? _view;
    private bool _isPitState;
    private bool _atRiskCollision;
    private bool _delayEnabled;

    public PitController(Ownership ownership) => _ownership = ownership;

    /// <summary>The gate is held down; opening is refused while set. Cleared directly by the race and the players.</summary>
    public bool _isPitLocked;

    /// <summary>The timed lock's countdown (idle otherwise).</summary>
    public Cooldown Cooldown => _cooldown;

    private static TrackService? Track => TrackService.I;

    public void BindView(PitButton pitButton, IPitInput controller)
    {
        ArgumentNullException.ThrowIfNull(pitButton);
        ArgumentNullException.ThrowIfNull(controller);
        _view = pitButton;
        pitButton.OnLaunchUp.AddListener(controller.Input_Race_PitOpen);
        pitButton.OnPitUp.AddListener(controller.Input_Race_PitClose);
    }

    public void UnbindView(IPitInput controller)
    {
        ArgumentNullException.ThrowIfNull(controller);
        if (_view is null) return;
        _view.OnLaunchUp.RemoveListener(controller.Input_Race_PitOpen);
        _view.OnPitUp.RemoveListener(controller.Input_Race_PitClose);
    }

    /// <summary>One racing frame.</summary>
    public void Execute()
    {
        if (Track is not { } track) return;
        _isPitState = !track.GetPitIsDown(_ownership);
        _cooldown.Update();
        if (_view is not { } view) return;
        view.IsBatteryLow = track.GetChargeEstimatedADC(_ownership) < track.GetTooSlowADC(_ownership) && _isPitState;
        view.IsPitState = _isPitState;
        view.Disabled = !(_isPitState ? CanPitClose() : CanPitOpen());
        view.SetCooldownText(_cooldown.SecondsRemaining);
        view.IsLocked = _isPitLocked;
    }

    public bool CanPitOpen() =>
        !_isPitState && Track is { } track && track.GetIsInPit(_ownership) && track.GetPitIsDown(_ownership) && !_isPitLocked;

    public bool CanPitClose() =>
        _isPitState && Track is { } track && !track.GetIsInPit(_ownership) && !track.GetPitIsDown(_ownership);

    /// <summary>Raises the gate so the car leaves its pit.</summary>
    public void AttemptPitOpen()
    {
        if (CanPitOpen()) Track!.SetPit(_ownership, false);
    }

    /// <summary>Lowers the gate, one lap time later when the car could be at the pit entry now.</summary>
    public void AttemptPitClose()
    {
        if (!CanPitClose()) return;
        // A lowering already deferred is never deferred again: the retry and a second press lower at once.
        if (_atRiskCollision && !_delayEnabled && CoroutineService.I is { } routines)
        {
            _delayEnabled = true;
            float wait = Track!.GetLapTime(Ownership.Mine) * 0.001f;
            routines.RunActionSequence(() => new Engine.WaitForSeconds(wait), RetryPitClose);
            return;
        }
        Track!.SetPit(_ownership, true);
        _delayEnabled = false;
    }

    /// <summary>Seconds since the local car's last lap, every racing frame of the local player.</summary>
    public void UpdateCollisionTimer(float time)
    {
        if (Track is not { } track) return;
        _atRiskCollision = time > track.GetLapTime(Ownership.Mine) * CollisionRiskLapShare * 0.001f
            && track.GetLapCount(Ownership.Mine) >= CollisionRiskMinLaps
            && !_delayEnabled;
    }

    /// <summary>Holds the gate down for <paramref name="duration"/> seconds; the owner's callback ends the lock.</summary>
    public void LockPit(float duration, Action? onEndCountdown)
    {
        _cooldown.StartCountdown(duration, onEndCountdown);
        LockPit();
    }

    /// <summary>Holds the gate down until unlocked.</summary>
    public void LockPit()
    {
        _isPitLocked = true;
        Track?.SetPit(_ownership, true);
    }

    /// <summary>Releases the lock; the gate is not moved.</summary>
    public void UnlockPit() => _isPitLocked = false;

    /// <summary>The local button's idle look at the race end.</summary>
    public void Reset()
    {
        if (_view is not { } view) return;
        view.IsBatteryLow = false;
        view.IsPitState = false;
        view.Disabled = true;
        view.SetCooldownText(0f);
        view.IsLocked = false;
    }

    private Engine.YieldInstruction? RetryPitClose()
    {
        AttemptPitClose();
        return null;
    }
}

using Engine;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// Infers stalled, lost and wrongly pitted cars from lap timing; only the host runs one. Each car is judged
/// against its own last lap time: it raises the flags in <see cref="PlayerFlags"/> and reports every change.
/// </summary>
public partial class RedFlagMonitor
{
    /// <summary>Factor of the last lap time after which a car might be off the track.</summary>
    public const float WarningThreshold = 2.0f;

    /// <summary>Factor of the last lap time after which a car is off the track.</summary>
    public const float CriticalThreshold = 8.0f;

    /// <summary>Seconds; also the lap time used before the first lap and for implausible lap times.</summary>
    public const float MaxLapTime = 4.0f;

    /// <summary>Seconds.</summary>
    public const float MinLapTime = 1.0f;

    /// <summary>Seconds after a lap with the gate down by which the car should have reached its dock.</summary>
    public const float PittedButNotChargingTime = 0.75f;

    private float _lastOrangeLapTime = MaxLapTime;
    private float _lastBlueLapTime = MaxLapTime;
    private float _currentOrangeLapTime;
    private float _currentBlueLapTime;
    private bool _wasPitDownWhenOrangePassedLap;
    private bool _wasPitDownWhenBluePassedLap;
    private readonly PlayerFlags _playerFlags = new();

    /// <summary>Raised with the current flags of both cars after every change, inside the call that made it.</summary>
    public event Action<PlayerFlags> Evt_FlagsUpdated = delegate { };

    /// <summary>Advances both cars' timers by the frame time and updates their flags; once per frame.</summary>
    public void Execute()
    {
        ExecuteLane(true);
        ExecuteLane(false);
    }

    /// <summary>A lap of that lane, <paramref name="lapTime"/> in milliseconds as the track reports it.</summary>
    public void Evt_PlayerPassedLap(bool isOrange, float lapTime)
    {
        float seconds = lapTime / 1000f;
        // Not clamped to the nearer bound: an implausible lap says nothing about the car's pace.
        if (!(seconds >= MinLapTime && seconds <= MaxLapTime)) seconds = MaxLapTime;

        bool pitDown = TrackService.I?.GetPitIsDown(isOrange) ?? false;
        if (isOrange)
        {
            _wasPitDownWhenOrangePassedLap = pitDown;
            _lastOrangeLapTime = seconds;
            _currentOrangeLapTime = 0f;
        }
        else
        {
            _wasPitDownWhenBluePassedLap = pitDown;
            _lastBlueLapTime = seconds;
            _currentBlueLapTime = 0f;
        }

        List<RedFlag> flags = FlagsOf(isOrange);
        bool changed = flags.Remove(RedFlag.CarMightBeOffTrack);
        changed |= flags.Remove(RedFlag.CarOffTrack);
        if (changed) RaiseFlagsUpdated();
    }

    /// <summary>Seconds since that car's last lap, or since it was last seen in its pit.</summary>
    public float GetCurrentLapTime(bool isOrange) => isOrange ? _currentOrangeLapTime : _currentBlueLapTime;

    /// <summary>The last lap time of that car as the checks use it, seconds.</summary>
    public float GetLastLapTime(bool isOrange) => isOrange ? _lastOrangeLapTime : _lastBlueLapTime;

    public bool HasFlag(bool isOrange, RedFlag flag) => FlagsOf(isOrange).Contains(flag);

    /// <summary>Called before the monitor is dropped; it holds nothing to release.</summary>
    public void Release()
    {
    }

    private void ExecuteLane(bool isOrange)
    {
        float current = GetCurrentLapTime(isOrange) + Time.DeltaTime;
        float last = GetLastLapTime(isOrange);
        List<RedFlag> flags = FlagsOf(isOrange);
        TrackService? track = TrackService.I;

        bool changed = false;
        bool pittedNotCharging = false;
        if (track?.GetIsInPit(isOrange) ?? false)
        {
            current = 0f;
            changed |= flags.Remove(RedFlag.CarMightBeOffTrack);
            changed |= flags.Remove(RedFlag.CarOffTrack);
            changed |= flags.Remove(RedFlag.CarPittedNotCharging);
        }
        else if (WasPitDownAtLap(isOrange) && (track?.GetPitIsDown(isOrange) ?? false) && current >= PittedButNotChargingTime)
        {
            pittedNotCharging = true;
            changed |= flags.Remove(RedFlag.CarMightBeOffTrack);
            changed |= flags.Remove(RedFlag.CarOffTrack);
            changed |= Add(flags, RedFlag.CarPittedNotCharging);
        }
        SetCurrentLapTime(isOrange, current);
        if (changed) RaiseFlagsUpdated();

        // The pit flag stands in for the timing flags while it holds; checking them too would remove and re-add
        // them every frame, sending an update (and counting a flag) per frame.
        if (pittedNotCharging) return;

        if (current > WarningThreshold * last && Add(flags, RedFlag.CarMightBeOffTrack))
        {
            RaiseFlagsUpdated();
            if (TreasureAnalyticsService.I is { } analytics) analytics.yellow_flags_count += 1;
        }
        if (current > CriticalThreshold * last && Add(flags, RedFlag.CarOffTrack))
        {
            RaiseFlagsUpdated();
            if (TreasureAnalyticsService.I is { } analytics) analytics.red_flags_count += 1;
        }
    }

    private static bool Add(List<RedFlag> flags, RedFlag flag)
    {
        if (flags.Contains(flag)) return false;
        flags.Add(flag);
        return true;
    }

    private List<RedFlag> FlagsOf(bool isOrange) => isOrange ? _playerFlags.OrangeFlags : _playerFlags.BlueFlags;

    private bool WasPitDownAtLap(bool isOrange) => isOrange ? _wasPitDownWhenOrangePassedLap : _wasPitDownWhenBluePassedLap;

    private void SetCurrentLapTime(bool isOrange, float value)
    {
        if (isOrange) _currentOrangeLapTime = value;
        else _currentBlueLapTime = value;
    }

    private void RaiseFlagsUpdated() => Evt_FlagsUpdated(_playerFlags);
}

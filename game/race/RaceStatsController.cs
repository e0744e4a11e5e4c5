using System.Globalization;
using Engine;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The local player's statistics of the current race, read by the end screen. Times are in seconds of the race
/// clock, which keeps running while the race is paused.
/// </summary>
public partial class RaceStatsController : Behaviour
{
    /// <summary>Seconds on a repair minigame's clock.</summary>
    public const float MinigameClock = 10f;

    private List<float> _lapTimes = new();
    private bool _trackRaceTime;
    private bool _trackTimeSpentCharging;
    private bool _started;
    private bool _subscribed;

    /// <summary>Raised by a repair minigame when it ends, with the seconds left on its clock.</summary>
    public static event MinigameFinish? OnMinigameFinish;

    public float _raceTime { get; private set; }

    /// <summary>Race time per own lap, at least 1 s; 0 when the race counted no own lap.</summary>
    public float _averageLapTime { get; private set; }

    /// <summary>Time the own car charged in its pit after its first lap.</summary>
    public float _timeSpentCharging { get; private set; }

    public float _timeSpentInPenalties { get; private set; }

    public float _penaltyTimeSaved { get; private set; }

    public int _attacksCollectedMine { get; private set; }

    public int _defenseGameSuccesses { get; private set; }

    /// <summary>Reports the end of a repair minigame to every statistics component.</summary>
    public static void RaiseMinigameFinish(float timeLeft) => OnMinigameFinish?.Invoke(timeLeft);

    /// <summary>An own lap, in milliseconds as the track reports it; only the number of laps is used.</summary>
    public void AddLapTime(float lapTime) => _lapTimes.Add(lapTime);

    /// <summary>Starts or stops the race clock.</summary>
    public void TrackRaceTime(bool track) => _trackRaceTime = track;

    public void CalculateAverageLapTimes()
    {
        // Without an own lap there is nothing to average; the race time alone would read as infinity.
        if (_lapTimes.Count == 0)
        {
            _averageLapTime = 0f;
            return;
        }
        float average = _raceTime / _lapTimes.Count;
        _averageLapTime = average < 1f ? 1f : average;
    }

    public void AttackCollected() => _attacksCollectedMine += 1;

    public void IncrementDefenseSuccesses() => _defenseGameSuccesses += 1;

    /// <summary>A repair minigame ended with <paramref name="timeLeft"/> seconds on its clock.</summary>
    public void AddPenaltySavedTime(float timeLeft)
    {
        if (timeLeft > 0f) _penaltyTimeSaved += timeLeft;
        else timeLeft = 0f;
        _timeSpentInPenalties += MinigameClock - timeLeft;
    }

    /// <summary>Zeroes the statistics of a race; the average lap time is kept until it is calculated again.</summary>
    public void ResetStats()
    {
        _lapTimes.Clear();
        _raceTime = 0f;
        _defenseGameSuccesses = 0;
        _timeSpentCharging = 0f;
        _timeSpentInPenalties = 0f;
        _penaltyTimeSaved = 0f;
        _attacksCollectedMine = 0;
    }

    /// <summary>
    /// "minutes:seconds" with the seconds rounded to the nearest whole second (halves to even) and at least two
    /// digits, e.g. "1:15". The whole time is rounded before it is split, so 59.6 s reads "1:00", never "0:60".
    /// </summary>
    public static string ConvertTime(float time)
    {
        double seconds = double.IsFinite(time) && time > 0f ? Math.Round((double)time, MidpointRounding.ToEven) : 0d;
        long whole = (long)seconds;
        long minutes = whole / 60;
        long rest = whole % 60;
        return minutes.ToString(CultureInfo.InvariantCulture) + ":" + rest.ToString("D2", CultureInfo.InvariantCulture);
    }

    protected override void Start()
    {
        _lapTimes = new List<float>();
        _raceTime = 0f;
        _timeSpentCharging = 0f;
        _timeSpentInPenalties = 0f;
        _penaltyTimeSaved = 0f;
        _started = true;
        Subscribe();
    }

    // Subscribing again on re-enable keeps minigames counted after the race screen was switched off and on.
    protected override void OnEnable()
    {
        if (_started) Subscribe();
    }

    protected override void OnDisable()
    {
        if (_subscribed) OnMinigameFinish -= AddPenaltySavedTime;
        _subscribed = false;
        ResetStats();
    }

    protected override void Update()
    {
        float delta = Time.DeltaTime;
        if (_trackRaceTime) _raceTime += delta;
        if (_trackTimeSpentCharging) _timeSpentCharging += delta;
        _trackTimeSpentCharging = TrackService.I is { } track
            && track.GetIsInPit(Ownership.Mine)
            && track.GetChargingRate(Ownership.Mine) > 0f
            && track.GetLapCount(Ownership.Mine) > 0;
    }

    private void Subscribe()
    {
        if (_subscribed) return;
        OnMinigameFinish += AddPenaltySavedTime;
        _subscribed = true;
    }
}

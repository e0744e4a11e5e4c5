using Engine;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.TrackSim;

namespace Velquar.Benchmarks;

/// <summary>
/// The race scene against the computer on the simulated track, as the headless game runs it: a virtual track
/// clock advanced by the frame time, the plug-in caught up before each frame, the game clock on the track clock,
/// JSON parsed inside the frame. Dispose puts the statics back, so races can follow one another in a process.
/// </summary>
internal sealed class BenchRace : IDisposable
{
    public const float FrameTime = 1f / 60f;

    private static readonly DateTime GameEpoch = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly HeadlessRace _race;
    private bool _finished;

    public BenchRace(int laps, int seed, TrackSimSettings? settings = null)
    {
        Debug.ConsoleEnabled = false;
        _race = new HeadlessRace(seed, laps, RaceSettings.Difficulty.MEDIUM, FrameTime, GameEpoch, settings);
        _race.Load();
        Step();
        Race = MobileApp.Find()?.RaceController ?? throw new InvalidOperationException("the race scene has no race controller");
        Race.Evt_OnRaceComplete += OnRaceComplete;
    }

    public RaceController Race { get; }

    /// <summary>Racing: started, not paused, not ended.</summary>
    public bool IsRacingFrame => Race.IsRacing && !Race.IsPaused && !_finished;

    /// <summary>The race has ended and the end screen is up.</summary>
    public bool EndShown => _finished && PopupService.I?.RaceEndController is { } end && end.GameObject.ActiveInHierarchy;

    public void Step()
    {
        if (!_race.Step()) throw new InvalidOperationException("the simulated track fell behind the frame");
    }

    /// <summary>Steps until <paramref name="condition"/> holds; throws after <paramref name="seconds"/> of game time.</summary>
    public void StepUntil(Func<bool> condition, float seconds, string what)
    {
        for (int frames = (int)Math.Ceiling(seconds / FrameTime); !condition(); frames--)
        {
            if (frames <= 0) throw new InvalidOperationException("the race did not reach the point: " + what);
            Step();
        }
    }

    public void Dispose()
    {
        Race.Evt_OnRaceComplete -= OnRaceComplete;
        _race.Dispose();
    }

    private void OnRaceComplete(bool isWinner) => _finished = true;
}

using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Platform.TrackSim;

namespace Velquar.Benchmarks;

/// <summary>
/// One race frame of the race scene against the computer (both player controllers, the red-flag monitor, the
/// views and the track link at work), beside an empty engine frame. The cars' batteries do not drain and the lap
/// target is out of reach of the measurement, so every measured frame is a racing one.
/// </summary>
[MemoryDiagnoser]
// A fixed number of frames: well under the laps the target leaves, however fast a frame is.
[SimpleJob(launchCount: 1, warmupCount: 3, iterationCount: 10, invocationCount: 4096)]
public class RaceBenchmarks
{
    private const int UnreachableLaps = 999;
    private const int Seed = 7;

    private HeadlessHost? _emptyHost;
    private BenchRace? _race;

    [GlobalSetup(Target = nameof(EmptyFrame))]
    public void SetupEmpty()
    {
        Debug.ConsoleEnabled = false;
        _emptyHost = new HeadlessHost(BenchRace.FrameTime);
        _emptyHost.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(RaceFrame))]
    public void SetupRace()
    {
        _race = new BenchRace(UnreachableLaps, Seed, new TrackSimSettings { DrainPerSecond = 0f });
        _race.StepUntil(() => _race.IsRacingFrame, 30f, "racing");
        // Past the start: the cars are on the track and the first laps are counted.
        for (int i = 0; i < 300; i++) _race.Step();
        if (!_race.IsRacingFrame) throw new InvalidOperationException("the race is not racing after its start");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _emptyHost?.Dispose();
        _race?.Dispose();
        _emptyHost = null;
        _race = null;
    }

    [Benchmark(Baseline = true)]
    public void EmptyFrame() => _emptyHost!.Step();

    [Benchmark]
    public void RaceFrame()
    {
        var race = _race!;
        race.Step();
        if (!race.IsRacingFrame) throw new InvalidOperationException("a measured frame was not a racing frame");
    }
}

using BenchmarkDotNet.Attributes;

namespace Velquar.Benchmarks;

/// <summary>
/// Whether the first racing frames run as fast as the later ones: a second of racing (60 frames) right after the
/// countdown, in a fresh process per launch, beside a second of racing a minute later (the yardstick), under each of
/// the <see cref="WarmStartJobs"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WarmStartJobs))]
public class RacingWarmthBenchmarks
{
    private const int Seed = 7;
    private const int Laps = 999;
    private const int FramesMeasured = 60;
    private const float StartSeconds = 60f;

    private BenchRace? _race;

    [GlobalSetup(Target = nameof(FirstSecondOfRacing))]
    public void SetupFirst() => StartRacing();

    [GlobalSetup(Target = nameof(SecondOfRacingAMinuteIn))]
    public void SetupLater()
    {
        StartRacing();
        for (int i = 0; i < 3600; i++) _race!.Step();
    }

    [GlobalCleanup]
    public void Cleanup() => _race?.Dispose();

    [Benchmark]
    public void FirstSecondOfRacing() => Race();

    [Benchmark(Baseline = true)]
    public void SecondOfRacingAMinuteIn() => Race();

    private void StartRacing()
    {
        _race = new BenchRace(Laps, Seed);
        _race.StepUntil(() => _race.IsRacingFrame, StartSeconds, "the start of the race");
    }

    private void Race()
    {
        for (int i = 0; i < FramesMeasured; i++) _race!.Step();
    }
}

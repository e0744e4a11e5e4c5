using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velquar.Benchmarks;

/// <summary>
/// Whether the first racing frames run as fast as the later ones: a second of racing (60 frames) right after the
/// countdown, in a fresh process per launch, beside a second of racing a minute later (the yardstick), under the
/// runtime's default compilation settings and under the game's.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WarmthJobs))]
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

    private sealed class WarmthJobs : ManualConfig
    {
        public WarmthJobs()
        {
            Job cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithIterationCount(1).WithWarmupCount(0);
            AddJob(cold.WithId("RuntimeDefaults"));
            AddJob(cold.WithId("GameSettings").WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredPGO", "0"), new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0")));
        }
    }
}

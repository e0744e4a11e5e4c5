using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velquar.Benchmarks;

/// <summary>
/// A whole seeded 10-lap headless race in a fresh process each time (so every method is compiled on the way),
/// from the scene load to the end screen, under the runtime's default compilation settings and under the
/// settings the game ships with (NoPgoNoQuickJitForLoops, set in the game's project). The first job is the yardstick.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(CompilationJobs))]
public class ColdRaceBenchmarks
{
    private const int Laps = 10;
    private const int Seed = 7;
    private const float RaceSeconds = 120f;

    [Benchmark]
    public void ColdWholeRace()
    {
        using var race = new BenchRace(Laps, Seed);
        race.StepUntil(() => race.EndShown, RaceSeconds, "the end screen");
    }

    private sealed class CompilationJobs : ManualConfig
    {
        public CompilationJobs()
        {
            Job cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithIterationCount(1).WithWarmupCount(0);
            AddJob(cold.WithId("RuntimeDefaults").WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredPGO", "1"),
                new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "1")).AsBaseline());
            AddJob(cold.WithId("NoTieredPgo").WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredPGO", "0")));
            AddJob(cold.WithId("NoQuickJitForLoops").WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0")));
            AddJob(cold.WithId("NoPgoNoQuickJitForLoops").WithEnvironmentVariables(
                new EnvironmentVariable("DOTNET_TieredPGO", "0"), new EnvironmentVariable("DOTNET_TC_QuickJitForLoops", "0")));
            AddJob(cold.WithId("NoTiering").WithEnvironmentVariables(new EnvironmentVariable("DOTNET_TieredCompilation", "0")));
        }
    }
}

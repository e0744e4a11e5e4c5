using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;

namespace Velquar.Benchmarks;

/// <summary>A whole seeded 10-lap headless race against the computer, from the scene load to the end screen.</summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 1, iterationCount: 5)]
public class RaceRunBenchmarks
{
    private const int Laps = 10;
    private const int Seed = 7;

    /// <summary>Game seconds a 10-lap race takes at most.</summary>
    private const float RaceSeconds = 120f;

    [Benchmark]
    public void WholeRace()
    {
        using var race = new BenchRace(Laps, Seed);
        race.StepUntil(() => race.EndShown, RaceSeconds, "the end screen");
    }
}

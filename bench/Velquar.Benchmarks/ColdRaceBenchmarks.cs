using BenchmarkDotNet.Attributes;

namespace Velquar.Benchmarks;

/// <summary>
/// A whole seeded 10-lap headless race in a fresh process each time (so every method is compiled on the way),
/// from the scene load to the end screen, with the game's assemblies in ReadyToRun or left to the JIT, under the
/// runtime's default tiering and under the game's (see <see cref="WarmStartJobs"/>).
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WarmStartJobs))]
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
}

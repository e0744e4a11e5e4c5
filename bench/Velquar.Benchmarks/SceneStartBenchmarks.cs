using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;

namespace Velquar.Benchmarks;

/// <summary>
/// From nothing to the first frame of a scene, in a fresh process each launch (so the code is compiled on the way):
/// the race scene (its services, the sound clips, the track connection set up) beside the widget gallery as the
/// yardstick, both headless; under each of the <see cref="WarmStartJobs"/>.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WarmStartJobs))]
public class SceneStartBenchmarks
{
    private const int Seed = 7;

    [Benchmark(Baseline = true)]
    public int GalleryToFirstFrame()
    {
        Debug.ConsoleEnabled = false;
        using var host = new HeadlessHost(1f / 60f);
        Screen.SetSize(1280, 720);
        GameScenes.RegisterAll();
        host.LoadScene(GameScenes.Gallery);
        host.Step();
        return SceneManager.ActiveScene.Name.Length;
    }

    [Benchmark]
    public int RaceToFirstFrame()
    {
        Debug.ConsoleEnabled = false;
        using var race = new HeadlessRace(Seed, 5, RaceSettings.Difficulty.MEDIUM, 1f / 60f, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
        race.Load();
        race.Step();
        return SceneManager.ActiveScene.Name.Length;
    }
}

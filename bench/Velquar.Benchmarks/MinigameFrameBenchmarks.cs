using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Benchmarks;

/// <summary>
/// Headless frames of the minigames beside an empty engine frame: the defence stage with enemies in flight (its
/// physics step included), and the reboot game counting down. A game that ends is started again.
/// </summary>
[MemoryDiagnoser]
public class MinigameFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private HeadlessHost? _host;
    private DefenseGamePrototypeController? _defence;
    private RebootGameController? _reboot;

    [GlobalSetup(Target = nameof(EmptyEngineFrame))]
    public void SetupEmpty()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        _host.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(DefenceGameFrame))]
    public void SetupDefence()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        StartDefence();
        _host.RunFor(2.5f);
    }

    [GlobalSetup(Target = nameof(RebootGameFrame))]
    public void SetupReboot()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        StartReboot();
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _host!.Step();

    [Benchmark]
    public void DefenceGameFrame()
    {
        if (_defence!.GameEnded)
        {
            EngineObject.DestroyImmediate(_defence.GameObject);
            StartDefence();
        }
        _host!.Step();
    }

    [Benchmark]
    public void RebootGameFrame()
    {
        if (!_reboot!.IsPlaying) _reboot.StartGame(static (_, _) => { }, static _ => { });
        _host!.Step();
    }

    private void StartDefence()
    {
        _defence = DefenseStage.Template().Instantiate().GetComponent<DefenseGamePrototypeController>()!;
        _defence.Random = new RandomGenerator(7);
        // The car lets every enemy by, so the stream runs to the killbox.
        var car = RaceSettings.I.IsOrange ? _defence.OrangeCar! : _defence.BlueCar!;
        car.GetComponent<BoxCollider>()!.Enabled = false;
        _defence.StartGame(static _ => { }, AttackType.Disrupt_Strong);
        _defence.Reset();
    }

    private void StartReboot()
    {
        _reboot = new GameObject("Reboot").AddComponent<RebootGameController>();
        _reboot.StartGame(static (_, _) => { }, static _ => { });
    }
}

/*
 * Times one engine frame while a minigame is running. Each benchmark has its own setup, which
 * fills the shared host and the field of its own game only. A game's benchmark first starts the
 * game again if it has ended, then steps the host once, so the cost of a restart falls inside the
 * measured time. The rebuild benchmark also keeps the camera aimed at a free wheel place between
 * steps.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Benchmarks;

/// <summary>
/// Headless frames of the minigames beside an empty engine frame: the defence stage with enemies in flight (its
/// physics step included), the reboot game counting down, and the rebuild game with its wheels following the
/// laser to their places (rays, trigger contacts and the view watcher included). A game that ends is started again.
/// </summary>
[MemoryDiagnoser]
public class MinigameFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private HeadlessHost? _host;
    private DefenseGamePrototypeController? _defence;
    private RebootGameController? _reboot;
    private RebuildGameController? _rebuild;
    private Engine.Rendering.Camera? _camera;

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
        // Runs 2.5 game seconds, about 150 frames of 1/60 s, so that measuring does not begin with
        // the game's opening.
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

    [GlobalSetup(Target = nameof(RebuildGameFrame))]
    public void SetupRebuild()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        // Has to exist before StartRebuild, which hands it to the template and then aims it.
        _camera = new GameObject("ARCamera").AddComponent<Engine.Rendering.Camera>(c => { c.FieldOfView = 60f; c.NearClipPlane = 0.01f; });
        StartRebuild();
        _host.RunFor(1.5f);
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
        // Restarts on the same object, where the other two games are destroyed and instantiated
        // anew.
        if (!_reboot!.IsPlaying) _reboot.StartGame(static (_, _) => { }, static _ => { });
        _host!.Step();
    }

    [Benchmark]
    public void RebuildGameFrame()
    {
        var rebuild = _rebuild!;
        // A destroyed controller is replaced at once. A living one that is not playing counts as
        // ended only with under 10 left: at 12 it is kept and the camera goes on aiming, at 9 it
        // is replaced.
        if (!rebuild.GameObject.Alive() || (!rebuild.Playing && rebuild.TimeLeft < 10f))
        {
            if (rebuild.GameObject.Alive()) EngineObject.DestroyImmediate(rebuild.GameObject);
            StartRebuild();
        }
        else
        {
            AimAtAFreePlace();
        }
        _host!.Step();
    }

    private void StartRebuild()
    {
        _rebuild = RebuildStage.Template(_camera).Instantiate().GetComponent<RebuildGameController>()!;
        _rebuild.StartGame(static (_, _) => { }, static _ => { });
        AimAtAFreePlace();
    }

    /// <summary>The camera turns to the ground just outside the first free wheel place.</summary>
    private void AimAtAFreePlace()
    {
        var game = _rebuild!;
        // A place with a child counts as taken, so the aim moves on as places fill; null means
        // none is free, and the camera then stays as it is.
        var place = Array.Find(RaceSettings.I.IsOrange ? game.WheelParentsOrange : game.WheelParentsBlue, p => p.Transform.ChildCount == 0);
        if (place is null || game.CarBase is null) return;
        var hub = place.Transform.TransformPoint(RebuildGameController.AttachedLocalPosition);
        // The sign of the hub's x in the car's own space tells its side: at -0.03 the side is -1,
        // and the point shifts 0.009 against the car's Right, away from its middle. An x of 0
        // gives 1.
        float side = game.CarBase.InverseTransformPoint(hub).x < 0f ? -1f : 1f;
        var point = hub + game.CarBase.Right * (side * 0.009f);
        point.y = game.Transform.TransformPoint(new Vector3(0f, RebuildStage.GroundHeight, 0f)).y;
        var eye = new Vector3(0f, 0.45f, -0.6f);
        _camera!.Transform.SetPositionAndRotation(eye, Quaternion.LookRotation(point - eye, Vector3.Up));
    }

    private void StartDefence()
    {
        _defence = DefenseStage.Template().Instantiate().GetComponent<DefenseGamePrototypeController>()!;
        // Seeded before StartGame, so that the game has the fixed sequence from its start.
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

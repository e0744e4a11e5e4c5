using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.MeshPainting;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Benchmarks;

/// <summary>
/// Headless frames of mesh painting beside an empty engine frame: the aim repair game with its laser sweeping the
/// burning car (the brush on the car's 256 × 256 CPU mask each frame, a game that ends started again), and a frame
/// of a lone paintable group, which measures its mask (the reduction to one texel) and reads the painted share.
/// </summary>
[MemoryDiagnoser]
public class MeshPaintingBenchmarks
{
    private const float FrameTime = 1f / 60f;

    private HeadlessHost? _host;
    private AimRepairGameController? _game;
    private Camera? _eye;
    private PaintableGroup? _group;
    private int _frame;

    [GlobalSetup(Target = nameof(EmptyEngineFrame))]
    public void SetupEmpty()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        _host.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(AimRepairGameFrame))]
    public void SetupAim()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var eye = new GameObject("AR camera");
        eye.Transform.Position = new Vector3(0.11f, 0.15f, -0.2f);
        _eye = eye.AddComponent<Camera>(c => c.NearClipPlane = 0.01f);
        _game = RepairStage.AimTemplate(_eye).Instantiate().GetComponent<AimRepairGameController>()!;
        _game.StartGame(static (_, _) => { }, static _ => { });
        _host.RunFor(0.6f);
    }

    [GlobalSetup(Target = nameof(PaintMaskMeasureFrame))]
    public void SetupMeasure()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(FrameTime);
        var car = new GameObject("car");
        var plate = new GameObject("plate", car.Transform);
        var mesh = new Mesh();
        mesh.SetVertices([new(-1f, 0f, -1f), new(-1f, 0f, 1f), new(1f, 0f, 1f)]);
        mesh.SetTriangles([0, 1, 2], 0);
        var filter = plate.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        _group = car.AddComponent<PaintableGroup>(p =>
        {
            p.TextureSize = RepairStage.MaskSize;
            p.LuminanceMaterial = MeshPaintingShaders.Material(MeshPaintingShaders.LuminanceName);
            p.AverageMaterial = MeshPaintingShaders.Material(MeshPaintingShaders.AverageName);
            p.MeshFilters = [filter];
        });
        _host.StepFrames(3);
    }

    [GlobalCleanup]
    public void Cleanup() => _host?.Dispose();

    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _host!.Step();

    [Benchmark]
    public void AimRepairGameFrame()
    {
        if (!_game!.IsPlaying)
        {
            EngineObject.DestroyImmediate(_game.GameObject);
            _game = RepairStage.AimTemplate(_eye).Instantiate().GetComponent<AimRepairGameController>()!;
            _game.StartGame(static (_, _) => { }, static _ => { });
            _host!.RunFor(0.6f);
        }
        // Back and forth along the car's length, about once a second.
        _frame++;
        var aim = new Vector3(0.02f * MathF.Sin(_frame * 0.4f), 0.035f, 0.05f * MathF.Sin(_frame * 0.1f));
        _eye!.Transform.Rotation = Quaternion.LookRotation(aim - _eye.Transform.Position);
        _host!.Step();
    }

    [Benchmark]
    public float PaintMaskMeasureFrame()
    {
        _host!.Step();
        return _group!.GetCoverageRatio();
    }
}

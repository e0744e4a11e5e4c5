using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service;
using Kovarin.Utils;
using Raylib_cs;
using Color = Engine.Color;
using Material = Engine.Rendering.Material;
using Shader = Engine.Rendering.Shader;
using Transform = Engine.Transform;

namespace Velquar.Benchmarks;

/// <summary>
/// A frame of the 3D world in a hidden 1280 x 720 window on the GPU: the track, a car driving round with a trail,
/// a glowing beacon, fireworks particles, rendered into the HDR target and brought to the screen through the
/// bloom chain. Beside it, in the same run: the same frame with the cameras' frustum culling off; a frame that
/// draws only the camera image (the AR rig's phone camera filming the physical track and the AR camera showing
/// that image behind where the world would be, with the world and post cameras off); and an empty engine frame
/// in the same window (no objects: the frame loop, a clear and the buffer swap). Needs a display; without one
/// all four are left out.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(WorldDisplayFilter))]
public class WorldFrameBenchmarks
{
    private HeadlessHost? _host;
    private Transform? _car;
    private float _angle;

    [GlobalSetup(Target = nameof(EmptyEngineFrame))]
    public void SetupEmpty() => OpenWindow();

    [GlobalSetup(Target = nameof(WorldFrame))]
    public void SetupWorld()
    {
        OpenWindow();
        BuildWorld();
        // Let every start-up step, target and program be made before measuring.
        _host!.StepFrames(10);
    }

    [GlobalSetup(Target = nameof(WorldFrameUnculled))]
    public void SetupWorldUnculled()
    {
        SetupWorld();
        CameraRenderer.FrustumCulling = false;
    }

    [GlobalSetup(Target = nameof(CameraImageFrame))]
    public void SetupCameraImage()
    {
        OpenWindow();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var rig = Kovarin.Scenes.ArRig.Build(new GameObject("Services").Transform, interactive: false);
        rig.Camera.ClearFlags = CameraClearFlags.SolidColor;
        rig.Camera.GameObject.SetLayer(VideoBackground.LayerName, true);
        rig.WorldCamera.Enabled = false;
        rig.Bloom.GetComponent<Camera>()!.Enabled = false;
        // The phone camera films only while the SDK's camera runs, which the tracker switches on.
        rig.PhysicalTrack.Track = new Platform.TrackSim.SimulatedTrack(new Platform.TrackSim.VirtualSimClock(), 3);
        rig.Tracker.TrackerEnabled = true;
        for (int frame = 0; frame < 600 && !rig.PhoneCamera.IsRunning; frame++) _host!.Step();
        if (!rig.PhoneCamera.IsRunning) throw new InvalidOperationException("the phone camera did not start");
        _host!.StepFrames(10);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        CameraRenderer.FrustumCulling = true;
        EngineRuntime.RenderHook = null;
        Graphics.SetBackend(NullRenderBackend.Instance);
        Raylib.CloseWindow();
        _host?.Dispose();
    }

    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _host!.Step();

    [Benchmark]
    public void WorldFrame()
    {
        _angle += 0.02f;
        _car!.Position = new Vector3(0.3f * MathF.Cos(_angle), 0.004f, 0.2f * MathF.Sin(_angle));
        _host!.Step();
    }

    /// <summary>The same world frame with every renderer drawn, in view or not.</summary>
    [Benchmark]
    public void WorldFrameUnculled() => WorldFrame();

    [Benchmark]
    public void CameraImageFrame() => _host!.Step();

    private void OpenWindow()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(1f / 60f);
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowedHost.Width, WindowedHost.Height, WindowedHost.WindowTitle);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Screen.SetSize(WindowedHost.Width, WindowedHost.Height);
        Graphics.SetBackend(new RaylibRenderBackend());
        EngineRuntime.RenderHook = RenderWindowFrame;
    }

    private static void RenderWindowFrame()
    {
        Raylib.BeginDrawing();
        if (!CameraRenderer.RenderAll()) Raylib.ClearBackground(new Raylib_cs.Color(0, 0, 0, 255));
        RenderTexture.Active = null;
        Raylib.EndDrawing();
    }

    private void BuildWorld()
    {
        var stage = new Velquar.Testing.WorldStageRig(bloom: true);
        var car = stage.Car.GameObject;
        _car = stage.Car;
        var additive = new Material(Shader.Find(BuiltinShaders.AdditiveName)!);
        car.AddComponent<TrailRenderer>(t => { t.Time = 1f; t.MinVertexDistance = 0.01f; t.StartWidth = 0.01f; t.EndWidth = 0f; t.StartColor = new Color(3f, 1.5f, 0.2f, 1f); t.SharedMaterial = additive; });
        var fireworks = new GameObject("fireworks");
        fireworks.Transform.Position = new Vector3(0f, 0.2f, 0.1f);
        fireworks.AddComponent<ParticleSystem>(p => { p.RateOverTime = 60f; p.StartSpeed = 0.1f; p.StartSize = 0.01f; p.StartColor = new Color(2f, 2f, 0.5f, 1f); p.StartLifetime = AnimationCurve.Constant(0f, 1f, 1.5f); });
        fireworks.AddComponent<ParticleSystemRenderer>(r => r.SharedMaterial = additive);
    }

    /// <summary>Leaves the benchmarks out without a display (Raylib would crash, not fail).</summary>
    private sealed class WorldDisplayFilter : ManualConfig
    {
        public WorldDisplayFilter() => AddFilter(new SimpleFilter(_ =>
        {
            bool display = !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
                || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
            if (!display) Console.WriteLine("WorldFrameBenchmarks: no DISPLAY; run under xvfb-run to include them.");
            return display;
        }));
    }
}

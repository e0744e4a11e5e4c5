using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Platform.Ble;
using Platform.Native;
using Platform.TrackSim;
using VORN;
using Raylib_cs;

namespace Velquar.Benchmarks;

/// <summary>
/// Whole windowed frames on the unpaced 1280 x 720 window, as the game runs them (input, the engine frame, cameras,
/// screens, the UI drawn through Raylib, the buffer swap): a racing frame of a long race against the computer on the
/// simulated track, and a frame of the widget gallery, beside an empty Raylib frame (begin, clear, end) as the
/// yardstick. They need a display (Xvfb will do) and are left out without one.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DisplayOnlyConfig))]
public class WindowedFrameBenchmarks
{
    private const int Seed = 7;
    private const int Laps = 999;
    private const int SettleFrames = 120;
    private const double RaceStartSeconds = 60;

    private WindowedHost? _host;
    private string? _dataDir;

    [GlobalSetup(Target = nameof(EmptyRaylibFrame))]
    public void SetupEmpty()
    {
        Debug.ConsoleEnabled = false;
        RaylibLog.Install();
        Raylib.InitWindow(WindowedHost.Width, WindowedHost.Height, WindowedHost.WindowTitle);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
        Raylib.SetTargetFPS(0);
    }

    [GlobalCleanup(Target = nameof(EmptyRaylibFrame))]
    public void CleanupEmpty() => Raylib.CloseWindow();

    [GlobalSetup(Target = nameof(RaceFrame))]
    public void SetupRace()
    {
        Open(autoplay: true);
        BlePlugin.Use(new BleCentral(new SimulatedTrack(new RealSimClock(), Seed)));
        RaceSettings.I.LapCount = Laps;
        RaceStart.Seed = Seed;
        _host!.LoadScene(GameScenes.Race);
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (MobileApp.Find()?.RaceController is not { IsRacing: true })
        {
            if (clock.Elapsed.TotalSeconds > RaceStartSeconds) throw new InvalidOperationException("the race did not start");
            _host.Step();
        }
        for (int i = 0; i < SettleFrames; i++) _host.Step();
    }

    [GlobalSetup(Target = nameof(GalleryFrame))]
    public void SetupGallery()
    {
        Open(autoplay: false);
        _host!.LoadScene(GameScenes.Gallery);
        for (int i = 0; i < SettleFrames; i++) _host.Step();
    }

    [GlobalCleanup(Targets = [nameof(RaceFrame), nameof(GalleryFrame)])]
    public void CleanupGame()
    {
        _host?.Dispose();
        AndroidPlugin.Reset();
        RaceStatics.Reset();
        if (_dataDir is not null) Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark(Baseline = true)]
    public void EmptyRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(18, 24, 38, 255));
        Raylib.EndDrawing();
    }

    [Benchmark]
    public void RaceFrame() => _host!.Step();

    [Benchmark]
    public void GalleryFrame() => _host!.Step();

    private void Open(bool autoplay)
    {
        Debug.ConsoleEnabled = false;
        _dataDir = Directory.CreateTempSubdirectory("velquar-bench-").FullName;
        _host = new WindowedHost { Fps = 0 };
        Application.PersistentDataPath = _dataDir;
        AndroidPlugin.Reset();
        GameScenes.RegisterAll(new AppStart { Autoplay = autoplay });
        NativePlatform.RegisterAll();
        SceneManager.SceneLoaded += GameLauncher.ParseInFrame;
        _host.Open();
    }
}

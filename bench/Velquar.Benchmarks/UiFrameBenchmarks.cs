using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin.Scenes;
using Raylib_cs;

namespace Velquar.Benchmarks;

/// <summary>
/// The UI's share of a frame, on the widget gallery (every widget, about 140 graphics) on the headless host: the
/// whole engine frame with the draw list built after it, and its parts on their own (layout and walk, a ray cast
/// through the layout, the draw-list build). Beside them, an empty Raylib frame of the 1280 x 720 window (begin,
/// clear, end with the buffer swap) as the yardstick of what a frame costs before anything is drawn; that one needs
/// a display and is left out without one.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DisplayFilter))]
public class UiFrameBenchmarks
{
    private readonly UIDrawList _drawList = new();
    private readonly List<RaycastResult> _hits = new();
    private HeadlessHost? _host;

    // Over the "Medium" toggle, so the cast finds a button under the card.
    private static readonly Vector2 Pointer = new(640f, 526f);

    [GlobalSetup(Targets = [nameof(GalleryFrame), nameof(LayoutAndWalk), nameof(Raycast), nameof(CanvasPass), nameof(DrawListBuild)])]
    public void SetupGallery()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(1f / 60f);
        Screen.SetSize(1280, 720);
        GameScenes.RegisterAll();
        _host.LoadScene(GameScenes.Gallery);
        // Long enough for the carousel to prepare its clip and every button blend to settle.
        _host.StepFrames(120);
        _drawList.Build();
    }

    [GlobalCleanup(Targets = [nameof(GalleryFrame), nameof(LayoutAndWalk), nameof(Raycast), nameof(CanvasPass), nameof(DrawListBuild)])]
    public void CleanupGallery()
    {
        _drawList.Clear();
        _host?.Dispose();
    }

    [GlobalSetup(Target = nameof(EmptyRaylibFrame))]
    public void SetupWindow()
    {
        Debug.ConsoleEnabled = false;
        RaylibLog.Install();
        Raylib.SetConfigFlags(ConfigFlags.HiddenWindow);
        Raylib.InitWindow(WindowedHost.Width, WindowedHost.Height, WindowedHost.WindowTitle);
        if (!Raylib.IsWindowReady()) throw new InvalidOperationException("The window could not be opened.");
    }

    [GlobalCleanup(Target = nameof(EmptyRaylibFrame))]
    public void CleanupWindow() => Raylib.CloseWindow();

    /// <summary>One engine frame of the gallery (event system, behaviours, animators, the canvas pass) and the draw list.</summary>
    [Benchmark]
    public int GalleryFrame()
    {
        _host!.Step();
        _drawList.Build();
        return _drawList.Commands.Length;
    }

    [Benchmark]
    public int LayoutAndWalk()
    {
        CanvasUpdate.UpdateLayoutAndWalk();
        return CanvasUpdate.Entries.Count;
    }

    /// <summary>What the event system does each frame to find the graphic under the pointer: layout, walk and the cast.</summary>
    [Benchmark]
    public int Raycast()
    {
        EventSystem.Current!.RaycastAll(Pointer, _hits);
        return _hits.Count;
    }

    /// <summary>The canvas pass alone (layout, walk, rebuild of what changed): the yardstick of the draw-list build.</summary>
    [Benchmark]
    public int CanvasPass()
    {
        CanvasUpdate.Run();
        return CanvasUpdate.Entries.Count;
    }

    /// <summary>The canvas pass (layout, walk, rebuild of what changed) and the commands, vertices and text runs.</summary>
    [Benchmark]
    public int DrawListBuild()
    {
        _drawList.Build();
        return _drawList.Commands.Length;
    }

    [Benchmark]
    public void EmptyRaylibFrame()
    {
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new Raylib_cs.Color(18, 24, 38, 255));
        Raylib.EndDrawing();
    }

    /// <summary>Leaves the window benchmark out when there is no display to open it on (Raylib would crash, not fail).</summary>
    private sealed class DisplayFilter : ManualConfig
    {
        private static int _told;

        public DisplayFilter() => AddFilter(new SimpleFilter(b =>
        {
            if (b.Descriptor.WorkloadMethod.Name != nameof(EmptyRaylibFrame) || HasDisplay()) return true;
            if (Interlocked.Exchange(ref _told, 1) == 0)
            {
                Console.WriteLine("UiFrameBenchmarks: no DISPLAY, so EmptyRaylibFrame is skipped; run under xvfb-run to include it.");
            }
            return false;
        }));

        private static bool HasDisplay() =>
            !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));
    }
}

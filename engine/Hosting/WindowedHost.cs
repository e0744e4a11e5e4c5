using Engine.Rendering;
using Raylib_cs;

namespace Engine.Hosting;

using Color = Raylib_cs.Color;
using Vector2 = System.Numerics.Vector2;

/// <summary>
/// Runs the engine in a fixed-size Raylib window at 60 frames a second (or <see cref="Fps"/>), until the window is closed,
/// <see cref="Application.Quit"/> is called, or <see cref="FrameLimit"/> frames have run.
/// Creating a host forgets every object of an earlier one; the window opens in <see cref="Run"/>.
/// </summary>
public sealed class WindowedHost : IDisposable
{
    public const int Width = 1280;
    public const int Height = 720;
    public const string WindowTitle = "Velquar";
    public const int TargetFps = 60;

    /// <summary>Frames a second the window paces itself to; 0 runs unpaced (development).</summary>
    public int Fps { get; set; } = TargetFps;

    /// <summary>Times every frame and logs the slowest at the end of the run (development).</summary>
    public FrameProbe? Probe { get; set; }

    private readonly UI.UIDrawList _uiList = new();
    private readonly List<string> _captures = new();
    private UI.IUIRenderer? _uiRenderer;
    private bool _windowOpen;
    private bool _captureThisFrame;
    private bool _disposed;

    public WindowedHost()
    {
        EngineRuntime.Reset();
        Application.Reset();
        // A test that runs a window sets a recording opener after this.
        Application.UrlOpener = new XdgUrlOpener();
        Application.Clipboard = new RaylibClipboard();
        ScreenRenderer.Clear();
    }

    /// <summary>Stop after this many frames; null runs until the window is closed.</summary>
    public int? FrameLimit { get; set; }

    /// <summary>Path of a PNG written from the last frame of <see cref="FrameLimit"/> (made absolute: Raylib's own screenshot call writes under the working folder).</summary>
    public string? ScreenshotPath { get; set; }

    public bool ScreenshotSaved { get; private set; }

    public long FramesRun { get; private set; }

    /// <summary>Loads a registered scene now (before the next frame).</summary>
    public void LoadScene(string name) => SceneManager.LoadScene(name);

    public void Run()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (ScreenshotPath is not null && FrameLimit is null) throw new InvalidOperationException("A screenshot needs a frame limit.");
        Open();
        while (!Application.QuitRequested && !Raylib.WindowShouldClose())
        {
            if (FrameLimit is { } limit && FramesRun >= limit) break;
            _captureThisFrame = ScreenshotPath is not null && FramesRun + 1 == FrameLimit;
            RunFrame();
        }
        if (Probe is not null)
        {
            Probe.Tick(FramesRun);
            Debug.Log(Probe.Report());
        }
    }

    /// <summary>Opens the window (once) and takes over input and rendering, as <see cref="Run"/> does first.</summary>
    public void Open()
    {
        ObjectDisposedException.ThrowIf(_disposed, this);
        if (_windowOpen) return;
        OpenWindow();
        // A source set before the run (a test's script) keeps driving the game while the window draws.
        Input.Source ??= new RaylibInputSource();
        EngineRuntime.RenderHook = Render;
    }

    /// <summary>One frame as <see cref="Run"/> runs it, opening the window first if needed (for measuring frames one by one).</summary>
    public void Step()
    {
        Open();
        RunFrame();
    }

    private void RunFrame()
    {
        Probe?.Tick(FramesRun);
        ReportWindowState();
        EngineRuntime.RunFrame(Raylib.GetFrameTime());
        FramesRun++;
    }

    private void OpenWindow()
    {
        EnsureDisplay();
        RaylibLog.Install();
        GlLibraries.Pin();
        Raylib.InitWindow(Width, Height, WindowTitle);
        // A virtual display turns a client away that comes right after another one left: try again shortly.
        for (int attempt = 0; attempt < 2 && !Raylib.IsWindowReady(); attempt++)
        {
            Thread.Sleep(TimeSpan.FromSeconds(1));
            Raylib.InitWindow(Width, Height, WindowTitle);
        }
        if (!Raylib.IsWindowReady()) throw new DisplayUnavailableException("the window could not be opened on the display");
        _windowOpen = true;
        // Escape belongs to the game (the back button), not to closing the window.
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetTargetFPS(Math.Max(0, Fps));
        // Without a sound card the silent device keeps playing time.
        AudioDevice.OpenSoundCard();
        Screen.SetSize(Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
        var backend = new RaylibRenderBackend();
        Graphics.SetBackend(backend);
        _uiRenderer = new RaylibUIRenderer(backend);
    }

    /// <summary>Throws <see cref="DisplayUnavailableException"/> when there is no display to open a window on.</summary>
    public static void EnsureDisplay()
    {
        // Raylib crashes instead of failing when GLFW finds no display, so check first.
        if (!OperatingSystem.IsLinux()) return;
        if (!HasDisplay()) throw new DisplayUnavailableException("no display to open the window on (neither DISPLAY nor WAYLAND_DISPLAY is set)");
        string? x11 = Environment.GetEnvironmentVariable("DISPLAY");
        if (!string.IsNullOrEmpty(x11) && !X11Display.CanOpen(x11)) throw new DisplayUnavailableException($"the display {x11} cannot be opened");
    }

    /// <summary>Between frames: a minimised window is a phone app in the background, a window without the focus one without it.</summary>
    private static void ReportWindowState()
    {
        bool minimised = Raylib.IsWindowMinimized();
        Application.SetWindowState(focused: !minimised && Raylib.IsWindowFocused(), paused: minimised);
    }

    private static bool HasDisplay() =>
        !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
        || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"));

    private void Render()
    {
        Raylib.BeginDrawing();
        try
        {
            bool camerasDrewScreen = CameraRenderer.RenderAll();
            // Whatever a script left active, the screen pass draws to the screen.
            RenderTexture.Active = null;
            ScreenRenderer.Draw(clearWhenEmpty: !camerasDrewScreen);
            RenderUI();
            // The back buffer is only defined until EndDrawing swaps it, so read it here.
            if (_captureThisFrame) SaveScreenshot(ScreenshotPath!);
            ScreenCapture.TakePending(_captures);
            foreach (string capture in _captures) SaveScreenshot(capture);
            _captures.Clear();
        }
        finally
        {
            Raylib.EndDrawing();
        }
    }

    /// <summary>The UI goes last, over what the cameras and screens drew.</summary>
    private void RenderUI()
    {
        if (_uiRenderer is null) return;
        try
        {
            _uiList.Build();
            _uiRenderer.Render(_uiList);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    private void SaveScreenshot(string path)
    {
        path = Path.GetFullPath(path);
        string? folder = Path.GetDirectoryName(path);
        if (!string.IsNullOrEmpty(folder)) Directory.CreateDirectory(folder);
        // Draws are batched until EndDrawing; flush them so the image holds the whole frame.
        Rlgl.DrawRenderBatchActive();
        Image image = Raylib.LoadImageFromScreen();
        try
        {
            ScreenshotSaved = Raylib.ExportImage(image, path);
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        if (ScreenshotSaved) Debug.Log("Screenshot saved: " + path);
        else Debug.LogError("Screenshot could not be saved: " + path);
    }

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.RunQuit();
        EngineRuntime.RenderHook = null;
        AudioDevice.Close();
        if (!_windowOpen) return;
        _uiRenderer = null;
        _uiList.Clear();
        TextFont.Unload();
        Graphics.SetBackend(NullRenderBackend.Instance);
        Raylib.CloseWindow();
        _windowOpen = false;
    }
}

namespace Engine.Hosting;

/// <summary>
/// Runs the engine without a window on a fixed frame clock. Tests and simulations step it frame by frame;
/// no wall time is involved. Creating a host forgets every object of an earlier one.
/// </summary>
public sealed class HeadlessHost : IDisposable
{
    private readonly List<string> _captures = new();
    private readonly string? _ownDataPath;
    private bool _disposed;

    /// <param name="frameTime">Seconds each frame lasts.</param>
    /// <param name="capDelta">When false the frame-length cap is off, so long test frames are seen whole.</param>
    /// <param name="dataPath">
    /// Persistent-data folder; by default a fresh temporary folder of this user's, deleted on dispose, so runs never
    /// touch the user's files nor leave theirs behind.
    /// </param>
    public HeadlessHost(float frameTime = 1f / 60f, bool capDelta = true, string? dataPath = null)
    {
        if (frameTime < 0f) throw new ArgumentOutOfRangeException(nameof(frameTime));
        EngineRuntime.Reset();
        Application.Reset();
        if (dataPath is null) _ownDataPath = Directory.CreateTempSubdirectory("velquar-headless-").FullName;
        Application.PersistentDataPath = dataPath ?? _ownDataPath!;
        FrameTime = frameTime;
        if (!capDelta) Time.MaximumDeltaTime = null;
    }

    public float FrameTime { get; set; }

    /// <summary>
    /// Whether each frame renders its cameras, through the null backend (whose draws can be recorded with
    /// <see cref="Rendering.Graphics.StartRecording"/>). Off by default: headless runs skip drawing.
    /// </summary>
    public bool RenderCameras
    {
        get => EngineRuntime.RenderHook is not null;
        set => EngineRuntime.RenderHook = value ? RenderFrame : null;
    }

    /// <summary>Loads a registered scene now (before the next frame).</summary>
    public void LoadScene(string name) => SceneManager.LoadScene(name);

    /// <summary>Runs one frame of <see cref="FrameTime"/> seconds, or of <paramref name="seconds"/>.</summary>
    public void Step(float? seconds = null)
    {
        EngineRuntime.RunFrame(seconds ?? FrameTime);
        Rendering.ScreenCapture.TakePending(_captures);
        foreach (string capture in _captures) Debug.LogWarning("No window to capture the screen from; " + capture + " was not written");
        _captures.Clear();
    }

    private static void RenderFrame()
    {
        Rendering.CameraRenderer.RenderAll();
        Rendering.RenderTexture.Active = null;
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Runs frames until <paramref name="seconds"/> of unscaled time have passed.</summary>
    public void RunFor(float seconds)
    {
        if (FrameTime <= 0f) throw new InvalidOperationException("RunFor needs a positive frame time.");
        int frames = (int)Math.Ceiling(seconds / FrameTime - 1e-6);
        StepFrames(frames);
    }

    /// <summary>Steps until the condition holds; false when <paramref name="maxFrames"/> ran out first.</summary>
    public bool RunUntil(Func<bool> condition, int maxFrames)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public bool QuitRequested => Application.QuitRequested;

    /// <summary>As a window does when it loses or regains the input focus: every behaviour hears OnApplicationFocus.</summary>
    public void SetFocus(bool focused) => Application.SetWindowState(focused, Application.IsPaused);

    /// <summary>As a window does when it is minimised (true) or restored: OnApplicationPause, with the focus going and coming.</summary>
    public void SetPaused(bool paused) => Application.SetWindowState(focused: !paused, paused);

    public void Dispose()
    {
        if (_disposed) return;
        _disposed = true;
        Application.RunQuit();
        if (_ownDataPath is null) return;
        try
        {
            Directory.Delete(_ownDataPath, recursive: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Could not delete the temporary data folder {_ownDataPath}: {e.Message}");
        }
    }
}

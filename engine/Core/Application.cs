namespace Engine;

/// <summary>Where the game keeps its files, and the quit request.</summary>
public static class Application
{
    private static string? _persistentDataPath;
    private static string? _streamingAssetsPath;
    private static string? _temporaryCachePath;

    /// <summary>Writable folder kept between runs: --data-dir, else $XDG_DATA_HOME/velquar, else ~/.local/share/velquar.</summary>
    public static string PersistentDataPath
    {
        get => _persistentDataPath ??= Ensure(DefaultPersistentDataPath);
        set => _persistentDataPath = Ensure(Path.GetFullPath(value));
    }

    /// <summary>Read-only files shipped beside the executable.</summary>
    public static string StreamingAssetsPath
    {
        get => _streamingAssetsPath ??= Path.Combine(AppContext.BaseDirectory, "StreamingAssets");
        set => _streamingAssetsPath = Path.GetFullPath(value);
    }

    /// <summary>Scratch folder that may be emptied between runs.</summary>
    public static string TemporaryCachePath
    {
        get => _temporaryCachePath ??= Ensure(Path.Combine(PersistentDataPath, "cache"));
        set => _temporaryCachePath = Ensure(Path.GetFullPath(value));
    }

    public static bool IsQuitting { get; private set; }

    /// <summary>True on the thread that runs the frames (the engine's objects may only be touched there).</summary>
    public static bool IsMainThread => EngineRuntime.IsMainThread;

    public static string Version { get; set; } = "1.0.0";

    /// <summary>Whether the application has the focus (on the desktop: the window has the input focus).</summary>
    public static bool IsFocused { get; private set; } = true;

    /// <summary>Whether the application is in the background (on the desktop: the window is minimised).</summary>
    public static bool IsPaused { get; private set; }

    /// <summary>What opens a web address; the windowed host puts the desktop's opener here, headless there is none.</summary>
    public static IUrlOpener UrlOpener { get; set; } = NoUrlOpener.Instance;

    /// <summary>The system clipboard; the window's while one is open, a recording one otherwise.</summary>
    public static IClipboard Clipboard { get; set; } = new RecordingClipboard();

    /// <summary>
    /// Opens an absolute http or https address in the system's browser, through <see cref="UrlOpener"/>. Any other
    /// address is refused with an error in the log; an opener that cannot open it says why in the log.
    /// </summary>
    public static void OpenURL(string url)
    {
        if (!Uri.TryCreate(url, UriKind.Absolute, out Uri? uri) || (uri.Scheme != Uri.UriSchemeHttp && uri.Scheme != Uri.UriSchemeHttps))
        {
            Debug.LogError($"OpenURL: only http and https addresses are opened, not '{url}'");
            return;
        }
        UrlOpener.Open(uri);
    }

    /// <summary>
    /// The host's report of its window: focus and background changes reach every behaviour, leaving in the order
    /// focus then pause, coming back pause then focus, as a phone reports them.
    /// </summary>
    internal static void SetWindowState(bool focused, bool paused)
    {
        if (!focused && IsFocused) SetFocused(false);
        if (paused && !IsPaused) SetPaused(true);
        if (!paused && IsPaused) SetPaused(false);
        if (focused && !IsFocused) SetFocused(true);
    }

    private static void SetFocused(bool focused)
    {
        IsFocused = focused;
        EngineRuntime.SendApplicationFocus(focused);
    }

    private static void SetPaused(bool paused)
    {
        IsPaused = paused;
        Debug.Log(paused ? "Application paused" : "Application resumed");
        EngineRuntime.SendApplicationPause(paused);
    }

    /// <summary>Raised once when the application quits, after every behaviour's OnApplicationQuit.</summary>
    public static event Action? Quitting;

    /// <summary>Asks the host to stop after the current frame.</summary>
    public static void Quit() => QuitRequested = true;

    internal static bool QuitRequested { get; set; }

    internal static void RunQuit()
    {
        if (IsQuitting) return;
        IsQuitting = true;
        EngineRuntime.Quit();
        SafeEvents.Invoke(Quitting);
    }

    /// <summary>Forgets the quit state and the chosen folders (tests).</summary>
    internal static void Reset()
    {
        IsQuitting = false;
        QuitRequested = false;
        Quitting = null;
        IsFocused = true;
        IsPaused = false;
        UrlOpener = NoUrlOpener.Instance;
        Clipboard = new RecordingClipboard();
        SystemInfo.Reset();
        _persistentDataPath = null;
        _streamingAssetsPath = null;
        _temporaryCachePath = null;
    }

    /// <summary>$XDG_DATA_HOME/velquar, else ~/.local/share/velquar.</summary>
    public static string DefaultPersistentDataPath => DefaultDataPath();

    private static string DefaultDataPath()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "velquar");
    }

    private static string Ensure(string path)
    {
        Directory.CreateDirectory(path);
        return path;
    }
}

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

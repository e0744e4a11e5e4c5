namespace Engine;

/// <summary>
/// Scenes are plain builder methods registered by name; the build index is the order of registration.
/// Loading replaces every object of the current scene (at the end of the frame when a frame is running).
/// Statics survive.
/// </summary>
public static class SceneManager
{
    private static readonly List<(string Name, Action Build)> Builders = new();

    public static Scene ActiveScene { get; internal set; } = Scene.None;

    public static int SceneCount => Builders.Count;

    /// <summary>Raised after a scene has been built and its objects have run their creation callbacks.</summary>
    public static event Action<Scene>? SceneLoaded;

    public static void Register(string name, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        int index = Builders.FindIndex(b => b.Name == name);
        if (index >= 0) Builders[index] = (name, build);
        else Builders.Add((name, build));
    }

    public static void ClearRegistrations() => Builders.Clear();

    /// <summary>The registered scenes' names, in build-index order.</summary>
    public static IReadOnlyList<string> SceneNames => Builders.ConvertAll(b => b.Name);

    public static bool Exists(string name) => Builders.Exists(b => b.Name == name);

    public static void LoadScene(string name)
    {
        int index = Builders.FindIndex(b => b.Name == name);
        if (index < 0) throw new ArgumentException($"Scene '{name}' couldn't be loaded because it has not been registered.", nameof(name));
        LoadScene(index);
    }

    public static void LoadScene(int buildIndex)
    {
        if (buildIndex < 0 || buildIndex >= Builders.Count)
        {
            throw new ArgumentOutOfRangeException(nameof(buildIndex), $"Scene with build index {buildIndex} couldn't be loaded.");
        }
        EngineRuntime.RequestSceneLoad(buildIndex);
    }

    internal static void Build(int buildIndex)
    {
        var (name, build) = Builders[buildIndex];
        ActiveScene = new Scene(name, buildIndex);
        EngineRuntime.RunBatch(build);
        var handlers = SceneLoaded;
        if (handlers is not null) SafeEvents.Invoke(handlers, ActiveScene);
    }
}

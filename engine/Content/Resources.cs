namespace Engine;

/// <summary>
/// Assets by path and type: files under the package's "Resources" folder, found by path without extension
/// ("Data/Settings" finds Resources/Data/Settings.json as a text asset), and objects registered by code (object
/// templates, data records). A registered asset wins over a file of the same path. Paths are confined to the
/// resources folder; a path that leaves it is refused with an error.
/// </summary>
public static class Resources
{
    public const string FolderName = "Resources";

    private static readonly Dictionary<string, object> Registered = new(StringComparer.Ordinal);
    private static readonly AssetCache<(string Path, Type Type)> Cache = new();

    /// <summary>The folder the files are read from: the package folder's "Resources".</summary>
    public static string Root => Path.Combine(Application.StreamingAssetsPath, FolderName);

    /// <summary>Makes <paramref name="asset"/> loadable at <paramref name="path"/>, replacing an earlier registration.</summary>
    public static void Register(string path, object asset)
    {
        ArgumentNullException.ThrowIfNull(asset);
        string key = Normalise(path);
        if (!SafePath.TryCombine(Root, key, out _, out string error)) throw new ArgumentException(error, nameof(path));
        Registered[key] = asset;
    }

    public static bool Unregister(string path) => Registered.Remove(Normalise(path));

    /// <summary>The asset of type <typeparamref name="T"/> at <paramref name="path"/>, or null when there is none.</summary>
    public static T? Load<T>(string path) where T : class => Load(path, typeof(T)) as T;

    public static object? Load(string path, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        string key = Normalise(path);
        if (Registered.TryGetValue(key, out object? registered) && type.IsInstanceOfType(registered) && Usable(registered)) return registered;
        if (Cache.TryGet((key, type), out object? cached)) return cached;
        if (SafePath.Combine(Root, key) is not { } full) return null;
        object? asset = LoadFile(full, type);
        if (asset is not null) Cache.Add((key, type), asset);
        return asset;
    }

    /// <summary>Loads as <see cref="Load{T}"/> does, completing in the next frame.</summary>
    public static AssetRequest<T> LoadAsync<T>(string path) where T : class => new(() => Load<T>(path));

    /// <summary>
    /// Every asset of type <typeparamref name="T"/> at <paramref name="folder"/> or anywhere below it, ordered by
    /// path; the empty text means the whole resources folder.
    /// </summary>
    public static T[] LoadAll<T>(string folder) where T : class
    {
        string key = Normalise(folder);
        var found = new SortedDictionary<string, T>(StringComparer.Ordinal);
        foreach (var (path, asset) in Registered)
        {
            if (asset is T t && Usable(asset) && IsWithin(path, key)) found[path] = t;
        }
        string? dir = key.Length == 0 ? Root : SafePath.Combine(Root, key);
        if (dir is null) return [];
        if (key.Length > 0 && Load<T>(key) is { } single) found.TryAdd(key, single);
        if (Directory.Exists(dir))
        {
            var extensions = new HashSet<string>(AssetConverters.ExtensionsFor(typeof(T)), StringComparer.OrdinalIgnoreCase);
            foreach (string file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                if (!extensions.Contains(Path.GetExtension(file))) continue;
                string relative = Path.GetRelativePath(Root, file).Replace('\\', '/');
                string resourcePath = relative[..^Path.GetExtension(relative).Length];
                if (found.ContainsKey(resourcePath)) continue;
                if (Load<T>(resourcePath) is { } asset) found[resourcePath] = asset;
            }
        }
        return found.Values.ToArray();
    }

    /// <summary>Forgets a loaded asset; the next load of its path makes a new one. Registered assets stay.</summary>
    public static void Unload(object? asset)
    {
        if (asset is null) return;
        if (asset is GameObject or Component)
        {
            Debug.LogError("Unload may only be used on assets, not on scene objects.");
            return;
        }
        Cache.Remove(asset);
    }

    /// <summary>
    /// Forgets every loaded asset (of the resources and of the loaded bundles) that nothing else references any more
    /// and lets the memory go at once. Returns how many were dropped.
    /// </summary>
    public static int UnloadUnusedAssets()
    {
        Cache.Loosen();
        AssetBundle.LoosenCaches();
        AssetCache<string>.CollectGarbage();
        return Cache.DropUnused() + AssetBundle.DropUnusedFromCaches();
    }

    internal static int LoadedCount => Cache.Count;

    internal static void Reset()
    {
        Registered.Clear();
        Cache.Clear();
    }

    private static object? LoadFile(string full, Type type)
    {
        string name = Path.GetFileName(full);
        string ownExtension = Path.GetExtension(full);
        if (ownExtension.Length > 0 && File.Exists(full))
        {
            object? exact = Convert(full, ownExtension, Path.GetFileNameWithoutExtension(full), type);
            if (exact is not null) return exact;
        }
        foreach (string ext in AssetConverters.ExtensionsFor(type))
        {
            string file = full + ext;
            if (!File.Exists(file)) continue;
            object? asset = Convert(file, ext, name, type);
            if (asset is not null) return asset;
        }
        return null;
    }

    private static object? Convert(string file, string extension, string name, Type type)
    {
        byte[] bytes;
        try { bytes = File.ReadAllBytes(file); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Resource file {file} cannot be read: {e.Message}");
            return null;
        }
        return AssetConverters.Convert(type, extension, bytes, name);
    }

    private static bool IsWithin(string path, string folder) =>
        folder.Length == 0 || path == folder || path.StartsWith(folder + "/", StringComparison.Ordinal);

    private static bool Usable(object asset) => asset is not EngineObject { IsDestroyed: true };

    private static string Normalise(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        return path.Replace('\\', '/').Trim().TrimEnd('/');
    }
}

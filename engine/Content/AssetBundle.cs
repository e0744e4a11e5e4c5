namespace Engine;

/// <summary>
/// A loaded asset bundle (see <see cref="AssetBundleBuilder"/> for the file). Assets are found by name without
/// regard to case and made on first load; a second load of the same asset gives the same object. Several bundles
/// of one name may be loaded at once.
/// </summary>
public sealed class AssetBundle : EngineObject
{
    private static readonly List<AssetBundle> Loaded = new();

    private readonly Dictionary<string, BundleAsset> _assets;
    private readonly AssetCache<string> _made = new();

    private AssetBundle(BundleContents contents)
    {
        Name = contents.Name;
        Version = contents.Version;
        ContentHash = contents.ContentHash;
        _assets = contents.Assets.ToDictionary(a => a.Name, StringComparer.OrdinalIgnoreCase);
    }

    public uint Version { get; }

    /// <summary>The checked SHA-256 of the bundle's content, lower-case hex.</summary>
    public string ContentHash { get; }

    /// <summary>The bundles loaded and not unloaded, in load order.</summary>
    public static AssetBundle[] GetAllLoadedAssetBundles() => Loaded.ToArray();

    /// <summary>Loads a bundle file; null, with the reason logged, when it is missing, damaged or altered.</summary>
    public static AssetBundle? LoadFromFile(string path)
    {
        ArgumentNullException.ThrowIfNull(path);
        byte[] data;
        try { data = File.ReadAllBytes(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Debug.LogError($"AssetBundle {path} cannot be read: {e.Message}");
            return null;
        }
        return LoadFromBytes(data, path);
    }

    /// <summary>Loads a bundle from memory; null, with the reason logged, when it is damaged or altered.</summary>
    public static AssetBundle? LoadFromBytes(byte[] data, string source = "(memory)")
    {
        if (TryLoadFromBytes(data, out var bundle, out string error)) return bundle;
        Debug.LogError($"AssetBundle {source} refused: {error}");
        return null;
    }

    /// <summary>As <see cref="LoadFromBytes"/>, with the reason instead of a log line.</summary>
    public static bool TryLoadFromBytes(byte[] data, out AssetBundle? bundle, out string error)
    {
        bundle = null;
        if (data is null || data.Length == 0)
        {
            error = "no data";
            return false;
        }
        if (!BundleFormat.TryRead(data, out var contents, out error)) return false;
        bundle = Register(contents!);
        return true;
    }

    /// <summary><see cref="LoadFromFile"/>, completing in the next frame.</summary>
    public static AssetRequest<AssetBundle> LoadFromFileAsync(string path) => new(() => LoadFromFile(path));

    /// <summary>Whether the bundle holds an asset of that name.</summary>
    public bool Contains(string name) => !IsDestroyed && name is not null && _assets.ContainsKey(name);

    public string[] GetAllAssetNames() => IsDestroyed ? [] : _assets.Keys.ToArray();

    /// <summary>The asset as a <typeparamref name="T"/>; null when it is missing, of another class or unusable.</summary>
    public T? LoadAsset<T>(string name) where T : class => LoadAsset(name, typeof(T)) as T;

    public object? LoadAsset(string name, Type type)
    {
        ArgumentNullException.ThrowIfNull(type);
        if (IsDestroyed)
        {
            Debug.LogError($"AssetBundle {Name} was unloaded; {name} cannot be loaded from it.");
            return null;
        }
        if (name is null || !_assets.TryGetValue(name, out var asset)) return null;
        if (AssetConverters.TypeNamed(asset.TypeName) is not { } assetType)
        {
            Debug.LogError($"AssetBundle {Name}: asset {asset.Name} has the unknown type {asset.TypeName}.");
            return null;
        }
        if (!type.IsAssignableFrom(assetType)) return null;
        string key = asset.Name.ToLowerInvariant();
        if (_made.TryGet(key, out object? made)) return made;
        object? result = AssetConverters.Convert(assetType, Path.GetExtension(asset.File), asset.Bytes,
            Path.GetFileNameWithoutExtension(asset.Name), preferred: assetType);
        if (result is not null) _made.Add(key, result);
        return result;
    }

    /// <summary><see cref="LoadAsset{T}"/>, completing in the next frame.</summary>
    public AssetRequest<T> LoadAssetAsync<T>(string name) where T : class => new(() => LoadAsset<T>(name));

    /// <summary>
    /// Unloads the bundle. With <paramref name="unloadAllLoadedObjects"/> the assets made from it are destroyed too;
    /// otherwise they stay usable.
    /// </summary>
    public void Unload(bool unloadAllLoadedObjects)
    {
        if (IsDestroyed) return;
        if (unloadAllLoadedObjects)
        {
            foreach (var asset in _made.Assets.OfType<EngineObject>().ToList()) DestroyImmediate(asset);
        }
        _made.Clear();
        _assets.Clear();
        Loaded.Remove(this);
        IsDestroyed = true;
    }

    internal static void LoosenCaches()
    {
        foreach (var bundle in Loaded) bundle._made.Loosen();
    }

    internal static int DropUnusedFromCaches() => Loaded.Sum(b => b._made.DropUnused());

    internal static void Reset()
    {
        foreach (var bundle in Loaded.ToList()) bundle.Unload(false);
        Loaded.Clear();
    }

    private static AssetBundle Register(BundleContents contents)
    {
        var bundle = new AssetBundle(contents);
        Loaded.Add(bundle);
        return bundle;
    }
}

using System.Collections;
using Engine;

namespace Kovarin.Service;

/// <summary>
/// Loads asset bundles and resources and writes cached files into persistent data. At start-up it preloads
/// <see cref="_preloadBundles"/> one after another, then writes <see cref="_cacheAssets"/>, and only then is
/// ready. Every routine runs on the service's own object. Main thread only.
/// </summary>
public partial class LoaderService : Service<LoaderService>
{
    /// <summary>Raised with the file name after each write by <see cref="Save(byte[], string, bool)"/>.</summary>
    public event Action<string>? OnSaved;

    /// <summary>Set by the scene.</summary>
    internal RootURL _rootUrl = new(DevelopURL: "", ReleaseURL: "");

    /// <summary>Set by the scene.</summary>
    internal string _assetBundlePath = "Assets/AssetBundles";

    /// <summary>Set by the scene: the bundles to preload, in order.</summary>
    internal List<BundleResource> _preloadBundles = new();

    /// <summary>Set by the scene: the version stamp of every file <see cref="Save(byte[], string, bool)"/> writes.</summary>
    internal int _diskCacheVersion = 1;

    /// <summary>Set by the scene: what to write into persistent data at start-up.</summary>
    internal List<CacheAsset> _cacheAssets = new();

    private readonly List<AssetBundle> _assetBundles = new();

    /// <summary>The path prefix of the assets inside a bundle.</summary>
    public string OriginAssetPath => _assetBundlePath.ToLowerInvariant();

    protected override void InitService()
    {
    }

    protected override IEnumerator LoadService()
    {
        yield return PreloadBundles();
        Debug.Log("Preload bundles complete.");
        yield return WriteCacheAssets();
        IsReady = true;
    }

    /// <summary>Lets go of every asset nothing references any longer, and of the memory it held.</summary>
    public void Cleanup()
    {
        Debug.Log("Cleaning up ...");
        Resources.UnloadUnusedAssets();
    }

    /// <summary>Loads the resource of type <typeparamref name="T"/> at <paramref name="path"/>; null when missing or of another type.</summary>
    public void LoadFromResources<T>(string path, Action<T?> onComplete) where T : class =>
        StartCoroutine(WaitForAsset(Resources.LoadAsync<T>(path), onComplete));

    /// <summary>Loads the asset at <see cref="OriginAssetPath"/>/<paramref name="bundle"/>/<paramref name="path"/> from the registered bundle of that name.</summary>
    public void LoadFromBundle<T>(string path, string bundle, Action<T?> onComplete) where T : class
    {
        var loaded = _assetBundles.Find(b => b.Name == bundle);
        if (loaded is null)
        {
            Debug.LogError("Unable to find loaded AssetBundle: " + bundle);
            onComplete(null);
            return;
        }
        StartCoroutine(WaitForAsset(loaded.LoadAssetAsync<T>(OriginAssetPath + "/" + bundle + "/" + path), onComplete));
    }

    private static IEnumerator WaitForAsset<T>(AssetRequest<T> request, Action<T?> onComplete) where T : class
    {
        while (!request.IsDone) yield return null;
        onComplete(request.Asset);
    }

    /// <summary>Loads a bundle file and registers it; the callback gets its name, or the empty text on failure.</summary>
    public void LoadBundleFromFile(string path, Action<string> onComplete) => StartCoroutine(CoLoadBundleFromFile(path, onComplete));

    /// <summary>
    /// Loads the bundle at the web root + "/" + <paramref name="path"/> for <paramref name="version"/> (kept in the
    /// version cache) and registers it; the callback gets its name, or the empty text on failure.
    /// </summary>
    public void LoadBundleFromWeb(string path, uint version, Action<string> onComplete) =>
        StartCoroutine(CoLoadBundleFromWeb(path, version, onComplete));

    /// <summary>Registers a loaded bundle, replacing (and unloading, its objects kept) one of the same name.</summary>
    public string AddBundle(AssetBundle bundle)
    {
        ArgumentNullException.ThrowIfNull(bundle);
        if (HasBundle(bundle.Name)) UnloadBundle(bundle.Name, false);
        _assetBundles.Add(bundle);
        return bundle.Name;
    }

    public bool HasBundle(string bundle) => _assetBundles.Exists(b => b.Name == bundle);

    /// <summary>Unloads and unregisters the first registered bundle of that name; false when there is none.</summary>
    public bool UnloadBundle(string bundle, bool unloadLoadedObjects)
    {
        int index = _assetBundles.FindIndex(b => b.Name == bundle);
        if (index < 0) return false;
        var loaded = _assetBundles[index];
        _assetBundles.RemoveAt(index);
        loaded.Unload(unloadLoadedObjects);
        return true;
    }

    /// <summary>Unloads every registered bundle, the last registered first.</summary>
    public void UnloadAllBundles(bool unloadLoadedObjects)
    {
        for (int i = _assetBundles.Count - 1; i >= 0; i--) UnloadBundle(_assetBundles[i].Name, unloadLoadedObjects);
    }

    protected override void OnDestroy()
    {
        foreach (var bundle in _assetBundles)
        {
            if (!bundle.IsDestroyed) bundle.Unload(true);
        }
        _assetBundles.Clear();
    }

    private IEnumerator PreloadBundles()
    {
        foreach (var entry in _preloadBundles.ToList())
        {
            bool answered = false;
            void Answered(string _) => answered = true;
            switch (entry.Location)
            {
                case BundleResource.BundleLocation.PersistentDataPath:
                    LoadBundleFromFile(Application.PersistentDataPath + Path.DirectorySeparatorChar + entry.Path, Answered);
                    break;
                case BundleResource.BundleLocation.StreamingAssets:
                    LoadBundleFromFile(Application.StreamingAssetsPath + Path.DirectorySeparatorChar + entry.Path, Answered);
                    break;
                case BundleResource.BundleLocation.Web:
                    LoadBundleFromWeb(entry.Path, entry.Version, Answered);
                    break;
                default:
                    Debug.LogError("Unknown bundle location " + entry.Location + " for " + entry.Path);
                    answered = true;
                    break;
            }
            while (!answered) yield return null;
        }
    }

    private IEnumerator WriteCacheAssets()
    {
        if (_cacheAssets.Count == 0) yield break;
        var entries = _cacheAssets.ToList();
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            yield return null;
            var entry = entries[i];
            // A file of the current version stays as it is, so its asset need not be encoded again.
            if (HasSaved(entry.Filename)) continue;
            if (entry.Bytes is { } bytes) Save(bytes, entry.Filename, false);
        }
        Debug.Log("Assets cache complete.");
    }

    private IEnumerator CoLoadBundleFromFile(string path, Action<string> onComplete)
    {
        var request = AssetBundle.LoadFromFileAsync(path);
        while (!request.IsDone) yield return null;
        if (request.Asset is not { } bundle)
        {
            Debug.LogError("Attempted to load a AssetBundle, but it came back null!");
            onComplete(string.Empty);
            yield break;
        }
        onComplete(AddBundle(bundle));
    }

    private IEnumerator CoLoadBundleFromWeb(string path, uint version, Action<string> onComplete)
    {
        string url = WebUrl(path, out string? refusal);
        string? error = refusal;
        AssetBundle? bundle = null;
        if (refusal is null)
        {
            var download = AssetBundleDownload.Get(url, version).Send();
            while (!download.IsDone) yield return null;
            bundle = download.AssetBundle;
            error = download.Error ?? (bundle is null ? "No bundle came with the answer." : null);
        }
        if (error is not null || bundle is null)
        {
            Debug.LogError("Error when loading bundle from web at: " + url + " [" + version + "]");
            Debug.LogError(error ?? "No bundle came with the answer.");
            onComplete(string.Empty);
            yield break;
        }
        onComplete(AddBundle(bundle));
    }

    /// <summary>
    /// The web root + "/" + <paramref name="path"/>. Bundles and textures come only from an https root (plain
    /// http only from this machine); otherwise <paramref name="refusal"/> says why.
    /// </summary>
    private string WebUrl(string path, out string? refusal)
    {
        string root = _rootUrl.ReleaseURL.Trim();
        string url = root + "/" + path;
        bool allowed = Uri.TryCreate(root, UriKind.Absolute, out var uri)
            && (uri.Scheme == Uri.UriSchemeHttps || (uri.Scheme == Uri.UriSchemeHttp && uri.IsLoopback));
        refusal = allowed ? null : "The web root \"" + root + "\" is no https address.";
        return url;
    }
}

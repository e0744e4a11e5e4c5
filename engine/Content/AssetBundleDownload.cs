using System.Security.Cryptography;
using System.Text;

namespace Engine;

/// <summary>
/// An asset bundle fetched from a URL with a version. A copy of every bundle that passed its checks is kept in the
/// data folder per URL and version; asking again for the same version loads that copy without a transfer, and a
/// new version replaces the older copies. With an expected content hash a bundle of other content is refused.
/// </summary>
public sealed class AssetBundleDownload : CustomYieldInstruction
{
    public const string CacheFolderName = "BundleCache";

    private readonly string? _expectedHash;
    private ContentRequest? _request;
    private bool _done;

    private AssetBundleDownload(string url, uint version, string? expectedHash)
    {
        Url = url;
        Version = version;
        _expectedHash = expectedHash;
    }

    /// <summary>A download, not yet sent, of the bundle at <paramref name="url"/> for <paramref name="version"/>.</summary>
    public static AssetBundleDownload Get(string url, uint version, string? expectedContentHash = null)
    {
        ArgumentNullException.ThrowIfNull(url);
        return new AssetBundleDownload(url, version, expectedContentHash);
    }

    public string Url { get; }

    public uint Version { get; }

    public bool IsSent { get; private set; }

    /// <summary>True when the bundle came from the version cache, without a transfer.</summary>
    public bool FromCache { get; private set; }

    public bool IsDone
    {
        get
        {
            Poll();
            return _done;
        }
    }

    public float Progress => IsDone ? 1f : _request?.Progress ?? 0f;

    /// <summary>Null on success; the transfer's error text or the reason the bundle was refused.</summary>
    public string? Error { get; private set; }

    /// <summary>The loaded bundle once done; null on failure.</summary>
    public AssetBundle? AssetBundle { get; private set; }

    public override bool KeepWaiting => !IsDone;

    /// <summary>The folder holding the cached copies of one URL.</summary>
    public static string CacheFolderFor(string url)
    {
        byte[] key = SHA256.HashData(Encoding.UTF8.GetBytes(url));
        return Path.Combine(Application.PersistentDataPath, CacheFolderName, Convert.ToHexStringLower(key)[..32]);
    }

    public AssetBundleDownload Send()
    {
        if (IsSent) throw new InvalidOperationException($"The bundle download of {Url} was sent already.");
        IsSent = true;
        string cached = CachedFile;
        if (File.Exists(cached))
        {
            byte[]? bytes = null;
            string reason = string.Empty;
            try { bytes = File.ReadAllBytes(cached); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogWarning($"Cached bundle {cached} cannot be read: {e.Message}"); }
            if (bytes is not null && Accept(bytes, out reason))
            {
                FromCache = true;
                _done = true;
                return this;
            }
            if (bytes is not null) Debug.LogWarning($"Cached bundle {cached} is dropped: {reason}");
            TryDelete(cached);
        }
        _request = ContentRequest.Get(Url).Send();
        Poll();
        return this;
    }

    /// <summary>Stops a transfer that is still running.</summary>
    public void Abort()
    {
        if (_done || _request is null) return;
        _request.Abort();
        Poll();
    }

    private string CachedFile => Path.Combine(CacheFolderFor(Url), Version.ToString(System.Globalization.CultureInfo.InvariantCulture) + ".bundle");

    private void Poll()
    {
        if (_done || _request is null || !_request.IsDone) return;
        _done = true;
        if (_request.Error is { } error)
        {
            Error = error;
            return;
        }
        byte[] bytes = _request.Bytes ?? [];
        if (!Accept(bytes, out string reason))
        {
            Error = "The bundle was refused: " + reason;
            return;
        }
        StoreInCache(bytes);
    }

    private bool Accept(byte[] bytes, out string reason)
    {
        if (!AssetBundle.TryLoadFromBytes(bytes, out var bundle, out reason)) return false;
        if (_expectedHash is not null && !string.Equals(bundle!.ContentHash, _expectedHash, StringComparison.OrdinalIgnoreCase))
        {
            bundle.Unload(true);
            reason = "its content hash is not the expected one";
            return false;
        }
        AssetBundle = bundle;
        return true;
    }

    private void StoreInCache(byte[] bytes)
    {
        string file = CachedFile;
        try
        {
            SafeFile.WriteAtomic(file, bytes);
            foreach (string older in Directory.EnumerateFiles(Path.GetDirectoryName(file)!, "*.bundle"))
            {
                if (!string.Equals(older, file, StringComparison.Ordinal)) TryDelete(older);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogWarning($"Bundle {Url} could not be kept in the cache: {e.Message}");
        }
    }

    private static void TryDelete(string path)
    {
        try { File.Delete(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException) { }
    }
}

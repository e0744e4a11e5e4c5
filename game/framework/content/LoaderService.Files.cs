using System.Collections;
using Engine;
using Engine.Imaging;
using Engine.Rendering;

namespace Kovarin.Service;

public partial class LoaderService
{
    /// <summary>Downloads the texture at the web root + "/" + <paramref name="filename"/>; null on failure.</summary>
    public void LoadTextureFromWeb(string filename, Action<Texture2D?> onComplete) => StartCoroutine(CoLoadTextureFromWeb(filename, onComplete));

    /// <summary>
    /// Downloads a texture and saves it (always rewritten) under <paramref name="filename"/> as JPEG or PNG by
    /// its name; the callback gets the saved file's path, or the empty text.
    /// </summary>
    public void LoadAndSaveTextureFromWeb(string filename, Action<string> onComplete)
    {
        LoadTextureFromWeb(filename, texture =>
        {
            if (texture is null)
            {
                onComplete(string.Empty);
                return;
            }
            byte[] bytes;
            if (filename.Contains(".jpg") || filename.Contains(".jpeg")) bytes = texture.EncodeToJPG();
            else if (filename.Contains("png")) bytes = texture.EncodeToPNG();
            else
            {
                Debug.LogError("Unknown texture format, unable to save to disk!");
                onComplete(string.Empty);
                return;
            }
            onComplete(Save(bytes, filename, true));
        });
    }

    public void LoadTextureFromPersistent(string filename, Action<Texture2D?> onComplete) =>
        LoadTextureFromFile(Application.PersistentDataPath + Path.DirectorySeparatorChar + filename, onComplete);

    public void LoadTextureFromStreaming(string filename, Action<Texture2D?> onComplete) =>
        LoadTextureFromFile(Application.StreamingAssetsPath + Path.DirectorySeparatorChar + filename, onComplete);

    /// <summary>Reads a PNG or JPEG file into a new texture; null when the file is missing or no image.</summary>
    public void LoadTextureFromFile(string path, Action<Texture2D?> onComplete)
    {
        StartCoroutine(LoadBytesFromFile(path, bytes =>
        {
            if (bytes is null)
            {
                onComplete(null);
                return;
            }
            var texture = new Texture2D(2, 2) { Name = Path.GetFileNameWithoutExtension(path) };
            if (!ImageConversion.TryLoadImage(texture, bytes, out string error))
            {
                Debug.LogError("Unable to read the image " + path + ": " + error);
                onComplete(null);
                return;
            }
            onComplete(texture);
        }));
    }

    /// <summary>A routine that reads a whole file on a worker thread and delivers its bytes, or null.</summary>
    public IEnumerator LoadBytesFromFile(string path, Action<byte[]?> onComplete)
    {
        path = FormatPath(path);
        if (!File.Exists(path))
        {
            Debug.LogError("Unable to find file to load bytes: " + path);
            onComplete(null);
            yield break;
        }
        var read = new FileRead(path);
        new Thread(read.Run) { IsBackground = true, Name = "LoaderService file read" }.Start();
        while (!read.IsFinished) yield return null;
        if (read.Error is { } error) Debug.LogError("Unable to read file to load bytes: " + path + " (" + error + ")");
        onComplete(read.Bytes);
    }

    /// <summary>
    /// Writes a text asset from the resources into persistent data unless a file of the current version is
    /// there; the callback gets the file's path, or the empty text when the asset is missing.
    /// </summary>
    public void SaveFromResources(string path, string filenameToSave, Action<string> onComplete)
    {
        if (HasSaved(filenameToSave))
        {
            onComplete(GetSavedLocation(filenameToSave));
            return;
        }
        LoadFromResources<TextAsset>(path, asset => onComplete(Save(asset, filenameToSave, false)));
    }

    /// <summary>As <see cref="SaveFromResources"/>, with a text asset of a registered bundle.</summary>
    public void SaveFromBundle(string path, string bundle, string filenameToSave, Action<string> onComplete)
    {
        if (HasSaved(filenameToSave))
        {
            onComplete(GetSavedLocation(filenameToSave));
            return;
        }
        LoadFromBundle<TextAsset>(path, bundle, asset => onComplete(Save(asset, filenameToSave, false)));
    }

    public string Save(TextAsset? textAsset, string filenameToSave, bool overwrite)
    {
        if (textAsset is null)
        {
            Debug.LogError("Could not load TextAsset to save to disk!");
            return string.Empty;
        }
        return Save(textAsset.Bytes, filenameToSave, overwrite);
    }

    /// <summary>
    /// Writes <paramref name="bytes"/> to <paramref name="filenameToSave"/> under persistent data (a file of the
    /// current version stays unless <paramref name="overwrite"/>), stamps it with the cache version and raises
    /// <see cref="OnSaved"/>. Returns the file's path, or the empty text when it could not be written.
    /// </summary>
    public string Save(byte[] bytes, string filenameToSave, bool overwrite)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        string path = GetSavedLocation(filenameToSave);
        if (path.Length == 0)
        {
            Debug.LogError("Refused to save \"" + filenameToSave + "\": the name leaves the data folder.");
            return string.Empty;
        }
        if (!overwrite && HasSaved(filenameToSave)) return path;
        try
        {
            SafeFile.WriteAtomic(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Could not save " + path + ": " + e.Message);
            return string.Empty;
        }
        SaveCachedVersion(filenameToSave);
        if (OnSaved is { } handlers) SafeEvents.Invoke(handlers, filenameToSave);
        return path;
    }

    /// <summary>Whether the file is there and was written with the current cache version.</summary>
    public bool HasSaved(string filename)
    {
        string path = GetSavedLocation(filename);
        return path.Length > 0 && File.Exists(path) && IsVersionCached(filename);
    }

    public bool IsVersionCached(string filename) =>
        PlayerPrefs.HasKey(filename) && PlayerPrefs.GetInt(filename, _diskCacheVersion - 1) == _diskCacheVersion;

    /// <summary>The file's path under persistent data; the empty text for a name that would leave that folder.</summary>
    public string GetSavedLocation(string filename) =>
        SafePath.TryCombine(Application.PersistentDataPath, filename, out string full, out _) ? FormatPath(full) : string.Empty;

    /// <summary>The path with every '/' and '\' made the platform's separator.</summary>
    public string FormatPath(string path) =>
        path.Replace('/', Path.DirectorySeparatorChar).Replace('\\', Path.DirectorySeparatorChar);

    public void SaveCachedVersion(string filename)
    {
        PlayerPrefs.SetInt(filename, _diskCacheVersion);
        PlayerPrefs.Save();
    }

    public void ClearCachedVersion(string filename)
    {
        PlayerPrefs.DeleteKey(filename);
        PlayerPrefs.Save();
    }

    private IEnumerator CoLoadTextureFromWeb(string filename, Action<Texture2D?> onComplete)
    {
        string url = WebUrl(filename, out string? refusal);
        Debug.Log("Loading texture from web: " + url);
        if (refusal is not null)
        {
            Debug.LogError(refusal);
            onComplete(null);
            yield break;
        }
        using var request = ContentRequest.Get(url);
        yield return request.Send();
        if (request.Error is null && request.GetTexture() is { } texture)
        {
            yield return null;
            request.Dispose();
            onComplete(texture);
            yield break;
        }
        Debug.LogError(request.Error ?? "The answer from " + url + " is no PNG or JPEG image.");
        onComplete(null);
    }
}

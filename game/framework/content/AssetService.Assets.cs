using System.Collections;
using System.Text;
using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    private const float SpritePixelsPerUnit = 100f;
    private static readonly UTF8Encoding Utf8 = new(encoderShouldEmitUTF8Identifier: false);

    /// <summary>
    /// A texture, sprite or audio clip by local path: an asset of a loaded bundle wins, otherwise the content file
    /// is found (see <see cref="GetFile"/>) and converted. Other types give <see cref="ErrorType.InvalidType"/>.
    /// </summary>
    public void GetAsset<T>(string path, Action<T?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
        where T : class
    {
        string bundle = GetBundleWithAsset(path);
        if (bundle.Length > 0)
        {
            StartCoroutine(LoadAssetFromBundle(bundle, path, onComplete, onProgress));
            return;
        }
        if (typeof(T) == typeof(Texture2D)) GetTexture2D(path, (t, e, m) => onComplete(t as T, e, m), isBeingDownloaded, onProgress);
        else if (typeof(T) == typeof(Sprite)) GetSprite(path, (s, e, m) => onComplete(s as T, e, m), isBeingDownloaded, onProgress);
        else if (typeof(T) == typeof(AudioClip)) GetAudioClip(path, (c, e, m) => onComplete(c as T, e, m), isBeingDownloaded, onProgress);
        else onComplete(null, ErrorType.InvalidType, ERROR_InvalidType);
    }

    /// <summary>The name of the first loaded bundle holding an asset named <paramref name="path"/>; "" when none does.</summary>
    public static string GetBundleWithAsset(string path)
    {
        foreach (var bundle in AssetBundle.GetAllLoadedAssetBundles())
        {
            if (bundle.Contains(path)) return bundle.Name;
        }
        return string.Empty;
    }

    public IEnumerator LoadAssetFromBundle<T>(string bundleName, string path, Action<T?, ErrorType, string> onComplete, Action<float>? onProgress = null)
        where T : class
    {
        var bundle = AssetBundle.GetAllLoadedAssetBundles().FirstOrDefault(b => b.Name == bundleName && !b.IsDestroyed);
        if (bundle is null)
        {
            onComplete(null, ErrorType.CriticalFail, string.Empty);
            yield break;
        }
        var request = bundle.LoadAssetAsync<T>(path);
        while (!request.IsDone)
        {
            yield return null;
            if (onProgress is not null) onProgress(request.Progress);
        }
        T? asset = request.Asset;
        if (asset is null) onComplete(null, ErrorType.BadFile, ERROR_BadFile);
        else onComplete(asset, ErrorType.None, string.Empty);
    }

    /// <summary>A texture from a content file; the default texture, with the error, when it cannot be had.</summary>
    public void GetTexture2D(string path, Action<Texture2D, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null) =>
        StartCoroutine(GetFile(path, (f, e, m) => LoadTexture2DFromFile(f, e, m, onComplete), isBeingDownloaded, onProgress));

    /// <summary>A texture from a full URL, neither looked up nor cached.</summary>
    public void GetTexture2DFromURL(string path, Action<Texture2D?, ErrorType, string> onComplete, Action<float>? onProgress = null)
    {
        if (!IsConnected)
        {
            onComplete(null, ErrorType.BadFileNoInternet, ERROR_BadFileNoInternet + path);
            return;
        }
        StartCoroutine(LoadFileAsWWW(path, (f, e, m) =>
        {
            if (f is null || e != ErrorType.None) SafeEvents.Invoke(Evt_FileDownload_Failed, path, m);
            LoadTexture2DFromFile(f, e, m, onComplete);
        }, onProgress));
    }

    /// <summary>
    /// The texture decoded from a loaded file (clamped, bilinear), with the load's error; otherwise, or when the
    /// file holds no image, the default texture with the error and an error log.
    /// </summary>
    public void LoadTexture2DFromFile(ContentRequest? file, ErrorType error, string errorMsg, Action<Texture2D, ErrorType, string> onComplete)
    {
        if (file is not null && error is ErrorType.None or ErrorType.InsufficientDiskSpace)
        {
            if (file.GetTexture() is { } texture)
            {
                texture.WrapMode = TextureWrapMode.Clamp;
                texture.FilterMode = FilterMode.Bilinear;
                onComplete(texture, error, errorMsg);
                return;
            }
            error = ErrorType.BadFile;
            errorMsg = ERROR_BadFile + file.Url;
        }
        Debug.LogError("Unable to get texture [" + error + "][" + errorMsg + "], returning default");
        onComplete(DefaultTexture, error, errorMsg);
    }

    /// <summary>A sprite over the whole texture of a content file (centred pivot, 100 pixels per unit).</summary>
    public void GetSprite(string path, Action<Sprite, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null) =>
        GetTexture2D(path, (texture, e, m) => onComplete(SpriteOver(texture), e, m), isBeingDownloaded, onProgress);

    /// <summary>An audio clip decoded from a content file; none, with the error, when it cannot be had.</summary>
    public void GetAudioClip(string path, Action<AudioClip?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null) =>
        StartCoroutine(GetFile(path, (f, e, m) =>
        {
            if (f is null || e is not (ErrorType.None or ErrorType.InsufficientDiskSpace))
            {
                onComplete(null, e, m);
                return;
            }
            if (f.GetAudioData() is not { } audio)
            {
                onComplete(null, ErrorType.BadFile, ERROR_BadFile + f.Url);
                return;
            }
            onComplete(AudioClip.FromAudio(audio.Name, audio), e, m);
        }, isBeingDownloaded, onProgress));

    /// <summary>A content file's UTF-8 text without its byte order mark; null when there is no file.</summary>
    public IEnumerator GetFileText(string localPath, Action<string?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
    {
        ContentRequest? file = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return GetFile(localPath, (f, e, m) => (file, error, message) = (f, e, m), isBeingDownloaded, onProgress);
        onComplete(file?.Bytes is { } bytes ? DecodeText(bytes) : null, error, message);
    }

    private static string DecodeText(byte[] bytes)
    {
        ReadOnlySpan<byte> span = bytes;
        if (span.StartsWith((ReadOnlySpan<byte>)[0xEF, 0xBB, 0xBF])) span = span[3..];
        return Utf8.GetString(span);
    }

    private static Sprite SpriteOver(Texture2D texture) => Sprite.FromTexture(texture.Name, texture, SpritePixelsPerUnit);
}

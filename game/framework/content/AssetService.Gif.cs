/*
 * Turns a GIF into one texture per frame along one of two roads: decoding the file on each call,
 * or rebuilding the frames from a cache file holding an earlier decode. Each step is a coroutine
 * that hands its result to a callback; the callers store that in captured locals and read them
 * once the yielded step has ended. Both roads share the same decode step, but only the cached road
 * keeps the decoded record and writes it beside the GIF's path for the next load.
 */
using System.Collections;
using Engine;
using Engine.Rendering;

namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>
    /// Loads the GIF at local <paramref name="path"/> as one texture per frame; with <paramref name="uncompressed"/>
    /// through its decoded-GIF cache file (path + ".kovarin"), made on the first load.
    /// </summary>
    public void GetGifTextures(string path, bool uncompressed, Action<Texture2D[]?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
    {
        if (uncompressed)
        {
            StartCoroutine(GetUncompressedGifTextures(path, onComplete, isBeingDownloaded, onProgress));
            return;
        }
        StartCoroutine(GetGifFromFile(path, onComplete, isBeingDownloaded, onProgress));
    }

    /// <summary>
    /// The cached road: a cache file in persistent data or in the package is read without decoding; otherwise
    /// the GIF is decoded and the cache file written. A cache file that cannot be read is replaced by decoding.
    /// </summary>
    public IEnumerator GetUncompressedGifTextures(string path, Action<Texture2D[]?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
    {
        // The suffix is added after the GIF's own extension: "/a/b.gif" is cached as
        // "/a/b.gif.kovarin".
        string cachePath = path + UncompressedGIFExtension;
        bool answered = false;
        string? answer = null;
        // An empty answer is a valid result meaning no cache file, so the separate flag, not the
        // path, ends the wait. With downloadIfNotFound false, a missing cache file leads to
        // decoding instead of a download.
        StartCoroutine(GetFilePath(cachePath, a => (answer, answered) = (a, true), forNative: false, downloadIfNotFound: false));
        while (!answered) yield return null;

        if (!string.IsNullOrEmpty(answer))
        {
            if (isBeingDownloaded is not null) isBeingDownloaded(false);
            ContentRequest? cacheFile = null;
            ErrorType cacheError = ErrorType.None;
            string cacheMessage = string.Empty;
            yield return LoadFileAsWWW(answer, (f, e, m) => (cacheFile, cacheError, cacheMessage) = (f, e, m), onProgress);
            // A cache file that was found but fails to load ends the call with that error. Only
            // one that loads and is then refused for its content goes on to decoding below.
            if (cacheFile is null || cacheError != ErrorType.None)
            {
                onComplete(null, cacheError, cacheMessage);
                SafeEvents.Invoke(Evt_FileLoad_Failed, answer, cacheMessage);
                yield break;
            }
            Texture2D[]? cached = null;
            yield return LoadUncompressedGIF(cacheFile.Bytes, t => cached = t);
            if (cached is not null)
            {
                onComplete(cached, ErrorType.None, string.Empty);
                yield break;
            }
            Debug.LogWarning("Decoded GIF " + answer + " is unusable; decoding " + path + " again");
        }

        ContentRequest? file = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return GetFile(path, (f, e, m) => (file, error, message) = (f, e, m), isBeingDownloaded, onProgress);
        // Only a missing file stops here. A file that comes with an error code is still decoded,
        // and the code is passed on with the textures at the end.
        if (file is null)
        {
            onComplete(null, error, message);
            yield break;
        }
        Texture2D[]? textures = null;
        UncompressedGIF? record = null;
        ErrorType decodeError = ErrorType.None;
        string decodeMessage = string.Empty;
        yield return DecodeGifFile(file, (t, r, e, m) => (textures, record, decodeError, decodeMessage) = (t, r, e, m));
        if (textures is null || record is null || decodeError != ErrorType.None)
        {
            onComplete(null, decodeError, decodeMessage);
            yield break;
        }
        // Saving comes before the callback but cannot change its result: a full disk or a
        // file-system error is only logged.
        SaveUncompressedGIF(record, cachePath);
        onComplete(textures, error, message);
    }

    /// <summary>Decodes a loaded GIF file; a failure is also raised as <see cref="Evt_FileLoad_Failed"/>.</summary>
    public void GetCompressedGifTextures(ContentRequest file, Action<Texture2D[]?, UncompressedGIF?, ErrorType, string> onComplete) =>
        StartCoroutine(DecodeGifFile(file, onComplete));

    /// <summary>Rebuilds the textures from a cache file's bytes; null when there are none or they cannot be read.</summary>
    public IEnumerator LoadUncompressedGIF(byte[]? bytes, Action<Texture2D[]?> onComplete)
    {
        if (bytes is null)
        {
            onComplete(null);
            yield break;
        }
        UncompressedGIF? record;
        try
        {
            // A refusal is thrown so that it shares one handler with an InvalidDataException from
            // building the color table. The texture step stays outside the try because C# forbids
            // yield return in a try block that has a catch.
            if (!UncompressedGifFormat.TryRead(bytes, out record, out string reason)) throw new InvalidDataException(reason);
            record!.BuildColorTable();
        }
        catch (InvalidDataException e)
        {
            Debug.LogError("Decoded GIF refused: " + e.Message);
            onComplete(null);
            yield break;
        }
        yield return GifDecoder.GetGIFTextures(record, onComplete);
    }

    /// <summary>Writes a decoded GIF's cache file at local <paramref name="path"/>; a failure only costs the next load a decode.</summary>
    public void SaveUncompressedGIF(UncompressedGIF gif, string path)
    {
        gif.BuildRGBATables();
        byte[] bytes = UncompressedGifFormat.Write(gif);
        try
        {
            // Lack of space comes back as a return value, while other write failures arrive as
            // exceptions, so each needs its own handling.
            if (WriteFile(LocalPath.Join(WritePath, path), bytes) == ErrorType.InsufficientDiskSpace)
                Debug.Log("Couldn't save uncompressed GIF " + ERROR_InsufficientDiskSpace);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Couldn't save uncompressed GIF " + path + ": " + e.Message);
        }
    }

    private IEnumerator GetGifFromFile(string path, Action<Texture2D[]?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded, Action<float>? onProgress)
    {
        ContentRequest? file = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return GetFile(path, (f, e, m) => (file, error, message) = (f, e, m), isBeingDownloaded, onProgress);
        // InsufficientDiskSpace is let through when a file came with it, since its bytes can still
        // be decoded.
        if (file is null || error is not (ErrorType.None or ErrorType.InsufficientDiskSpace))
        {
            onComplete(null, error, message);
            yield break;
        }
        yield return DecodeGifFile(file, (t, _, e, m) =>
        {
            // On success the caller gets the load's code, so InsufficientDiskSpace can accompany
            // valid textures; on failure it gets the decoder's.
            if (t is not null) onComplete(t, error, message);
            else onComplete(null, e, m);
        });
    }

    private IEnumerator DecodeGifFile(ContentRequest file, Action<Texture2D[]?, UncompressedGIF?, ErrorType, string> onComplete)
    {
        // Null bytes become an empty array, so the decoder always receives an array.
        yield return GifDecoder.Co_GetGIFTextures(this, file.Bytes ?? [], (textures, record, error, message) =>
        {
            // Success is judged by the code alone, which is why callers also check the textures
            // for null.
            if (error == ErrorType.None)
            {
                onComplete(textures, record, ErrorType.None, message);
                return;
            }
            // The callback runs before the event, so the requester learns of the failure ahead of
            // the event's listeners.
            onComplete(null, null, error, message);
            SafeEvents.Invoke(Evt_FileLoad_Failed, file.Url, error + " " + message);
        });
    }
}

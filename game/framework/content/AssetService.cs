using Engine;
using Engine.Rendering;
using Kovarin.Native;

namespace Kovarin.Service.AssetService;

/// <summary>
/// The one entry point for content files. A file lives in persistent data (writable), in the package shipped
/// with the application (read-only), or on the content server; files are named by local paths ("/" + folders
/// + name). Loading operations report through <see cref="ErrorType"/>; every routine runs on this component.
/// </summary>
public partial class AssetService : Service<AssetService>
{
    public const string FileSystemPrefix = "file:///";
    public const bool IsiOS = false;
    public const string UncompressedGIFExtension = ".kovarin";
    public const float ProgressMeasureIncrements = 1.0f;
    public const float DownloadTimeoutDataFiles = 10.0f;
    public const float JsonReadTimeout = 2.0f;

    public const string ERROR_None = "";
    public const string ERROR_NoInternet = "No Internet, using cached data files";
    public const string ERROR_BadJson = "Couldn't Read JSON at ";
    public const string ERROR_JsonReadTimeOut = "Timed out reading JSON at ";
    public const string ERROR_BadFile = "Couldn't Open File at ";
    public const string ERROR_BadFileNoInternet = "Couldn't get file from server - No Internet";
    public const string ERROR_Timeout = "Connection Timed Out";
    public const string ERROR_InsufficientDiskSpace = "Not Enough DiskSpace to save ";
    public const string ERROR_UnhandledCompressionFormat = "This file compression format is not supported";
    public const string ERROR_DataVersionMismatch = "The app version does not match the data version";
    public const string ERROR_InvalidType = "This file type is not supported";

    private const int WriteChunkBytes = 32768;

    /// <summary>Base URL of the content server, ending in "/". Local paths are appended to it as they are.</summary>
    public static string ServerPath { get; set; } = "http://127.0.0.1:8080/content/";

    private DownloadManager _downloadManager = new();

    public event Action<string> Evt_FileDownload_Started = delegate { };
    public event Action<string> Evt_FileDownload_Finished = delegate { };
    public event Action<string, string> Evt_FileDownload_Failed = delegate { };
    public event Action<string> Evt_FileLoad_Started = delegate { };
    public event Action<string> Evt_FileLoad_Finished = delegate { };
    public event Action<string, string> Evt_FileLoad_Failed = delegate { };
    public event Action<string> Evt_FileWrite_Failed = delegate { };

    /// <summary>The persistent-data folder, without a trailing separator.</summary>
    public string WritePath => Path.TrimEndingDirectorySeparator(Application.PersistentDataPath);

    /// <summary>The persistent-data folder as a "file:///" URL.</summary>
    public string BasePath => FileSystemPrefix + WritePath;

    /// <summary>The folder of the files shipped in the package.</summary>
    public string JARPath => Path.TrimEndingDirectorySeparator(Application.StreamingAssetsPath);

    public string TempPath => Path.TrimEndingDirectorySeparator(Application.TemporaryCachePath);

    /// <summary>Whether the network is reachable, by carrier data or by local network.</summary>
    public static bool IsConnected => NetworkStatus.InternetReachability != NetworkReachability.NotReachable;

    /// <summary>A new 2 x 2 opaque black texture on every read; stands in for a texture that failed to load.</summary>
    public static Texture2D DefaultTexture
    {
        get
        {
            var texture = new Texture2D(2, 2);
            var black = new Color32(0, 0, 0, 255);
            texture.SetPixels32([black, black, black, black]);
            texture.Apply();
            return texture;
        }
    }

    internal DownloadManager Downloads => _downloadManager;

    protected override void InitService() => _downloadManager = new DownloadManager();

    /// <summary>The message of the error table; the empty text for codes without one.</summary>
    public static string GetErrorMessage(ErrorType type) => type switch
    {
        ErrorType.NoInternet => ERROR_NoInternet,
        ErrorType.BadJSON => ERROR_BadJson,
        ErrorType.JSONReadTimeout => ERROR_JsonReadTimeOut,
        ErrorType.BadFile => ERROR_BadFile,
        ErrorType.BadFileNoInternet => ERROR_BadFileNoInternet,
        ErrorType.ConnectionTimedOut => ERROR_Timeout,
        ErrorType.InsufficientDiskSpace => ERROR_InsufficientDiskSpace,
        ErrorType.UnhandledCompressionFormat => ERROR_UnhandledCompressionFormat,
        ErrorType.DataVersionMismatch => ERROR_DataVersionMismatch,
        ErrorType.InvalidType => ERROR_InvalidType,
        _ => string.Empty,
    };

    /// <summary>Unloads every asset nothing references any more and reclaims the memory at once.</summary>
    public static void CleanUpResources() => Resources.UnloadUnusedAssets();

    /// <summary>
    /// Writes <paramref name="contents"/> to <paramref name="absolutePath"/>, creating its folders, once the plug-in
    /// reports room for it; without room raises <see cref="Evt_FileWrite_Failed"/> and writes nothing. The file is
    /// replaced only once the new one is complete, so a failed write leaves an earlier file as it was. Failures
    /// of the file system reach the caller.
    /// </summary>
    public ErrorType WriteFile(string absolutePath, byte[] contents)
    {
        ArgumentNullException.ThrowIfNull(absolutePath);
        ArgumentNullException.ThrowIfNull(contents);
        if (!NativeShare.IsSpaceAvailable(contents.Length))
        {
            SafeEvents.Invoke(Evt_FileWrite_Failed, absolutePath);
            return ErrorType.InsufficientDiskSpace;
        }
        SafeFile.WriteAtomic(absolutePath, stream =>
        {
            for (int offset = 0; offset < contents.Length; offset += WriteChunkBytes)
                stream.Write(contents, offset, Math.Min(WriteChunkBytes, contents.Length - offset));
        });
        return ErrorType.None;
    }

    /// <summary>Writes a file at a local path in persistent data.</summary>
    public ErrorType SaveFile(string localPath, byte[] data) => WriteFile(PersistentPath(localPath), data);

    public ErrorType SaveFileToPersistentData(string localPath, byte[] bytes) => SaveFile(localPath, bytes);

    /// <summary>Writes <see cref="TempPath"/> + "/" + <paramref name="path"/>; its absolute path, or null when it was not written.</summary>
    public string? WriteFileToTempPath(string path, byte[] bytes)
    {
        string absolute = TempPath + "/" + path;
        if (!LocalPath.TryJoin(TempPath, "/" + path.TrimStart('/'), false, out _, out string error))
        {
            Debug.LogError(error);
            return null;
        }
        Debug.Log("Writing to tempPath : " + absolute);
        return WriteFile(absolute, bytes) == ErrorType.None ? absolute : null;
    }

    /// <summary>As <see cref="WriteFileToTempPath(string, byte[])"/> with a loaded file's bytes; null without one.</summary>
    public string? WriteFileToTempPath(string path, ContentRequest? file) =>
        file?.Bytes is { } bytes ? WriteFileToTempPath(path, bytes) : null;

    public bool IsFileInPersistentData(string fileLocation)
    {
        if (!LocalPath.TryJoin(WritePath, fileLocation, false, out string full, out string error))
        {
            Debug.LogError(error);
            return false;
        }
        return File.Exists(full);
    }

    public void DeleteFileFromPersistentData(string localPath) => File.Delete(PersistentPath(localPath));

    public void DeleteFolderFromPersistentData(string localPath) => Directory.Delete(PersistentPath(localPath), recursive: true);

    /// <summary>The names (without folder) of the files directly in that folder.</summary>
    public static string[] GetFilesAtPath(string absolutePath) =>
        Directory.GetFiles(absolutePath, "*.*").Select(Path.GetFileName).ToArray()!;

    public string[] GetFilesAtPersistentDataPath(string localPath) => GetFilesAtPath(LocalPath.Join(WritePath, localPath, allowRoot: true));

    public string[] GetFilesAtJARPath(string localPath) => GetFilesAtPath(LocalPath.Join(JARPath, localPath, allowRoot: true));

    /// <summary>The file-system path of a local path in persistent data; a path that would leave it throws.</summary>
    private string PersistentPath(string localPath) => LocalPath.Join(WritePath, localPath);
}

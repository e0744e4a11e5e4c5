using System.Collections;
using Engine;

namespace Kovarin.Service.AssetService;

public partial class AssetService
{
    /// <summary>
    /// Loads one URL or absolute path. Concurrent requesters of the same location share one transfer and receive
    /// the same handle. A transfer that shows no new progress for <see cref="DownloadTimeoutDataFiles"/> seconds of
    /// unscaled frame time ends with <see cref="ErrorType.ConnectionTimedOut"/>; one that keeps progressing is
    /// waited for.
    /// </summary>
    public IEnumerator LoadFileAsWWW(string absolutePath, Action<ContentRequest?, ErrorType, string> onComplete, Action<float>? onProgress = null)
    {
        if (_downloadManager.IsFileLoading(absolutePath))
        {
            yield return WaitForFileToBeLoaded(absolutePath, onComplete, onProgress);
            yield break;
        }
        float timeOut = 0f;
        _downloadManager.StartedLoadingFile(absolutePath);
        var request = ContentRequest.Get(absolutePath).Send();
        float lastProgressMeasure = 0f;
        while (!request.IsDone)
        {
            float progress = request.Progress;
            if (onProgress is not null)
            {
                Guard(() => onProgress(progress));
                _downloadManager.OnFileLoadingProgress(absolutePath, progress);
            }
            if (progress > lastProgressMeasure)
            {
                lastProgressMeasure = progress;
                timeOut = 0f;
                yield return null;
                continue;
            }
            timeOut += Time.UnscaledDeltaTime;
            if (timeOut > DownloadTimeoutDataFiles) break;
            yield return null;
        }

        ContentRequest? handle = null;
        ErrorType error;
        string message;
        if (timeOut > DownloadTimeoutDataFiles)
        {
            error = ErrorType.ConnectionTimedOut;
            message = ERROR_Timeout + absolutePath;
            Debug.LogWarning(message);
            request.Dispose();
        }
        else if (request.Error is { } failure)
        {
            error = ErrorType.BadFile;
            message = ERROR_BadFile + absolutePath + " [" + failure + "]";
            Debug.LogWarning(message);
        }
        else
        {
            if (onProgress is not null) Guard(() => onProgress(1f));
            error = ErrorType.None;
            message = string.Empty;
            handle = request;
        }
        Guard(() => onComplete(handle, error, message));
        _downloadManager.OnFileFinishedLoading(absolutePath, handle, error, message);
    }

    /// <summary>Waits for the load of <paramref name="absolutePath"/> that is already in progress and hands on its result.</summary>
    public IEnumerator WaitForFileToBeLoaded(string absolutePath, Action<ContentRequest?, ErrorType, string> onComplete, Action<float>? onProgress = null)
    {
        bool finished = false;
        ContentRequest? file = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        _downloadManager.AddFileLoadListeners(absolutePath, (f, e, m) =>
        {
            file = f;
            error = e;
            message = m;
            finished = true;
        }, onProgress);
        while (!finished) yield return null;
        onComplete(file, error, message);
    }

    /// <summary>
    /// Finds a local path in persistent data, then in the package, then on the content server. A downloaded
    /// file is stored under the same local path in persistent data (the content cache) and read from there
    /// afterwards.
    /// </summary>
    public IEnumerator GetFile(string path, Action<ContentRequest?, ErrorType, string> onComplete, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
    {
        if (!LocalPath.IsSafe(path, out string refusal))
        {
            string refused = ERROR_BadFile + path + " [" + refusal + "]";
            Debug.LogError(refused);
            onComplete(null, ErrorType.BadFile, refused);
            yield break;
        }
        string finalPath;
        bool needToDownloadFile = false;
        if (IsFileInPersistentData(path))
        {
            finalPath = BasePath + path;
        }
        else
        {
            ContentRequest? packaged = null;
            yield return LoadFileAsWWW(JARPath + path, (f, _, _) => packaged = f);
            if (packaged is not null)
            {
                onComplete(packaged, ErrorType.None, string.Empty);
                yield break;
            }
            finalPath = ServerPath + path;
            needToDownloadFile = true;
            if (!IsConnected)
            {
                SafeEvents.Invoke(Evt_FileDownload_Failed, finalPath, ERROR_BadFileNoInternet);
                onComplete(null, ErrorType.BadFileNoInternet, ERROR_BadFileNoInternet + finalPath);
                yield break;
            }
        }

        if (needToDownloadFile)
        {
            SafeEvents.Invoke(Evt_FileDownload_Started, finalPath);
            if (isBeingDownloaded is not null) Guard(() => isBeingDownloaded(true));
        }
        else
        {
            SafeEvents.Invoke(Evt_FileLoad_Started, finalPath);
        }

        ContentRequest? file = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return LoadFileAsWWW(finalPath, (f, e, m) => (file, error, message) = (f, e, m), onProgress);

        if (file is null || error != ErrorType.None)
        {
            if (needToDownloadFile) SafeEvents.Invoke(Evt_FileDownload_Failed, finalPath, message);
            else SafeEvents.Invoke(Evt_FileLoad_Failed, finalPath, message);
        }
        else if (needToDownloadFile)
        {
            error = StoreInCache(path, file.Bytes ?? []);
            if (error == ErrorType.InsufficientDiskSpace) message = ERROR_InsufficientDiskSpace;
            SafeEvents.Invoke(Evt_FileDownload_Finished, finalPath);
        }
        else
        {
            SafeEvents.Invoke(Evt_FileLoad_Finished, finalPath);
        }
        onComplete(file, error, message);
    }

    /// <summary>
    /// A path or URL under which the file can be opened, or null. With <paramref name="forNative"/> it is a plain
    /// file path (a packaged file is copied to the temporary-cache folder); otherwise it may be a "file:///" URL
    /// or a package location.
    /// </summary>
    public IEnumerator GetFilePath(string path, Action<string?> onComplete, bool forNative, bool downloadIfNotFound, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
    {
        if (!LocalPath.IsSafe(path, out string refusal))
        {
            Debug.LogError(refusal);
            onComplete(null);
            yield break;
        }
        if (IsFileInPersistentData(path))
        {
            onComplete((forNative ? WritePath : BasePath) + path);
            yield break;
        }
        bool inPackage = false;
        yield return CheckJARForFile(path, found => inPackage = found);
        if (inPackage && forNative)
        {
            ContentRequest? file = null;
            yield return GetFile(path, (f, _, _) => file = f);
            string? copy = null;
            try { copy = WriteFileToTempPath(path, file); }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException) { Debug.LogException(e); }
            onComplete(copy);
        }
        else if (inPackage)
        {
            onComplete(JARPath + path);
        }
        else if (downloadIfNotFound)
        {
            StartCoroutine(GetFile(path, (f, e, _) =>
                onComplete(f is not null && e == ErrorType.None ? (forNative ? WritePath : BasePath) + path : null),
                isBeingDownloaded, onProgress));
        }
        else
        {
            onComplete(null);
        }
    }

    /// <summary>Whether the package holds the file at that local path.</summary>
    public IEnumerator CheckJARForFile(string path, Action<bool> onComplete)
    {
        if (!LocalPath.IsSafe(path, out string refusal))
        {
            Debug.LogError(refusal);
            onComplete(false);
            yield break;
        }
        using var request = ContentRequest.Get(JARPath + path).Send();
        while (!request.IsDone) yield return null;
        onComplete(request.Error is null);
    }

    /// <summary>Copies a packaged file to the same local path in persistent data.</summary>
    public IEnumerator CopyJARFileToPersistentData(string path, Action<ErrorType, string> onComplete)
    {
        if (!LocalPath.IsSafe(path, out string refusal))
        {
            onComplete(ErrorType.BadFile, ERROR_BadFile + path + " [" + refusal + "]");
            yield break;
        }
        ContentRequest? file = null;
        ErrorType error = ErrorType.None;
        string message = string.Empty;
        yield return LoadFileAsWWW(JARPath + path, (f, e, m) => (file, error, message) = (f, e, m));
        if (file is not null && error == ErrorType.None)
        {
            error = WriteFile(LocalPath.Join(WritePath, path), file.Bytes ?? []);
            message = error == ErrorType.InsufficientDiskSpace ? ERROR_InsufficientDiskSpace : string.Empty;
        }
        onComplete(error, message);
    }

    /// <summary>A packaged video's path relative to the package, else what <see cref="GetFilePath"/> gives.</summary>
    public void GetVideoPathForPlayFullScreenMovie(string localPath, Action<string?> onComplete, bool downloadIfNotfound, Action<bool>? isBeingDownloaded = null, Action<float>? onProgress = null)
    {
        StartCoroutine(CheckJARForFile(localPath, inPackage =>
        {
            if (inPackage) onComplete(localPath[1..]);
            else StartCoroutine(GetFilePath(localPath, onComplete, false, downloadIfNotfound, isBeingDownloaded, onProgress));
        }));
    }

    /// <summary>
    /// Loads several URLs or paths at once; completes when all are done or as soon as one has failed (the others
    /// go on and fill their entries later), with the mean progress reported each frame.
    /// </summary>
    public IEnumerator DownloadFileGroup(string[] paths, Action<float>? onProgress, Action<ErrorWrapper<ContentRequest>[], ErrorType, string> onComplete)
    {
        var fileGroup = new ErrorWrapper<ContentRequest>[paths.Length];
        var fileGroupStatus = new DownloadStatus[paths.Length];
        var fileGroupProgress = new float[paths.Length];
        for (int i = 0; i < paths.Length; i++)
        {
            int index = i;
            fileGroup[index] = new ErrorWrapper<ContentRequest>();
            fileGroupStatus[index] = DownloadStatus.Downloading;
            StartCoroutine(LoadFileAsWWW(paths[index], (f, e, m) =>
            {
                fileGroup[index].AssignContent(f, e, m);
                fileGroupStatus[index] = fileGroup[index].Failed() ? DownloadStatus.Failed : DownloadStatus.Complete;
            }, p => fileGroupProgress[index] = p));
        }
        yield return null;
        while (true)
        {
            bool allDone = true;
            ErrorWrapper<ContentRequest>? downloadFailed = null;
            for (int i = 0; i < paths.Length; i++)
            {
                if (fileGroupStatus[i] == DownloadStatus.Downloading) allDone = false;
                else if (fileGroupStatus[i] == DownloadStatus.Failed)
                {
                    downloadFailed = fileGroup[i];
                    break;
                }
            }
            if (onProgress is not null) onProgress(paths.Length == 0 ? 0f : fileGroupProgress.Average());
            if (allDone || downloadFailed is not null)
            {
                onComplete(fileGroup, downloadFailed?.Error ?? ErrorType.None, downloadFailed?.ErrorMsg ?? string.Empty);
                yield break;
            }
            yield return null;
        }
    }

    /// <summary>One GET of <paramref name="url"/> with request headers, a transfer of its own.</summary>
    public void WWWRequest(string url, Action<WWWResponse> onComplete, Dictionary<string, string>? headers = null) =>
        StartCoroutine(WWWRequest_Co(url, onComplete, headers));

    public IEnumerator WWWRequest_Co(string url, Action<WWWResponse> onComplete, Dictionary<string, string>? headers = null)
    {
        var request = ContentRequest.Get(url);
        var response = new WWWResponse();
        try
        {
            foreach (var (name, value) in headers ?? []) request.SetRequestHeader(name, value);
        }
        catch (ArgumentException e)
        {
            response.Error = ErrorType.BadFile;
            response.ErrorMsg = ERROR_BadFile + url + " [" + e.Message + "]";
            onComplete(response);
            yield break;
        }
        request.Send();
        float timeOut = 0f;
        float lastProgressMeasure = 0f;
        while (!request.IsDone)
        {
            float progress = request.Progress;
            if (progress > lastProgressMeasure)
            {
                lastProgressMeasure = progress;
                timeOut = 0f;
            }
            else
            {
                timeOut += Time.UnscaledDeltaTime;
                if (timeOut > DownloadTimeoutDataFiles) break;
            }
            yield return null;
        }
        if (timeOut > DownloadTimeoutDataFiles)
        {
            request.Dispose();
            response.Error = ErrorType.ConnectionTimedOut;
            response.ErrorMsg = ERROR_Timeout + url;
        }
        else
        {
            if (request.Error is { } failure)
            {
                response.Error = ErrorType.BadFile;
                response.ErrorMsg = ERROR_BadFile + url + " [" + failure + "]";
            }
            response.Payload = request.Text ?? string.Empty;
            foreach (var (name, value) in request.ResponseHeaders) response.Headers[name] = value;
        }
        onComplete(response);
    }

    /// <summary>
    /// Stores a downloaded file in the content cache. A failure of the file system is logged and reported like a
    /// lack of room: the file was loaded but not stored.
    /// </summary>
    private ErrorType StoreInCache(string path, byte[] bytes)
    {
        try { return WriteFile(LocalPath.Join(WritePath, path), bytes); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            Debug.LogError("Couldn't store " + path + " in the content cache: " + e.Message);
            return ErrorType.InsufficientDiskSpace;
        }
    }

    /// <summary>Runs a requester's callback so that its failure is logged and cannot stop the load's bookkeeping.</summary>
    private static void Guard(Action callback)
    {
        try { callback(); }
        catch (Exception e) { Debug.LogException(e); }
    }
}

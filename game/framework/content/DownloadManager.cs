using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>
/// The loads in progress, keyed by the path or URL exactly as given to the loader, and who waits for each.
/// Requesters that arrive while a load runs share its result. Main thread only.
/// </summary>
public sealed class DownloadManager
{
    private readonly Dictionary<string, List<ListenerActions>> _filesLoading = new(StringComparer.Ordinal);

    public bool IsFileLoading(string path) => _filesLoading.ContainsKey(path);

    public void StartedLoadingFile(string path)
    {
        if (!_filesLoading.TryAdd(path, new List<ListenerActions>()))
            throw new InvalidOperationException("Loading for this file was already started!");
    }

    public void AddFileLoadListeners(string path, Action<ContentRequest?, AssetService.ErrorType, string> onComplete, Action<float>? onProgress)
    {
        var listener = new ListenerActions { OnComplete = onComplete };
        if (onProgress is not null) listener.OnProgress = onProgress;
        Listeners(path).Add(listener);
    }

    public void OnFileLoadingProgress(string path, float progress)
    {
        foreach (var listener in Listeners(path).ToArray()) listener.OnProgress(progress);
    }

    /// <summary>Hands the result to every listener in the order they registered, then forgets the path.</summary>
    public void OnFileFinishedLoading(string path, ContentRequest? file, AssetService.ErrorType error, string errorMsg)
    {
        var listeners = Listeners(path);
        _filesLoading.Remove(path);
        foreach (var listener in listeners)
        {
            // One failing listener must not keep the others from their result.
            try { listener.OnComplete(file, error, errorMsg); }
            catch (Exception e) { Debug.LogException(e); }
        }
        listeners.Clear();
    }

    private List<ListenerActions> Listeners(string path) =>
        _filesLoading.TryGetValue(path, out var listeners)
            ? listeners
            : throw new InvalidOperationException("This File wasn't loading or was already loaded!");
}

using Engine;

namespace VORN;

/// <summary>Makes a file shipped read-only with the application available as an ordinary file in persistent data.</summary>
public static class FileFinder
{
    /// <summary>
    /// Copies the shipped file <paramref name="fileName"/> (a path relative to the streaming assets) to the same
    /// relative path under persistent data, replacing an earlier copy, and returns the copy's path; null when the
    /// name leaves either folder, the file cannot be read, or the copy cannot be written. Main thread; blocks for
    /// the read and the write.
    /// </summary>
    public static string? FindInStreamingAssets(string fileName)
    {
        ArgumentNullException.ThrowIfNull(fileName);
        if (!SafePath.TryCombine(Application.StreamingAssetsPath, fileName, out string source, out string error)
            || !SafePath.TryCombine(Application.PersistentDataPath, fileName, out string path, out error))
        {
            Log.Print("FileFinder: " + error);
            return null;
        }

        byte[] bytes;
        try
        {
            bytes = File.ReadAllBytes(source);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("FileFinder: Error unpacking:" + e.Message + " path: " + source);
            return null;
        }

        Debug.Log("FileFinder: Extracting " + fileName + " to Persistant Data");
        try
        {
            // Written aside and renamed over the old copy, so a reader never sees half a firmware image.
            SafeFile.WriteAtomic(path, bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("FileFinder: Error writing:" + e.Message + " path: " + path);
            return null;
        }

        if (File.Exists(path))
        {
            Log.Print("FileFinder: Path: " + path);
            return path;
        }
        Log.Print("FileFinder: Path does not exist: " + path);
        return null;
    }
}

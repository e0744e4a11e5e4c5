using System.Globalization;
using Engine;
using Engine.Rendering;

/// <summary>
/// Saves what the window shows as a PNG named after the local time, and opens a folder in the desktop's file
/// browser. Both stay inside the application's data folder: the pictures go to its "screenshots" folder, and a
/// folder asked for that lies outside the data folder (or does not exist) is not opened.
/// </summary>
public static class Screenshot
{
    /// <summary>The pictures' folder, under the data folder.</summary>
    public const string ScreenshotPath = "screenshots/";

    public const string TimeFormat = "yyyy-MM-ddTHH-mm-ss";

    private const string EditorAssetsPrefix = "project/Assets../";

    /// <summary>Asks for the frame being drawn to be saved in the screenshots folder; the name it gets, or null when the folder cannot be made.</summary>
    public static string? Capture()
    {
        string folder = Path.Combine(Application.PersistentDataPath, ScreenshotPath);
        string name = Path.Combine(folder, DateTime.Now.ToString(TimeFormat, CultureInfo.InvariantCulture) + ".png");
        try
        {
            Directory.CreateDirectory(folder);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError("Screenshot: cannot make " + folder + ": " + e.Message);
            return null;
        }
        ScreenCapture.CaptureScreenshot(name);
        Debug.Log("Screenshot Captured : [" + name + "]");
        return name;
    }

    /// <summary>
    /// Opens the folder of <paramref name="path"/> (what comes after its last "/" is dropped), taken under the
    /// data folder, in the desktop's file browser; a folder outside the data folder, or one that does not exist,
    /// is refused with a warning. True when it was handed to the opener.
    /// </summary>
    public static bool ShowExplorerWindow(string? path)
    {
        string root = Path.GetFullPath(Application.PersistentDataPath);
        string text = (root + "/" + (path ?? "")).Replace(EditorAssetsPrefix, "", StringComparison.Ordinal);
        text = text[..(text.LastIndexOf('/') + 1)];
        string folder;
        try
        {
            folder = Path.TrimEndingDirectorySeparator(Path.GetFullPath(text));
        }
        catch (Exception e) when (e is ArgumentException or NotSupportedException or PathTooLongException)
        {
            Debug.LogWarning("Screenshot: not a folder: " + path);
            return false;
        }
        string rootFolder = Path.TrimEndingDirectorySeparator(root);
        bool inside = folder == rootFolder || folder.StartsWith(rootFolder + Path.DirectorySeparatorChar, StringComparison.Ordinal);
        if (!inside)
        {
            Debug.LogWarning("Screenshot: " + folder + " lies outside the data folder; not opened");
            return false;
        }
        if (!Directory.Exists(folder))
        {
            Debug.LogWarning("Screenshot: there is no folder " + folder + "; not opened");
            return false;
        }
        return Application.UrlOpener.Open(new Uri(folder + Path.DirectorySeparatorChar));
    }
}

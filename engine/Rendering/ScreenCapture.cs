namespace Engine.Rendering;

/// <summary>Saves what the window shows as a PNG once the current frame has been drawn.</summary>
public static class ScreenCapture
{
    private static readonly List<string> Pending = new();

    /// <summary>
    /// Asks for the frame being made to be written to <paramref name="path"/> (made absolute from the working folder).
    /// Without a window nothing can be captured: a warning is logged and no file is written.
    /// </summary>
    public static void CaptureScreenshot(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        Pending.Add(Path.GetFullPath(path));
    }

    /// <summary>Takes the paths asked for since the last frame.</summary>
    internal static void TakePending(List<string> into)
    {
        into.AddRange(Pending);
        Pending.Clear();
    }

    internal static void ResetState() => Pending.Clear();
}

namespace Engine;

/// <summary>
/// Joins a root folder and a relative path that may come from data (a bundle, a language file, a server),
/// refusing anything that could reach outside the root.
/// </summary>
public static class SafePath
{
    /// <summary>
    /// The full path of <paramref name="relative"/> under <paramref name="root"/>, or null (with an error logged)
    /// when it is empty, absolute, holds a ".." segment or a NUL character, or resolves outside the root.
    /// Both '/' and '\' separate segments.
    /// </summary>
    public static string? Combine(string root, string relative)
    {
        if (TryCombine(root, relative, out string full, out string error)) return full;
        Debug.LogError(error);
        return null;
    }

    /// <summary>As <see cref="Combine"/>, without logging.</summary>
    public static bool TryCombine(string root, string relative, out string fullPath, out string error)
    {
        ArgumentNullException.ThrowIfNull(root);
        fullPath = string.Empty;
        error = string.Empty;
        if (string.IsNullOrEmpty(relative)) return Refuse("an empty path", relative, out error);
        if (relative.Contains('\0')) return Refuse("a NUL character", relative, out error);
        if (IsAbsolute(relative)) return Refuse("an absolute path", relative, out error);
        string[] segments = relative.Split('/', '\\');
        foreach (string segment in segments)
        {
            if (segment == "..") return Refuse("a '..' segment", relative, out error);
        }
        string fullRoot = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
        string joined = Path.GetFullPath(Path.Combine(fullRoot, string.Join(Path.DirectorySeparatorChar, segments)));
        string prefix = fullRoot + Path.DirectorySeparatorChar;
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        if (!joined.StartsWith(prefix, comparison)) return Refuse("a path outside its folder", relative, out error);
        fullPath = joined;
        return true;
    }

    private static bool IsAbsolute(string path)
    {
        if (path[0] is '/' or '\\' or '~') return true;
        // A drive letter ("C:", "C:\x") is absolute whatever system we run on.
        if (path.Length >= 2 && path[1] == ':' && char.IsAsciiLetter(path[0])) return true;
        return Path.IsPathRooted(path);
    }

    private static bool Refuse(string what, string path, out string error)
    {
        error = $"Refused path \"{path}\": {what} is not allowed here.";
        return false;
    }
}

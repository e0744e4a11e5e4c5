namespace Engine;

/// <summary>Free room on the drive that holds a folder.</summary>
public static class DiskSpace
{
    /// <summary>Answers the free bytes for a path; tests replace it. Null restores the drive query.</summary>
    public static Func<string, long>? Query { get; set; }

    /// <summary>Bytes the current user may still write on the drive of <paramref name="path"/>; 0 when it cannot be told.</summary>
    public static long AvailableBytes(string path)
    {
        if (Query is { } query) return query(path);
        try
        {
            string full = Path.GetFullPath(path);
            string root = Path.GetPathRoot(full) ?? full;
            // On Unix every path has the root "/", so ask for the mount point that holds the path.
            DriveInfo? best = null;
            foreach (var drive in DriveInfo.GetDrives())
            {
                string name = drive.Name;
                if (!drive.IsReady || !IsUnder(full, name)) continue;
                if (best is null || name.Length > best.Name.Length) best = drive;
            }
            return (best ?? new DriveInfo(root)).AvailableFreeSpace;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException)
        {
            return 0;
        }
    }

    /// <summary>Whether <paramref name="bytes"/> more fit on the drive of <paramref name="path"/>.</summary>
    public static bool HasRoomFor(string path, long bytes) => bytes <= 0 || AvailableBytes(path) >= bytes;

    internal static void Reset() => Query = null;

    private static bool IsUnder(string path, string mount)
    {
        var comparison = OperatingSystem.IsWindows() ? StringComparison.OrdinalIgnoreCase : StringComparison.Ordinal;
        string folder = Path.TrimEndingDirectorySeparator(mount);
        string prefix = Path.EndsInDirectorySeparator(mount) ? mount : mount + Path.DirectorySeparatorChar;
        return path.Equals(folder, comparison) || path.StartsWith(prefix, comparison);
    }
}

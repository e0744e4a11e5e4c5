using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>
/// Local paths of content files: "/" followed by folders and a file name. They may come from data (language
/// files, scenes), so before one is joined to a folder or a server URL it is checked to stay below it.
/// </summary>
internal static class LocalPath
{
    /// <summary>Whether <paramref name="localPath"/> is a local path that cannot leave the location it is joined to.</summary>
    public static bool IsSafe(string? localPath, out string error)
    {
        if (string.IsNullOrEmpty(localPath) || localPath[0] != '/')
        {
            error = $"Refused path \"{localPath}\": a local path begins with \"/\".";
            return false;
        }
        string rest = localPath[1..];
        string decoded;
        try { decoded = Uri.UnescapeDataString(rest); }
        catch (UriFormatException) { decoded = rest; }
        // The decoded form matters where the path becomes part of a URL: "%2e%2e" is ".." to a server.
        const string probeRoot = "/probe";
        return SafePath.TryCombine(probeRoot, rest, out _, out error) && SafePath.TryCombine(probeRoot, decoded, out _, out error);
    }

    /// <summary>
    /// The file-system path of <paramref name="localPath"/> under <paramref name="root"/>; with
    /// <paramref name="allowRoot"/> the path "/" (or the empty text) names the root itself.
    /// </summary>
    public static bool TryJoin(string root, string? localPath, bool allowRoot, out string fullPath, out string error)
    {
        if (allowRoot && (string.IsNullOrEmpty(localPath) || localPath == "/"))
        {
            fullPath = Path.TrimEndingDirectorySeparator(Path.GetFullPath(root));
            error = string.Empty;
            return true;
        }
        fullPath = string.Empty;
        if (!IsSafe(localPath, out error)) return false;
        return SafePath.TryCombine(root, localPath![1..], out fullPath, out error);
    }

    /// <summary>As <see cref="TryJoin"/>; a refused path throws <see cref="ArgumentException"/>.</summary>
    public static string Join(string root, string? localPath, bool allowRoot = false) =>
        TryJoin(root, localPath, allowRoot, out string full, out string error) ? full : throw new ArgumentException(error, nameof(localPath));
}

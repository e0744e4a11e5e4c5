using System.Text.Json;
using System.Text.RegularExpressions;

namespace ReleaseServer;

/// <summary>Reads the releases folder on every request, so edits show without a restart.</summary>
public sealed partial class ReleaseFolder(string folder)
{
    private static readonly JsonSerializerOptions Json = new() { PropertyNameCaseInsensitive = true };

    public string Folder { get; } = folder;

    /// <summary>The channel's release, or null when the channel has no file. Malformed files throw.</summary>
    public ChannelRelease? Read(string channelLabel)
    {
        if (!SafeName().IsMatch(channelLabel)) return null;
        string path = Path.Combine(Folder, channelLabel + ".json");
        if (!File.Exists(path)) return null;
        return JsonSerializer.Deserialize<ChannelRelease>(File.ReadAllBytes(path), Json)
            ?? throw new InvalidDataException($"{path} holds no release.");
    }

    /// <summary>Full path of a payload file, or null for a name that is not a plain existing file of the payload folder.</summary>
    public string? PayloadPath(string file)
    {
        if (!SafeName().IsMatch(file)) return null;
        string path = Path.Combine(Folder, "payload", file);
        return File.Exists(path) ? path : null;
    }

    /// <summary>The version a game asks with, as the track reports it ("FW1.0.4"), without the packet's "FW" header.</summary>
    public static string TrackVersion(string reported)
    {
        string text = reported.Trim();
        return text.StartsWith("FW", StringComparison.Ordinal) ? text[2..].Trim() : text;
    }

    /// <summary>Orders dotted versions by their numbers ("1.0.10" after "1.0.9"); a part without digits compares as text.</summary>
    public static int CompareVersions(string a, string b)
    {
        string[] left = a.Split('.'), right = b.Split('.');
        for (int i = 0; i < Math.Max(left.Length, right.Length); i++)
        {
            string x = i < left.Length ? left[i] : "0", y = i < right.Length ? right[i] : "0";
            int order = long.TryParse(x, out long nx) && long.TryParse(y, out long ny) ? nx.CompareTo(ny) : string.CompareOrdinal(x, y);
            if (order != 0) return order;
        }
        return 0;
    }

    // Letters, digits, '.', '-', '_', not starting with a dot: never a path.
    [GeneratedRegex(@"^[A-Za-z0-9_-][A-Za-z0-9._-]*$")]
    private static partial Regex SafeName();
}

namespace Platform.Native;

/// <summary>
/// Which Android permissions the desktop refuses; every other one is granted. Starts from the comma-separated
/// names in VELQUAR_DENY_PERMISSIONS (e.g. "android.permission.CAMERA"); a name followed by ":never" is refused
/// for good, as a phone answers after "don't ask again". Tests may change it. Thread-safe.
/// </summary>
public static class DesktopPermissions
{
    public const string EnvironmentVariable = "VELQUAR_DENY_PERMISSIONS";
    public const string ForGoodSuffix = ":never";

    private static readonly object Gate = new();
    private static Dictionary<string, bool>? _denied;

    public static IReadOnlyCollection<string> Denied
    {
        get
        {
            lock (Gate) return Set().Keys.ToArray();
        }
    }

    public static bool IsDenied(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (Gate) return Set().ContainsKey(permission);
    }

    /// <summary>Whether <paramref name="permission"/> is refused for good (the system no longer asks the player).</summary>
    public static bool IsDeniedForGood(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (Gate) return Set().TryGetValue(permission, out bool forGood) && forGood;
    }

    public static void Deny(string permission, bool forGood = false)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(permission);
        lock (Gate) Set()[permission.Trim()] = forGood;
    }

    public static void Allow(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (Gate) Set().Remove(permission.Trim());
    }

    /// <summary>Back to what the environment variable says.</summary>
    public static void Reset()
    {
        lock (Gate) _denied = null;
    }

    private static Dictionary<string, bool> Set() => _denied ??= FromEnvironment();

    private static Dictionary<string, bool> FromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var denied = new Dictionary<string, bool>(StringComparer.Ordinal);
        foreach (string entry in (text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
        {
            bool forGood = entry.EndsWith(ForGoodSuffix, StringComparison.Ordinal);
            string name = (forGood ? entry[..^ForGoodSuffix.Length] : entry).Trim();
            if (name.Length > 0) denied[name] = forGood;
        }
        return denied;
    }
}

namespace Platform.Native;

/// <summary>
/// Which Android permissions the desktop refuses; every other one is granted. Starts from the comma-separated
/// names in VELQUAR_DENY_PERMISSIONS (e.g. "android.permission.CAMERA"), and tests may change it. Thread-safe.
/// </summary>
public static class DesktopPermissions
{
    public const string EnvironmentVariable = "VELQUAR_DENY_PERMISSIONS";

    private static readonly object Gate = new();
    private static HashSet<string>? _denied;

    public static IReadOnlyCollection<string> Denied
    {
        get
        {
            lock (Gate) return Set().ToArray();
        }
    }

    public static bool IsDenied(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        lock (Gate) return Set().Contains(permission);
    }

    public static void Deny(string permission)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(permission);
        lock (Gate) Set().Add(permission.Trim());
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

    private static HashSet<string> Set() => _denied ??= FromEnvironment();

    private static HashSet<string> FromEnvironment()
    {
        string? text = Environment.GetEnvironmentVariable(EnvironmentVariable);
        var names = (text ?? string.Empty).Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        return new HashSet<string>(names, StringComparer.Ordinal);
    }
}

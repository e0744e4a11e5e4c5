namespace Kovarin.Native;

public static partial class NativePermission
{
    /// <summary>A permission request's answer; <see cref="Suppressed"/> is the system's "don't ask again".</summary>
    public enum PermissionStatus
    {
        Unknown = 0,
        Granted = 1,
        Denied = 2,
        Suppressed = 3,
    }
}

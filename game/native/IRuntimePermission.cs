namespace Kovarin.Native;

/// <summary>One platform's way of checking and asking for runtime permissions.</summary>
public interface IRuntimePermission
{
    bool IsPermissionGranted(NativePermission.PermissionTypes type);

    /// <summary>Asks for <paramref name="type"/>; the platform calls <paramref name="callback"/> with its answer, on any thread.</summary>
    void RequestPermission(NativePermission.PermissionTypes type, Action<NativePermission.PermissionTypes, NativePermission.PermissionStatus> callback);
}

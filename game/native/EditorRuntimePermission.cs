namespace Kovarin.Native;

/// <summary>Where the platform has no permissions to give: everything is granted, at once.</summary>
public sealed class EditorRuntimePermission : IRuntimePermission
{
    public bool IsPermissionGranted(NativePermission.PermissionTypes type) => true;

    public void RequestPermission(NativePermission.PermissionTypes type, Action<NativePermission.PermissionTypes, NativePermission.PermissionStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        callback(type, NativePermission.PermissionStatus.Granted);
    }
}

namespace Kovarin.Native;

/// <summary>The iPhone's permissions: the system asks when a feature is first used, so every check passes and a request is granted at once.</summary>
public sealed class IOSRuntimePermission : IRuntimePermission
{
    private Action<NativePermission.PermissionTypes, NativePermission.PermissionStatus>? _callback;
    private NativePermission.PermissionTypes _permission;

    public bool IsPermissionGranted(NativePermission.PermissionTypes type) => true;

    public void RequestPermission(NativePermission.PermissionTypes type, Action<NativePermission.PermissionTypes, NativePermission.PermissionStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        _callback = callback;
        _permission = type;
        Answer(true);
    }

    private void Answer(bool granted)
    {
        var callback = _callback;
        _callback = null;
        callback?.Invoke(_permission, granted ? NativePermission.PermissionStatus.Granted : NativePermission.PermissionStatus.Denied);
    }
}

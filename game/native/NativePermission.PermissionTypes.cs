namespace Kovarin.Native;

public static partial class NativePermission
{
    /// <summary>The runtime permissions the app asks for.</summary>
    public enum PermissionTypes
    {
        Bluetooth = 0,
        Storage = 1,
        Camera = 2,
        Microphone = 3,
        Location = 4,
        ReadStorage = 5,
    }
}

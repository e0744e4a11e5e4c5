using Engine;

namespace Kovarin.Native;

/// <summary>
/// The permission facade: asks the platform whether a runtime permission is granted, and asks for one. Every
/// answer reaches its requester on the main thread, through the <see cref="MainThreadExecutor"/>.
/// </summary>
public static partial class NativePermission
{
    private static MainThreadExecutor? _executor;

    /// <summary>
    /// A new implementation for this platform on every use: the plug-in's where its permission class can be reached
    /// (the phone, and the desktop's stand-in), else one that grants everything, which says so in the log.
    /// </summary>
    public static IRuntimePermission Permission
    {
        get
        {
            if (AndroidRuntimePermission.IsAvailable) return new AndroidRuntimePermission();
            Debug.Log("Falling back to " + nameof(EditorRuntimePermission));
            return new EditorRuntimePermission();
        }
    }

    public static bool CheckPermission(PermissionTypes type) => Permission.IsPermissionGranted(type);

    /// <summary>Asks for <paramref name="type"/>; <paramref name="callback"/> runs on the main thread, at the earliest in a later frame.</summary>
    public static void RequestPermission(PermissionTypes type, Action<PermissionTypes, PermissionStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        // The executor lives with the scene it was made in; after a scene change it reads as gone and is made anew.
        if (_executor is null || _executor.IsDestroyed)
        {
            _executor = new GameObject(nameof(MainThreadExecutor)).AddComponent<MainThreadExecutor>();
        }
        var executor = _executor;
        Permission.RequestPermission(type, (answered, status) => executor.Run(() => callback(answered, status)));
    }
}

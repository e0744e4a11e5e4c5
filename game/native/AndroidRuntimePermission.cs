using Engine;
using Kovarin.Service.AssetService;
using Platform.Java;

namespace Kovarin.Native;

/// <summary>
/// Permissions through the app's own plug-in: its permission object checks and asks, and this object is the
/// plug-in's callback, answered with a JSON object {"permission", "grantResult"} on a thread of the plug-in's.
/// </summary>
public sealed class AndroidRuntimePermission : AndroidJavaProxy, IRuntimePermission
{
    public const string PluginClass = "com.zentaplex.core.permission.NativePermission";
    public const string CallbackInterface = "com.zentaplex.core.permission.PermissionCallback";

    public const string Bluetooth = "android.permission.BLUETOOTH_ADMIN";
    public const string Storage = "android.permission.WRITE_EXTERNAL_STORAGE";
    public const string Camera = "android.permission.CAMERA";
    public const string Microphone = "android.permission.RECORD_AUDIO";
    public const string Location = "android.permission.ACCESS_COARSE_LOCATION";
    public const string ReadStorage = "android.permission.READ_EXTERNAL_STORAGE";

    private readonly AndroidJavaObject _permissionGranter;
    private Action<NativePermission.PermissionTypes, NativePermission.PermissionStatus>? _callback;

    public AndroidRuntimePermission()
        : base(CallbackInterface)
    {
        _permissionGranter = new AndroidJavaObject(PluginClass);
    }

    /// <summary>Whether the plug-in's permission class can be reached (on the phone: whether this is Android).</summary>
    public static bool IsAvailable => JavaClassRegistry.IsRegistered(PluginClass);

    /// <summary>The Android name of <paramref name="type"/>; empty for a value outside the six types.</summary>
    public static string PermissionName(NativePermission.PermissionTypes type) => type switch
    {
        NativePermission.PermissionTypes.Bluetooth => Bluetooth,
        NativePermission.PermissionTypes.Storage => Storage,
        NativePermission.PermissionTypes.Camera => Camera,
        NativePermission.PermissionTypes.Microphone => Microphone,
        NativePermission.PermissionTypes.Location => Location,
        NativePermission.PermissionTypes.ReadStorage => ReadStorage,
        _ => string.Empty,
    };

    public bool IsPermissionGranted(NativePermission.PermissionTypes type) =>
        _permissionGranter.Call<bool>("isPermissionGranted", PermissionName(type));

    /// <summary>Asks the plug-in; a request still waiting for its answer loses its callback to this one.</summary>
    public void RequestPermission(NativePermission.PermissionTypes type, Action<NativePermission.PermissionTypes, NativePermission.PermissionStatus> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        Volatile.Write(ref _callback, callback);
        _permissionGranter.Call("grantPermission", PermissionName(type), this);
    }

    /// <summary>The plug-in's answer, on its own thread: nothing of the game is touched here but the callback.</summary>
    public void PermissionRequestCallbackInternal(string message)
    {
        Debug.Log(message);
        Json answer;
        try
        {
            answer = new Json(message);
        }
        catch (FormatException e)
        {
            Debug.LogError("Permission answer is not JSON: " + e.Message);
            answer = new Json();
        }
        var status = Status(answer.ToString("grantResult"));
        var callback = Interlocked.Exchange(ref _callback, null);
        if (TypeOf(answer.ToString("permission")) is { } type) callback?.Invoke(type, status);
    }

    private static NativePermission.PermissionStatus Status(string grantResult)
    {
        switch (grantResult)
        {
            case "PERMISSION_GRANTED": return NativePermission.PermissionStatus.Granted;
            case "PERMISSION_DENIED": return NativePermission.PermissionStatus.Denied;
            case "PERMISSION_SUPPRESSED": return NativePermission.PermissionStatus.Suppressed;
            default:
                Debug.LogError("Unhandled permission string : " + grantResult);
                return NativePermission.PermissionStatus.Denied;
        }
    }

    private static NativePermission.PermissionTypes? TypeOf(string permission)
    {
        foreach (var type in Enum.GetValues<NativePermission.PermissionTypes>())
        {
            if (PermissionName(type) == permission) return type;
        }
        return null;
    }
}

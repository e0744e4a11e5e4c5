using System.Text.Json.Nodes;
using Engine;
using Platform.Java;

namespace Platform.Native;

/// <summary>
/// The desktop side of "com.zentaplex.core.permission.NativePermission": grants what
/// <see cref="DesktopPermissions"/> does not deny (answering a refusal for good as suppressed), and answers a
/// request from a thread of its own, as the phone's permission dialog does.
/// </summary>
public sealed class DesktopNativePermission
{
    public const string CallbackMethod = "PermissionRequestCallbackInternal";
    public const string Granted = "PERMISSION_GRANTED";
    public const string Denied = "PERMISSION_DENIED";
    public const string Suppressed = "PERMISSION_SUPPRESSED";

    [JavaConstructor]
    public DesktopNativePermission()
    {
    }

    [JavaMethod("isPermissionGranted")]
    public bool IsPermissionGranted(string permission)
    {
        ArgumentNullException.ThrowIfNull(permission);
        return !DesktopPermissions.IsDenied(permission);
    }

    /// <summary>Answers later, on another thread, through the callback's "PermissionRequestCallbackInternal".</summary>
    [JavaMethod("grantPermission")]
    public void GrantPermission(string permission, AndroidJavaProxy callback)
    {
        ArgumentNullException.ThrowIfNull(permission);
        ArgumentNullException.ThrowIfNull(callback);
        if (callback.JavaInterface != NativePlatform.PermissionCallbackInterface)
            throw new ArgumentException("the callback must implement " + NativePlatform.PermissionCallbackInterface + ", not " + callback.JavaInterface);
        string message = new JsonObject
        {
            ["permission"] = permission,
            ["grantResult"] = DesktopPermissions.IsDeniedForGood(permission) ? Suppressed : DesktopPermissions.IsDenied(permission) ? Denied : Granted,
        }.ToJsonString();
        var answer = new Thread(() => Answer(callback, message)) { IsBackground = true, Name = "NativePermission answer" };
        answer.Start();
    }

    private static void Answer(AndroidJavaProxy callback, string message)
    {
        try
        {
            callback.Invoke(CallbackMethod, message);
        }
        catch (Exception e)
        {
            // A failing callback must not end the process from a thread nobody watches.
            Debug.LogException(e);
        }
    }
}

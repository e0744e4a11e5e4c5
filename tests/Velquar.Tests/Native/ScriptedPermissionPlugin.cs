using System.Text.Json.Nodes;
using Kovarin.Native;
using Platform.Java;

namespace Velquar.Tests.Native;

/// <summary>
/// The plug-in's permission object as a test drives it: the granted names are the test's, each request is held until
/// the test answers it, from a thread of its own as the phone's dialog does.
/// </summary>
public sealed class ScriptedPermissionPlugin
{
    public static HashSet<string> Granted { get; } = [];

    public static List<(string Permission, AndroidJavaProxy Callback)> Requests { get; } = [];

    [JavaConstructor]
    public ScriptedPermissionPlugin()
    {
    }

    /// <summary>Puts this class in place of the plug-in's permission class.</summary>
    public static void Install()
    {
        Granted.Clear();
        Requests.Clear();
        JavaClassRegistry.Register<ScriptedPermissionPlugin>(AndroidRuntimePermission.PluginClass);
    }

    [JavaMethod("isPermissionGranted")]
    public bool IsPermissionGranted(string permission) => Granted.Contains(permission);

    [JavaMethod("grantPermission")]
    public void GrantPermission(string permission, AndroidJavaProxy callback) => Requests.Add((permission, callback));

    /// <summary>Answers the last request with <paramref name="grantResult"/>, naming <paramref name="permission"/> (by default the one asked for).</summary>
    public static void Answer(string grantResult, string? permission = null)
    {
        var (asked, callback) = Requests[^1];
        Send(callback, new JsonObject { ["permission"] = permission ?? asked, ["grantResult"] = grantResult }.ToJsonString());
    }

    /// <summary>Calls the callback with <paramref name="message"/> on another thread and waits for it to return.</summary>
    public static void Send(AndroidJavaProxy callback, string message)
    {
        Exception? failure = null;
        var thread = new Thread(() =>
        {
            try
            {
                callback.Invoke("PermissionRequestCallbackInternal", message);
            }
            catch (Exception e)
            {
                failure = e;
            }
        });
        thread.Start();
        thread.Join();
        if (failure is not null) throw new InvalidOperationException("the callback failed", failure);
    }
}

using Engine;
using Platform.Java;

namespace Platform.Native;

/// <summary>
/// The desktop side of "com.zentaplex.core.NativeBroadcast". Desktop sockets receive broadcasts anyway, so
/// the switch is only recorded.
/// </summary>
public static class DesktopNativeBroadcast
{
    private static volatile bool _receptionEnabled;

    /// <summary>The last switch the game made (settable so a test can start from a known state).</summary>
    public static bool IsReceptionEnabled
    {
        get => _receptionEnabled;
        set => _receptionEnabled = value;
    }

    [JavaMethod("enableBroadcastReception")]
    public static void EnableBroadcastReception()
    {
        _receptionEnabled = true;
        Debug.Log("NativeBroadcast: broadcast reception on");
    }

    [JavaMethod("disableBroadcastReception")]
    public static void DisableBroadcastReception()
    {
        _receptionEnabled = false;
        Debug.Log("NativeBroadcast: broadcast reception off");
    }
}

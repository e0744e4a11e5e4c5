using Engine;
using Platform.Java;

namespace Kovarin.Net;

/// <summary>
/// What the link needs of parts that are built elsewhere: the plug-in's broadcast-reception switch, the debug
/// overlay's log and the analytics service's race and track ids. Each owner replaces its entry when it exists;
/// until then the defaults below stand in.
/// </summary>
public static class NetServiceHooks
{
    private const string BroadcastClassName = "com.zentaplex.core.NativeBroadcast";

    private static bool _warnedNoPlugin;
    private static string _raceId = "";
    private static string _trackId = "";

    /// <summary>Switches the plug-in's reception of network broadcasts on (pairing starts) or off (connected).</summary>
    public static Action<bool> SetBroadcastReception { get; set; } = CallNativeBroadcast;

    /// <summary>Adds a line to the debug overlay's log.</summary>
    public static Action<string> AddDebugLogMessage { get; set; } = static line => Debug.LogWarning(line);

    /// <summary>The analytics service's race id, read and written by the handshake.</summary>
    public static Func<string> GetRaceId { get; set; } = static () => _raceId;

    public static Action<string> SetRaceId { get; set; } = static id => _raceId = id;

    /// <summary>The analytics service's track id, read and written by the handshake.</summary>
    public static Func<string> GetTrackId { get; set; } = static () => _trackId;

    public static Action<string> SetTrackId { get; set; } = static id => _trackId = id;

    /// <summary>Puts every entry back to its default.</summary>
    public static void Reset()
    {
        _raceId = "";
        _trackId = "";
        SetBroadcastReception = CallNativeBroadcast;
        AddDebugLogMessage = static line => Debug.LogWarning(line);
        GetRaceId = static () => _raceId;
        SetRaceId = static id => _raceId = id;
        GetTrackId = static () => _trackId;
        SetTrackId = static id => _trackId = id;
    }

    // Desktop sockets hear broadcasts without the switch, so a missing plug-in only costs a warning.
    private static void CallNativeBroadcast(bool isEnabled)
    {
        try
        {
            using var plugin = new AndroidJavaClass(BroadcastClassName);
            plugin.CallStatic(isEnabled ? "enableBroadcastReception" : "disableBroadcastReception");
        }
        catch (AndroidJavaException e) when (!_warnedNoPlugin)
        {
            _warnedNoPlugin = true;
            Debug.LogWarning("NetService: broadcast reception switch unavailable (" + e.Message + ")");
        }
        catch (AndroidJavaException)
        {
        }
    }
}

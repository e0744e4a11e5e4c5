using Engine;
using Kovarin.Service;
using Platform.Java;

namespace Kovarin.Net;

/// <summary>
/// What the link needs of parts that are built elsewhere: the plug-in's broadcast-reception switch and the
/// analytics service's race and track ids. Each owner replaces its entry when it exists;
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

    /// <summary>The analytics service's race id, read and written by the handshake.</summary>
    public static Func<string> GetRaceId { get; set; } = ReadRaceId;

    public static Action<string> SetRaceId { get; set; } = WriteRaceId;

    /// <summary>The analytics service's track id, read and written by the handshake.</summary>
    public static Func<string> GetTrackId { get; set; } = ReadTrackId;

    public static Action<string> SetTrackId { get; set; } = WriteTrackId;

    /// <summary>Puts every entry back to its default.</summary>
    public static void Reset()
    {
        _raceId = "";
        _trackId = "";
        SetBroadcastReception = CallNativeBroadcast;
        GetRaceId = ReadRaceId;
        SetRaceId = WriteRaceId;
        GetTrackId = ReadTrackId;
        SetTrackId = WriteTrackId;
    }

    // The analytics service holds the ids when it exists; without it (tests, tools) they are kept here.
    private static string ReadRaceId() => TreasureAnalyticsService.I is { } analytics ? analytics.race_id : _raceId;

    private static void WriteRaceId(string id)
    {
        if (TreasureAnalyticsService.I is { } analytics) analytics.race_id = id;
        else _raceId = id;
    }

    private static string ReadTrackId() => TreasureAnalyticsService.I is { } analytics ? analytics.track_id ?? "" : _trackId;

    private static void WriteTrackId(string id)
    {
        if (TreasureAnalyticsService.I is { } analytics) analytics.track_id = id;
        else _trackId = id;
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

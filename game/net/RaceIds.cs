using Engine;
using Kovarin.Service;

namespace Kovarin.Net;

/// <summary>
/// The race and track ids the LAN handshake reads and writes. The analytics service holds them in the game; without
/// one (tests, tools) they are kept here.
/// </summary>
public sealed class RaceIds
{
    private string _raceId = "";
    private string _trackId = "";

    /// <summary>The analytics service whose ids these are; set by the scene builder.</summary>
    internal TreasureAnalyticsService? Analytics;

    public string RaceId
    {
        get => Analytics.Alive() ? Analytics.race_id : _raceId;
        set
        {
            if (Analytics.Alive()) Analytics.race_id = value;
            else _raceId = value;
        }
    }

    public string TrackId
    {
        get => Analytics.Alive() ? Analytics.track_id ?? "" : _trackId;
        set
        {
            if (Analytics.Alive()) Analytics.track_id = value;
            else _trackId = value;
        }
    }
}

using Kovarin.Service;
using Kovarin.Service.AssetService;

namespace Kovarin.Net;

/// <summary>The host's race and track ids at race start, so that both phones' analytics records carry them.</summary>
public sealed class HandShakeConnectionMessage : NetMessage
{
    private readonly string _raceID;
    private readonly string _trackID;
    private readonly bool _isClient;

    /// <summary>When <paramref name="isClient"/> is false the analytics service's current track id, where there is one, is stored instead of <paramref name="trackID"/>.</summary>
    public HandShakeConnectionMessage(string raceID, bool isClient, string trackID)
    {
        _raceID = raceID;
        _isClient = isClient;
        _trackID = isClient ? trackID : TreasureAnalyticsService.I?.track_id ?? trackID;
    }

    /// <summary>Both ids are read as text; <see cref="IsClient"/> stays false.</summary>
    /// <exception cref="FormatException">The payload is malformed or an id is not text.</exception>
    public HandShakeConnectionMessage(string payload)
    {
        using var json = JsonPayload.Parse(payload);
        _raceID = json.ToString("RaceID");
        _trackID = json.ToString("TrackID");
    }

    public string RaceID => _raceID;

    public string TrackID => _trackID;

    public bool IsClient => _isClient;

    public override string Serialize()
    {
        var json = new Json();
        json["RaceID"] = _raceID;
        json["TrackID"] = _trackID;
        return json.serialized;
    }
}

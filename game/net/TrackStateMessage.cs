using Engine.Serialization;
using Kovarin.Service;

namespace Kovarin.Net;

/// <summary>Both lanes' track state, relayed by the host to the guest after each status packet.</summary>
public sealed class TrackStateMessage : NetMessage
{
    public TrackService.PlayerInfo OrangeInfo = new();
    public TrackService.PlayerInfo BlueInfo = new();
    public int Id;

    public TrackStateMessage(TrackService.PlayerInfo orangeInfo, TrackService.PlayerInfo blueInfo, int id)
    {
        ArgumentNullException.ThrowIfNull(orangeInfo);
        ArgumentNullException.ThrowIfNull(blueInfo);
        OrangeInfo = orangeInfo;
        BlueInfo = blueInfo;
        Id = id;
    }

    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">A lane holds an error code above 255 or a number that is not finite.</exception>
    public TrackStateMessage(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        JsonUtility.FromJsonOverwrite(payload, this);
        PayloadGuard.Check(OrangeInfo, nameof(OrangeInfo));
        PayloadGuard.Check(BlueInfo, nameof(BlueInfo));
    }

    public override string Serialize() => JsonUtility.ToJson(this);
}

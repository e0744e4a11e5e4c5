using Engine.Serialization;

namespace Kovarin.Net;

/// <summary>
/// Base of the event and track-request messages about one car. Written by the engine serializer: the public
/// fields of the whole class chain, base classes first.
/// </summary>
public abstract class PlayerEventMessage : NetMessage
{
    private static readonly DateTime TimestampEpoch = new(2018, 1, 15, 0, 0, 0, DateTimeKind.Local);

    /// <summary>Seconds since 15 January 2018 00:00 local time, to the precision a float leaves.</summary>
    public float Timestamp;

    /// <summary>The lane of the car the message concerns: true for orange.</summary>
    public bool IsOrangePlayer;

    public int Id;

    /// <summary>Stamps <see cref="Timestamp"/> from the local clock.</summary>
    protected PlayerEventMessage(bool isOrangePlayer, int id)
    {
        Timestamp = StampNow();
        IsOrangePlayer = isOrangePlayer;
        Id = id;
    }

    /// <summary>Reads every level's fields from the payload; the sender's time stamp is kept.</summary>
    /// <exception cref="ArgumentException">The payload is malformed or a value does not fit its field.</exception>
    /// <exception cref="FormatException">"Timestamp" is not a finite number.</exception>
    protected PlayerEventMessage(string payload)
    {
        ArgumentNullException.ThrowIfNull(payload);
        JsonUtility.FromJsonOverwrite(payload, this);
        PayloadGuard.Finite(Timestamp, nameof(Timestamp));
    }

    /// <summary>The local clock; replaced by tests.</summary>
    internal static Func<DateTime> LocalNow { get; set; } = static () => Kovarin.Utils.GameClock.Now();

    public override string Serialize() => JsonUtility.ToJson(this);

    private static float StampNow()
    {
        double wholeMilliseconds = Math.Floor((LocalNow() - TimestampEpoch).TotalMilliseconds);
        return (float)wholeMilliseconds / 1000f;
    }
}

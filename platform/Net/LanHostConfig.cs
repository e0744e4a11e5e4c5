namespace Platform.Net;

/// <summary>
/// Connection configuration and topology of one host: the largest message, the disconnect time-out,
/// the quality of service of its single channel and the most connections it holds at once.
/// </summary>
public sealed record LanHostConfig(int PacketSize, int DisconnectTimeoutMs, LanQos ChannelQos, int MaxConnections = 1)
{
    /// <summary>Id of the host's one channel.</summary>
    public const int ChannelId = 0;

    internal bool IsValid(int globalPacketLimit) =>
        PacketSize > 0 && PacketSize <= globalPacketLimit && DisconnectTimeoutMs > 0 && MaxConnections >= 1
        && Enum.IsDefined(ChannelQos);

    /// <summary>Checks a message before it is sent from a host with this configuration.</summary>
    internal LanError CheckMessage(int globalPacketLimit, byte[]? buffer, int size) =>
        buffer is null || size < 0 || size > buffer.Length ? LanError.BadMessage
        : size > Math.Min(PacketSize, globalPacketLimit) ? LanError.MessageTooLong
        : LanError.Ok;
}

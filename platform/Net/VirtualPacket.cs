namespace Platform.Net;

/// <summary>A datagram in flight on a <see cref="VirtualLan"/>.</summary>
internal sealed class VirtualPacket
{
    public VirtualPacketKind Kind { get; init; }

    public double DeliverAt { get; set; }

    /// <summary>Destination port, for connection requests and broadcasts.</summary>
    public int ToPort { get; init; }

    /// <summary>The sender's side of the connection (requests, accepts).</summary>
    public VirtualConnection? Source { get; init; }

    /// <summary>The receiver's side of the connection (accepts, rejects, data, disconnects).</summary>
    public VirtualConnection? Target { get; init; }

    public byte[] Data { get; init; } = [];

    public LanBroadcastCredentials Credentials { get; init; }

    public string SenderAddress { get; init; } = string.Empty;

    public int SenderPort { get; init; }
}

namespace Platform.Net;

/// <summary>One side of a connection on a <see cref="VirtualLan"/>.</summary>
internal sealed class VirtualConnection(int id, VirtualHost host, double now)
{
    public int Id { get; } = id;

    public VirtualHost Host { get; } = host;

    /// <summary>The other side, once the connection request has reached it.</summary>
    public VirtualConnection? Remote { get; set; }

    public VirtualConnectionState State { get; set; } = VirtualConnectionState.Connecting;

    public double StartedAt { get; } = now;

    /// <summary>Virtual time of the last sign of life from the other side.</summary>
    public double LastHeard { get; set; } = now;
}

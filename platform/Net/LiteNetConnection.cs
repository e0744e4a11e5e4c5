using LiteNetLib;

namespace Platform.Net;

/// <summary>Our record of one LiteNetLib peer, kept in the peer's Tag.</summary>
internal sealed class LiteNetConnection(int id, NetPeer peer)
{
    public int Id { get; } = id;

    public NetPeer Peer { get; } = peer;

    /// <summary>The library reported the connection as established.</summary>
    public bool Established { get; set; }

    /// <summary>Closed by us or reported closed; the library's later events for the peer are ignored.</summary>
    public bool Closed { get; set; }
}

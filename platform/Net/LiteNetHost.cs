/*
 * Turns LiteNetLib callbacks into queued events and connection records. Open binds the socket, and
 * Poll then runs the callbacks. A peer that is accepted or connected to gets one
 * LiteNetConnection, reachable through the peer's Tag for callbacks and through _connections by id
 * for calls from the transport. Closing a connection sets Closed and removes it from the
 * dictionary, after which callbacks for that peer queue nothing, so a close is not reported twice.
 */
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Platform.Net;

/// <summary>
/// One transport host: a LiteNetLib manager on its own socket. The library calls the listener only from
/// PollEvents, on the main thread; every callback just appends to the host's queue.
/// </summary>
internal sealed class LiteNetHost : INetEventListener
{
    private readonly LanAddressPolicy _policy;
    private readonly Func<int> _nextConnectionId;
    private readonly Dictionary<int, LiteNetConnection> _connections = new();
    private bool _silent;

    private LiteNetHost(int id, LanHostConfig config, LanAddressPolicy policy, Func<int> nextConnectionId)
    {
        Id = id;
        Config = config;
        _policy = policy;
        _nextConnectionId = nextConnectionId;
        int timeout = config.DisconnectTimeoutMs;
        // A tenth of the time-out, held between 50 and 500 ms. For a 2000 ms time-out the delay is
        // 200 ms and the attempts below come to (2000 + 199) / 200 = 10, about 2000 ms in all.
        // Adding the delay minus one rounds the division up.
        int reconnectDelay = Math.Clamp(timeout / 10, 50, 500);
        Manager = new NetManager(this)
        {
            UnsyncedEvents = false,
            AutoRecycle = true,
            IPv6Enabled = false,
            UnconnectedMessagesEnabled = true,
            ChannelsCount = 1,
            DisconnectTimeout = timeout,
            PingInterval = Math.Clamp(timeout / 4, 50, 1000),
            // An unanswered connection request gives up after about the disconnect time-out.
            ReconnectDelay = reconnectDelay,
            MaxConnectAttempts = Math.Max(1, (timeout + reconnectDelay - 1) / reconnectDelay),
        };
    }

    public int Id { get; }

    public LanHostConfig Config { get; }

    public NetManager Manager { get; }

    public LanEventQueue Events { get; } = new();

    public LanBroadcastCredentials? Credentials { get; set; }

    public int ConnectionCount => _connections.Count;

    /// <summary>
    /// Returns null when the port cannot be bound, whether the library reports that by returning
    /// false or by a SocketException, so the caller has one failure to handle.
    /// </summary>
    public static LiteNetHost? Open(int id, LanHostConfig config, int port, LanAddressPolicy policy, Func<int> nextConnectionId)
    {
        var host = new LiteNetHost(id, config, policy, nextConnectionId);
        bool started;
        try
        {
            started = host.Manager.Start(policy.BindAddress, IPAddress.IPv6Any, port);
        }
        catch (SocketException)
        {
            started = false;
        }
        if (started) return host;
        host.Manager.Stop(false);
        return null;
    }

    public void Poll()
    {
        if (!_silent) Manager.PollEvents();
    }

    public LiteNetConnection? Find(int connectionId) => _connections.GetValueOrDefault(connectionId);

    /// <summary>
    /// Sends the request and records the connection at once, before the other side has answered, so
    /// pending connections count towards MaxConnections. Established stays false until
    /// OnPeerConnected runs.
    /// </summary>
    public LiteNetConnection? Connect(IPEndPoint target, string connectionKey)
    {
        NetPeer? peer = Manager.Connect(target, connectionKey);
        // The library hands back the existing peer for an endpoint it already talks to.
        if (peer is null || peer.Tag is LiteNetConnection) return null;
        var connection = new LiteNetConnection(_nextConnectionId(), peer);
        peer.Tag = connection;
        _connections.Add(connection.Id, connection);
        return connection;
    }

    /// <summary>
    /// Closed is set before the library is told, so its own disconnect callback is ignored and the
    /// event queued here is the only one. It goes to the front, so the caller reads it before
    /// messages of this connection that are still waiting.
    /// </summary>
    public void Disconnect(LiteNetConnection connection)
    {
        connection.Closed = true;
        _connections.Remove(connection.Id);
        Manager.DisconnectPeer(connection.Peer);
        Events.EnqueueFront(new LanQueuedEvent { Type = LanEventType.Disconnect, ConnectionId = connection.Id });
    }

    /// <summary>Closes the socket, telling connected peers, and drops everything queued.</summary>
    public void Close()
    {
        // Marked before the manager stops, so a late callback for one of these peers finds Closed
        // set and queues nothing.
        foreach (LiteNetConnection connection in _connections.Values) connection.Closed = true;
        _connections.Clear();
        Manager.Stop(true);
        Events.Clear();
    }

    /// <summary>Test hook: the host goes quiet at once, as if its machine left the network. Nothing is sent or reported.</summary>
    public void GoSilent()
    {
        _silent = true;
        // Passing false keeps the library from sending disconnect messages, so peers notice only
        // through their time-out. The connection records stay, so their ids can still be found.
        Manager.Stop(false);
        Events.Clear();
    }

    /// <summary>
    /// Checks the address policy first, then room, then the key. The record is added on acceptance
    /// rather than in OnPeerConnected, so handshakes in progress take up room too: with
    /// MaxConnections 1, a second request is rejected while the first is still completing.
    /// </summary>
    void INetEventListener.OnConnectionRequest(ConnectionRequest request)
    {
        if (!_policy.AllowsPeer(request.RemoteEndPoint.Address))
        {
            request.RejectForce();
            return;
        }
        if (_connections.Count >= Config.MaxConnections)
        {
            request.Reject();
            return;
        }
        NetPeer? peer = request.AcceptIfKey(LiteNetLanTransport.ConnectionKey);
        if (peer is null) return;
        var connection = new LiteNetConnection(_nextConnectionId(), peer);
        peer.Tag = connection;
        _connections.Add(connection.Id, connection);
    }

    void INetEventListener.OnPeerConnected(NetPeer peer)
    {
        if (peer.Tag is not LiteNetConnection { Closed: false } connection) return;
        connection.Established = true;
        Events.Enqueue(new LanQueuedEvent { Type = LanEventType.Connect, ConnectionId = connection.Id });
    }

    /// <summary>
    /// Handles closes that did not come from Disconnect or Close. The event goes to the back of the
    /// queue, so messages that arrived before the close are still read first.
    /// </summary>
    void INetEventListener.OnPeerDisconnected(NetPeer peer, DisconnectInfo disconnectInfo)
    {
        if (peer.Tag is not LiteNetConnection { Closed: false } connection) return;
        connection.Closed = true;
        _connections.Remove(connection.Id);
        Events.Enqueue(new LanQueuedEvent
        {
            Type = LanEventType.Disconnect, ConnectionId = connection.Id, Error = ErrorOf(disconnectInfo.Reason),
        });
    }

    void INetEventListener.OnNetworkReceive(NetPeer peer, NetPacketReader reader, byte channelNumber, DeliveryMethod deliveryMethod)
    {
        if (peer.Tag is not LiteNetConnection { Closed: false, Established: true } connection) return;
        // The bytes must be copied here, because AutoRecycle takes the reader back once the
        // callback returns.
        Events.EnqueueData(connection.Id, reader.GetRemainingBytesSpan());
    }

    /// <summary>
    /// Queues a discovery datagram only if it passes every check. A host without credentials hears
    /// none, and one with them needs key, version and subversion all equal. The size limit applies
    /// to the payload alone, without the 16 header bytes.
    /// </summary>
    void INetEventListener.OnNetworkReceiveUnconnected(IPEndPoint remoteEndPoint, NetPacketReader reader, UnconnectedMessageType messageType)
    {
        if (Credentials is not { } wanted || !_policy.AllowsPeer(remoteEndPoint.Address)) return;
        if (!LanDiscoveryHeader.TryRead(reader.GetRemainingBytesSpan(), out LanBroadcastCredentials credentials, out ReadOnlySpan<byte> payload)) return;
        if (credentials != wanted || payload.Length > Config.PacketSize) return;
        string sender = LanAddressPolicy.Normalize(remoteEndPoint.Address).ToString();
        Events.EnqueueBroadcast(sender, remoteEndPoint.Port, payload);
    }

    // Socket errors surface as time-outs of the connections concerned.
    void INetEventListener.OnNetworkError(IPEndPoint endPoint, SocketError socketError) { }

    void INetEventListener.OnNetworkLatencyUpdate(NetPeer peer, int latency) { }

    void INetEventListener.OnMessageDelivered(NetPeer peer, object userData) { }

    void INetEventListener.OnNtpResponse(LiteNetLib.Utils.NtpPacket packet) { }

    void INetEventListener.OnPeerAddressChanged(NetPeer peer, IPEndPoint previousAddress) { }

    /// <summary>
    /// Maps library reasons to what the caller reads with the Disconnect event. A rejected request
    /// becomes NoResources, which is how a full remote host shows up, and an ordinary close by the
    /// peer falls through to Ok.
    /// </summary>
    private static LanError ErrorOf(DisconnectReason reason) => reason switch
    {
        DisconnectReason.Timeout or DisconnectReason.ConnectionFailed or DisconnectReason.HostUnreachable
            or DisconnectReason.NetworkUnreachable or DisconnectReason.UnknownHost => LanError.Timeout,
        DisconnectReason.ConnectionRejected => LanError.NoResources,
        DisconnectReason.InvalidProtocol => LanError.BadMessage,
        _ => LanError.Ok,
    };
}

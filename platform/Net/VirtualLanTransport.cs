/*
 * Simulates networking in memory: machines on one LAN put VirtualPacket objects straight into each
 * other's inbox. Init must come before AddHost. Connect, Send, Disconnect and broadcasts go
 * through Post, which stamps a delivery time and queues the packet at the receiver. Packets take
 * effect when the receiver's Pump runs: it passes the due ones to Handle, then checks time-outs,
 * then repeats a broadcast that is due. Handle changes connection states and fills the host's
 * event queue, which callers read through ReceiveFromHost. The two ends of a connection are linked
 * by Remote, so each side can look at the other's state directly.
 */
namespace Platform.Net;

/// <summary>
/// <see cref="ILanTransport"/> of one machine on a <see cref="VirtualLan"/>. Behaves like the socket transport:
/// at most <see cref="LanHostConfig.MaxConnections"/> per host (further requests are rejected), connection
/// requests that nobody answers end in a Disconnect event after the host's time-out, a connection whose peer goes
/// silent times out on both sides, and a local disconnect gives exactly one Disconnect event at the queue head.
/// </summary>
public sealed class VirtualLanTransport : ILanTransport
{
    private const int FirstEphemeralPort = 49152;

    private readonly List<VirtualHost> _hosts = new();
    /// <summary>
    /// Filled by Post of whichever machine sends, emptied by this machine's Pump. Delivery times in
    /// it never decrease from head to tail.
    /// </summary>
    private readonly Queue<VirtualPacket> _inbox = new();
    /// <summary>
    /// Latest delivery time given to a packet for this machine; senders read and raise it in Post
    /// to keep the inbox in order.
    /// </summary>
    private double _lastDeliverAt;
    private int _nextHostId;
    /// <summary>
    /// Starts at 1 because Connect returns 0 for failure. The counter is shared by all hosts of
    /// this machine, for outgoing and accepted connections alike.
    /// </summary>
    private int _nextConnectionId = 1;
    private bool _silent;

    /// <summary>
    /// Null means no broadcast is running; the other broadcast fields only matter while this is
    /// set.
    /// </summary>
    private VirtualHost? _broadcastHost;
    private byte[] _broadcastPayload = [];
    private int _broadcastPort;
    private LanBroadcastCredentials _broadcastCredentials;
    private double _broadcastInterval;
    private double _broadcastNext;

    internal VirtualLanTransport(VirtualLan lan, string address)
    {
        Lan = lan;
        Address = address;
    }

    public VirtualLan Lan { get; }

    /// <summary>This machine's address on the LAN, as the sender address of its broadcasts.</summary>
    public string Address { get; }

    /// <summary>
    /// Test hook: while true the machine is cut off without a word. Nothing it sends arrives, nothing reaches it,
    /// and its connections time out on both sides.
    /// </summary>
    public bool Silent
    {
        get => _silent;
        set
        {
            // Only the change from false to true records the time, so setting true again does not
            // restart the time-out clock that CheckTimeouts derives from it.
            if (value && !_silent) SilentSince = Lan.Now;
            _silent = value;
        }
    }

    internal double SilentSince { get; private set; }

    public bool IsStarted { get; private set; }

    public int GlobalPacketLimit { get; private set; } = ILanTransport.DefaultGlobalPacketLimit;

    public bool IsBroadcastDiscoveryRunning => _broadcastHost is not null;

    public void Init() => Init(ILanTransport.DefaultGlobalPacketLimit);

    /// <summary>
    /// A call while already started keeps the old limit, but an argument of zero or less throws
    /// even then.
    /// </summary>
    public void Init(int globalPacketLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(globalPacketLimit);
        if (IsStarted) return;
        GlobalPacketLimit = globalPacketLimit;
        IsStarted = true;
    }

    /// <summary>
    /// Hosts go first, through RemoveHost, so that peers are sent their Disconnect packets; packets
    /// still waiting here are then dropped. The id counters run on, so an old host id does not
    /// become valid again after a new Init.
    /// </summary>
    public void Shutdown()
    {
        while (_hosts.Count > 0) RemoveHost(_hosts[0].Id);
        _inbox.Clear();
        IsStarted = false;
    }

    public void Dispose() => Shutdown();

    /// <summary>
    /// Returns -1 on failure because 0 is a valid host id. Port 0 asks for a free one; a port
    /// already bound on this machine is refused, while another machine may use the same number.
    /// </summary>
    public int AddHost(LanHostConfig config, int port)
    {
        ArgumentNullException.ThrowIfNull(config);
        if (!IsStarted || !config.IsValid(GlobalPacketLimit) || port is < 0 or > ushort.MaxValue) return -1;
        if (port == 0) port = FreePort();
        else if (FindByPort(port) is not null) return -1;
        var host = new VirtualHost(_nextHostId++, port, config, this);
        _hosts.Add(host);
        return host.Id;
    }

    public bool RemoveHost(int hostId)
    {
        VirtualHost? host = Find(hostId);
        if (host is null) return false;
        if (_broadcastHost == host) StopBroadcastDiscovery();
        foreach (VirtualConnection connection in host.Connections.Values)
        {
            // Packets in flight still refer to this connection. Marking it closed makes Handle and
            // Accept ignore them, and lets the peer's time-out check see that this end is gone.
            connection.State = VirtualConnectionState.Closed;
            if (connection.Remote is { } remote) Post(remote.Host.Transport, new VirtualPacket { Kind = VirtualPacketKind.Disconnect, Target = remote });
        }
        host.Connections.Clear();
        // Unread events are lost with the host, and no local Disconnect event is raised for its
        // connections.
        host.Events.Clear();
        _hosts.Remove(host);
        return true;
    }

    /// <summary>The port a host is bound to.</summary>
    public int GetHostPort(int hostId) => Find(hostId)?.Port ?? 0;

    public int Connect(int hostId, string address, int port, out LanError error)
    {
        VirtualHost? host = Find(hostId);
        // The first matching case wins, so the host is known to exist by the time its connection
        // count is read. Connections still waiting for an answer count too: with MaxConnections 1,
        // a second Connect during a pending first gives NoResources.
        error = host is null ? LanError.WrongHost
            : port is <= 0 or > ushort.MaxValue ? LanError.UsageError
            : string.IsNullOrEmpty(address) ? LanError.DnsFailure
            : host.Connections.Count >= host.Config.MaxConnections ? LanError.NoResources
            : LanError.Ok;
        if (error != LanError.Ok) return 0;

        var connection = new VirtualConnection(_nextConnectionId++, host!, Lan.Now);
        host!.Connections.Add(connection.Id, connection);
        // A request to an address nobody has simply goes unanswered.
        if (Lan.Find(address) is { } destination)
        {
            Post(destination, new VirtualPacket { Kind = VirtualPacketKind.ConnectRequest, ToPort = port, Source = connection });
        }
        // A non-zero id only says that the attempt has begun. The result comes later as an event,
        // once Pump has handled the answer or the time-out.
        return connection.Id;
    }

    public LanError Disconnect(int hostId, int connectionId)
    {
        VirtualHost? host = Find(hostId);
        if (host is null) return LanError.WrongHost;
        if (!host.Connections.TryGetValue(connectionId, out VirtualConnection? connection)) return LanError.WrongConnection;
        host.Close(connection, LanError.Ok, front: true);
        // Remote can be set while this side is still connecting, because the acceptor links both
        // ends before its answer arrives. If it is null, a request still in flight is ignored by
        // Accept, which finds the source closed.
        if (connection.Remote is { } remote) Post(remote.Host.Transport, new VirtualPacket { Kind = VirtualPacketKind.Disconnect, Target = remote });
        return LanError.Ok;
    }

    public LanError Send(int hostId, int connectionId, int channelId, byte[] buffer, int size)
    {
        VirtualHost? host = Find(hostId);
        if (host is null) return LanError.WrongHost;
        if (!host.Connections.TryGetValue(connectionId, out VirtualConnection? connection)) return LanError.WrongConnection;
        if (connection.State != VirtualConnectionState.Established || connection.Remote is null) return LanError.WrongOperation;
        if (channelId != LanHostConfig.ChannelId) return LanError.WrongChannel;
        LanError check = host.Config.CheckMessage(GlobalPacketLimit, buffer, size);
        if (check != LanError.Ok) return check;
        // A lost message still returns Ok, as the sender of an unreliable message cannot know. The
        // order of the test means that Lose is not asked for other channel types.
        if (host.Config.ChannelQos == LanQos.Unreliable && Lan.Lose()) return LanError.Ok;
        VirtualConnection remote = connection.Remote;
        // The bytes are copied, so the caller may reuse its buffer while the packet is in flight.
        Post(remote.Host.Transport, new VirtualPacket { Kind = VirtualPacketKind.Data, Target = remote, Data = buffer.AsSpan(0, size).ToArray() });
        return LanError.Ok;
    }

    public LanEventType ReceiveFromHost(int hostId, out int connectionId, out int channelId, byte[] buffer, int bufferSize,
        out int receivedSize, out LanError error)
    {
        VirtualHost? host = Find(hostId);
        if (host is not null) return host.Events.Receive(out connectionId, out channelId, buffer, bufferSize, out receivedSize, out error);
        connectionId = 0;
        channelId = 0;
        receivedSize = 0;
        error = LanError.WrongHost;
        return LanEventType.Nothing;
    }

    /// <summary>
    /// One broadcast runs per machine: a successful call replaces the running one, while a failed
    /// call leaves it as it was. The first packets go out at once and Pump sends the repeats.
    /// </summary>
    public bool StartBroadcastDiscovery(int hostId, int port, int key, int version, int subversion, byte[] payload, int size,
        int intervalMs, out LanError error)
    {
        VirtualHost? host = Find(hostId);
        error = host is null ? LanError.WrongHost
            : port is <= 0 or > ushort.MaxValue || intervalMs <= 0 ? LanError.UsageError
            : host.Config.CheckMessage(GlobalPacketLimit, payload, size);
        if (error != LanError.Ok) return false;

        _broadcastHost = host;
        _broadcastPayload = payload.AsSpan(0, size).ToArray();
        _broadcastPort = port;
        _broadcastCredentials = new LanBroadcastCredentials(key, version, subversion);
        // Milliseconds to seconds, the unit of the LAN clock; dividing by a double keeps the
        // fraction, so 250 becomes 0.25.
        _broadcastInterval = intervalMs / 1000.0;
        SendBroadcast();
        return true;
    }

    /// <summary>
    /// Broadcasts already posted are still delivered.
    /// </summary>
    public void StopBroadcastDiscovery() => _broadcastHost = null;

    /// <summary>
    /// Sets which broadcasts this host receives; the credentials it sends with are those given to
    /// StartBroadcastDiscovery.
    /// </summary>
    public bool SetBroadcastCredentials(int hostId, int key, int version, int subversion, out LanError error)
    {
        VirtualHost? host = Find(hostId);
        error = host is null ? LanError.WrongHost : LanError.Ok;
        if (host is null) return false;
        host.Credentials = new LanBroadcastCredentials(key, version, subversion);
        return true;
    }

    public string GetBroadcastSender(int hostId, out int port, out LanError error)
    {
        VirtualHost? host = Find(hostId);
        if (host is not null) return host.Events.GetBroadcastSender(out port, out error);
        port = 0;
        error = LanError.WrongHost;
        return string.Empty;
    }

    public void GetBroadcastPayload(int hostId, byte[] buffer, int bufferSize, out int receivedSize, out LanError error)
    {
        VirtualHost? host = Find(hostId);
        if (host is not null)
        {
            host.Events.GetBroadcastPayload(buffer, bufferSize, out receivedSize, out error);
            return;
        }
        receivedSize = 0;
        error = LanError.WrongHost;
    }

    public void Pump()
    {
        double now = Lan.Now;
        // Stopping at the first packet that is not due is enough, because Post keeps the delivery
        // times in order.
        while (_inbox.Count > 0 && _inbox.Peek().DeliverAt <= now)
        {
            VirtualPacket packet = _inbox.Dequeue();
            // Packets that come due while the machine is silent are taken out and dropped, not
            // kept for later.
            if (!_silent) Handle(packet, now);
        }
        // Runs after the inbox, so an answer due in this same call still establishes its
        // connection before the time-out is judged.
        foreach (VirtualHost host in _hosts) CheckTimeouts(host, now);
        if (_broadcastHost is not null && now >= _broadcastNext) SendBroadcast();
    }

    private void Handle(VirtualPacket packet, double now)
    {
        VirtualConnection? target = packet.Target;
        // A packet whose guard fails matches no case and is dropped, which is how late rejects,
        // data and disconnects for a closed connection are ignored. Accept is the exception, with
        // a second case for that.
        switch (packet.Kind)
        {
            case VirtualPacketKind.ConnectRequest:
                Accept(packet.Source!, packet.ToPort, now);
                break;
            case VirtualPacketKind.Accept when target!.State == VirtualConnectionState.Connecting:
                target.State = VirtualConnectionState.Established;
                target.LastHeard = now;
                target.Host.Events.Enqueue(new LanQueuedEvent { Type = LanEventType.Connect, ConnectionId = target.Id });
                break;
            case VirtualPacketKind.Accept:
                // Given up on before the answer came: tell the side that accepted.
                Post(packet.Source!.Host.Transport, new VirtualPacket { Kind = VirtualPacketKind.Disconnect, Target = packet.Source });
                break;
            case VirtualPacketKind.Reject when target!.State == VirtualConnectionState.Connecting:
                target.Host.Close(target, LanError.NoResources);
                break;
            // The acceptor may send data right after accepting. Its Accept packet was queued
            // earlier, so the target is already established when the data is handled.
            case VirtualPacketKind.Data when target!.State == VirtualConnectionState.Established:
                target.LastHeard = now;
                target.Host.Events.EnqueueData(target.Id, packet.Data);
                break;
            case VirtualPacketKind.Disconnect when target!.State != VirtualConnectionState.Closed:
                target.Host.Close(target, LanError.Ok);
                break;
            case VirtualPacketKind.Broadcast:
                foreach (VirtualHost host in _hosts)
                {
                    // Port and credentials must both match, and a payload larger than the host's
                    // packet size is skipped without an error.
                    if (host.Port == packet.ToPort && host.Credentials == packet.Credentials && packet.Data.Length <= host.Config.PacketSize)
                    {
                        host.Events.EnqueueBroadcast(packet.SenderAddress, packet.SenderPort, packet.Data);
                    }
                }
                break;
        }
    }

    /// <summary>
    /// Runs on the machine that received the request. With no host on the port it sends nothing, so
    /// the requester ends in a time-out; a full host answers with Reject, which ends the attempt at
    /// once with NoResources.
    /// </summary>
    private void Accept(VirtualConnection source, int port, double now)
    {
        VirtualHost? host = FindByPort(port);
        if (host is null || source.State == VirtualConnectionState.Closed) return;
        VirtualLanTransport requester = source.Host.Transport;
        if (host.Connections.Count >= host.Config.MaxConnections)
        {
            Post(requester, new VirtualPacket { Kind = VirtualPacketKind.Reject, Target = source });
            return;
        }
        var connection = new VirtualConnection(_nextConnectionId++, host, now) { State = VirtualConnectionState.Established, Remote = source };
        // Links the requester's end before the answer travels, but leaves its state as Connecting
        // until its own Pump handles the Accept packet.
        source.Remote = connection;
        host.Connections.Add(connection.Id, connection);
        host.Events.Enqueue(new LanQueuedEvent { Type = LanEventType.Connect, ConnectionId = connection.Id });
        Post(requester, new VirtualPacket { Kind = VirtualPacketKind.Accept, Target = source, Source = connection });
    }

    private void CheckTimeouts(VirtualHost host, double now)
    {
        if (host.Connections.Count == 0) return;
        double timeout = host.TimeoutSeconds;
        // Loops over a copy, so that Close can change the dictionary meanwhile.
        foreach (VirtualConnection connection in host.Connections.Values.ToArray())
        {
            if (connection.State == VirtualConnectionState.Connecting)
            {
                if (now - connection.StartedAt >= timeout) host.Close(connection, LanError.Timeout);
                continue;
            }
            VirtualConnection? remote = connection.Remote;
            VirtualLanTransport? peer = remote?.Host.Transport;
            // Reads the peer's state directly instead of sending keep-alives, so an idle
            // connection does not time out while both ends are up.
            bool alive = !_silent && remote is not null && remote.State != VirtualConnectionState.Closed && !peer!.Silent;
            if (alive)
            {
                connection.LastHeard = now;
                continue;
            }
            // Counts from the latest of the last contact and the start of silence on either side,
            // as Pump may not have run just before the cut. With a 2 s time-out, last contact at 9
            // and silence from 10, the connection closes at the first Pump from 12 on.
            double heard = connection.LastHeard;
            if (_silent) heard = Math.Max(heard, SilentSince);
            if (peer is { Silent: true }) heard = Math.Max(heard, peer.SilentSince);
            if (now - heard >= timeout) host.Close(connection, LanError.Timeout);
        }
    }

    private void SendBroadcast()
    {
        VirtualHost host = _broadcastHost!;
        foreach (VirtualLanTransport member in Lan.Members)
        {
            // Loss is drawn separately per member, so one broadcast may reach some machines and
            // miss others.
            if (Lan.Lose()) continue;
            Post(member, new VirtualPacket
            {
                Kind = VirtualPacketKind.Broadcast, ToPort = _broadcastPort, Data = _broadcastPayload,
                Credentials = _broadcastCredentials, SenderAddress = Address, SenderPort = host.Port,
            });
        }
        // Counts from now rather than from the planned time, so missed repeats are not made up:
        // with a 1 s interval due at 2 but pumped at 5, one goes out and the next is due at 6.
        _broadcastNext = Lan.Now + _broadcastInterval;
    }

    /// <summary>Puts a packet from this machine on its way to <paramref name="to"/>; in order, after the LAN latency.</summary>
    private void Post(VirtualLanTransport to, VirtualPacket packet)
    {
        if (_silent) return;
        // Never earlier than the packet queued before it. If the last one is due at 1.05 and this
        // one would be due at 1.02, it also gets 1.05 and stays behind it.
        packet.DeliverAt = Math.Max(Lan.Now + Lan.Latency, to._lastDeliverAt);
        to._lastDeliverAt = packet.DeliverAt;
        to._inbox.Enqueue(packet);
    }

    private VirtualHost? Find(int hostId) => _hosts.Find(h => h.Id == hostId);

    private VirtualHost? FindByPort(int port) => _hosts.Find(h => h.Port == port);

    /// <summary>
    /// Takes the lowest port from 49152 up that no host here holds; with 49152 and 49153 in use it
    /// gives 49154.
    /// </summary>
    private int FreePort()
    {
        int port = FirstEphemeralPort;
        while (FindByPort(port) is not null) port++;
        return port;
    }
}

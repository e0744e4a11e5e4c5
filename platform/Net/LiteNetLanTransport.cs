/*
 * Keeps a list of hosts addressed by integer id, checks the arguments of each call and passes it
 * to the matching LiteNetHost. Init comes before AddHost, and Pump must then be called regularly:
 * it runs the callbacks that fill the queues ReceiveFromHost empties, and it repeats the discovery
 * broadcast. Most failures come back as a LanError or a value such as -1, 0 or false instead of an
 * exception. One broadcast runs at a time for the whole transport, whichever host sends it.
 */
using System.Diagnostics;
using System.Net;
using System.Net.Sockets;
using LiteNetLib;

namespace Platform.Net;

/// <summary>
/// <see cref="ILanTransport"/> over LiteNetLib: one NetManager per host, events taken from the library in
/// <see cref="Pump"/> only. Reliable channels use ReliableOrdered (every message, in order). LiteNetLib's
/// ReliableSequenced would deliver only the latest message and is not used.
/// Discovery datagrams are unicast (or, across machines, subnet broadcasts) to the addresses of the
/// <see cref="LanAddressPolicy"/>, each behind a <see cref="LanDiscoveryHeader"/> carrying the credentials.
/// </summary>
public sealed class LiteNetLanTransport : ILanTransport
{
    /// <summary>Connection key of the library's handshake; keeps unrelated LiteNetLib programs out. Not a secret.</summary>
    internal const string ConnectionKey = "Velquar.Lan.1";

    private readonly LanAddressPolicy _policy;
    private readonly List<LiteNetHost> _hosts = new();
    /// <summary>
    /// Not reset by Shutdown, so an id kept from before a restart does not match a newer host.
    /// </summary>
    private int _nextHostId;
    /// <summary>
    /// Starts at 1 because Connect returns 0 for failure. The hosts share the counter, so two of
    /// them do not give out the same connection id.
    /// </summary>
    private int _nextConnectionId = 1;

    private LiteNetHost? _broadcastHost;
    private byte[] _broadcastDatagram = [];
    private IPEndPoint[] _broadcastTargets = [];
    /// <summary>
    /// In Stopwatch ticks, like the timestamp in _broadcastNext that it is added to.
    /// </summary>
    private long _broadcastInterval;
    private long _broadcastNext;

    public LiteNetLanTransport(LanAddressPolicy? policy = null)
    {
        _policy = policy ?? LanAddressPolicy.LoopbackOnly;
    }

    public LanAddressPolicy Policy => _policy;

    public bool IsStarted { get; private set; }

    public int GlobalPacketLimit { get; private set; } = ILanTransport.DefaultGlobalPacketLimit;

    public bool IsBroadcastDiscoveryRunning => _broadcastHost is not null;

    public void Init() => Init(ILanTransport.DefaultGlobalPacketLimit);

    /// <summary>
    /// While already started, a second call with a valid limit changes nothing, so the first limit
    /// holds until Shutdown.
    /// </summary>
    public void Init(int globalPacketLimit)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(globalPacketLimit);
        if (IsStarted) return;
        GlobalPacketLimit = globalPacketLimit;
        IsStarted = true;
    }

    /// <summary>
    /// Stops the broadcast first so that no closed host remains its sender. Calling this again is
    /// harmless, since the list is then empty, and Init can start the transport anew.
    /// </summary>
    public void Shutdown()
    {
        StopBroadcastDiscovery();
        foreach (LiteNetHost host in _hosts) host.Close();
        _hosts.Clear();
        IsStarted = false;
    }

    public void Dispose() => Shutdown();

    public int AddHost(LanHostConfig config, int port)
    {
        ArgumentNullException.ThrowIfNull(config);
        // Port 0 is accepted and lets the system pick a free port, which GetHostPort then reports.
        if (!IsStarted || !config.IsValid(GlobalPacketLimit) || port is < 0 or > IPEndPoint.MaxPort) return -1;
        LiteNetHost? host = LiteNetHost.Open(_nextHostId, config, port, _policy, () => _nextConnectionId++);
        if (host is null) return -1;
        _nextHostId++;
        _hosts.Add(host);
        return host.Id;
    }

    public bool RemoveHost(int hostId)
    {
        LiteNetHost? host = Find(hostId);
        if (host is null) return false;
        // Without this, Pump would go on broadcasting through a host whose manager has stopped.
        if (_broadcastHost == host) StopBroadcastDiscovery();
        host.Close();
        _hosts.Remove(host);
        return true;
    }

    /// <summary>The local port a host is bound to.</summary>
    public int GetHostPort(int hostId) => Find(hostId)?.Manager.LocalPort ?? 0;

    /// <summary>
    /// A nonzero id with Ok means only that the request is under way. The outcome arrives later
    /// through ReceiveFromHost, as a Connect event or as a Disconnect event carrying the error.
    /// </summary>
    public int Connect(int hostId, string address, int port, out LanError error)
    {
        LiteNetHost? host = Find(hostId);
        if (host is null)
        {
            error = LanError.WrongHost;
            return 0;
        }
        if (port is <= 0 or > IPEndPoint.MaxPort)
        {
            error = LanError.UsageError;
            return 0;
        }
        if (!IPAddress.TryParse(address, out IPAddress? ip))
        {
            error = LanError.DnsFailure;
            return 0;
        }
        ip = LanAddressPolicy.Normalize(ip);
        // Only IPv4 passes, because the hosts run with IPv6 switched off.
        if (ip.AddressFamily != AddressFamily.InterNetwork || !_policy.AllowsPeer(ip))
        {
            error = LanError.AddressNotAllowed;
            return 0;
        }
        if (host.ConnectionCount >= host.Config.MaxConnections)
        {
            error = LanError.NoResources;
            return 0;
        }
        LiteNetConnection? connection = host.Connect(new IPEndPoint(ip, port), ConnectionKey);
        error = connection is null ? LanError.NoResources : LanError.Ok;
        return connection?.Id ?? 0;
    }

    public LanError Disconnect(int hostId, int connectionId)
    {
        LiteNetHost? host = Find(hostId);
        if (host is null) return LanError.WrongHost;
        LiteNetConnection? connection = host.Find(connectionId);
        if (connection is null) return LanError.WrongConnection;
        host.Disconnect(connection);
        return LanError.Ok;
    }

    /// <summary>
    /// Hands one message to the library after checking host, connection, state, channel and size in
    /// that order; the first check that fails decides the error. Ok means the message was queued
    /// for sending, not that it arrived.
    /// </summary>
    public LanError Send(int hostId, int connectionId, int channelId, byte[] buffer, int size)
    {
        LiteNetHost? host = Find(hostId);
        if (host is null) return LanError.WrongHost;
        LiteNetConnection? connection = host.Find(connectionId);
        if (connection is null) return LanError.WrongConnection;
        if (!connection.Established) return LanError.WrongOperation;
        if (channelId != LanHostConfig.ChannelId) return LanError.WrongChannel;
        LanError check = host.Config.CheckMessage(GlobalPacketLimit, buffer, size);
        if (check != LanError.Ok) return check;
        DeliveryMethod method = host.Config.ChannelQos == LanQos.ReliableSequenced ? DeliveryMethod.ReliableOrdered : DeliveryMethod.Unreliable;
        // The library does not split unreliable messages, so one within PacketSize can still be
        // too big for a single datagram. The exception is turned into the same error as the check
        // above gives.
        try
        {
            connection.Peer.Send(buffer, 0, size, (byte)channelId, method);
        }
        catch (TooBigPacketException)
        {
            return LanError.MessageTooLong;
        }
        // Wake the library's send loop now rather than at its next 15 ms tick.
        host.Manager.TriggerUpdate();
        return LanError.Ok;
    }

    /// <summary>
    /// An unknown host and an empty queue both return Nothing; the error, WrongHost or Ok, tells
    /// them apart.
    /// </summary>
    public LanEventType ReceiveFromHost(int hostId, out int connectionId, out int channelId, byte[] buffer, int bufferSize,
        out int receivedSize, out LanError error)
    {
        LiteNetHost? host = Find(hostId);
        if (host is not null) return host.Events.Receive(out connectionId, out channelId, buffer, bufferSize, out receivedSize, out error);
        connectionId = 0;
        channelId = 0;
        receivedSize = 0;
        error = LanError.WrongHost;
        return LanEventType.Nothing;
    }

    /// <summary>
    /// Replaces a broadcast that is already running, even one from another host, and sends the
    /// first datagrams at once instead of waiting for Pump. If a check fails, the running broadcast
    /// carries on unchanged.
    /// </summary>
    public bool StartBroadcastDiscovery(int hostId, int port, int key, int version, int subversion, byte[] payload, int size,
        int intervalMs, out LanError error)
    {
        LiteNetHost? host = Find(hostId);
        error = host is null ? LanError.WrongHost
            : port is <= 0 or > IPEndPoint.MaxPort || intervalMs <= 0 ? LanError.UsageError
            : host.Config.CheckMessage(GlobalPacketLimit, payload, size);
        if (error != LanError.Ok) return false;

        _broadcastHost = host;
        // Build copies the payload, so the caller may reuse its array while the broadcast repeats.
        _broadcastDatagram = LanDiscoveryHeader.Build(new LanBroadcastCredentials(key, version, subversion), payload.AsSpan(0, size));
        _broadcastTargets = _policy.GetDiscoveryTargets().Select(a => new IPEndPoint(a, port)).ToArray();
        // Converts milliseconds to ticks, multiplying first to keep the precision: at 10,000,000
        // ticks a second, 500 ms gives 5,000,000.
        _broadcastInterval = intervalMs * Stopwatch.Frequency / 1000;
        SendBroadcast();
        return true;
    }

    public void StopBroadcastDiscovery()
    {
        _broadcastHost = null;
        _broadcastTargets = [];
    }

    /// <summary>
    /// Sets what the host listens for, not what it sends. Calling it again replaces the earlier
    /// values.
    /// </summary>
    public bool SetBroadcastCredentials(int hostId, int key, int version, int subversion, out LanError error)
    {
        LiteNetHost? host = Find(hostId);
        error = host is null ? LanError.WrongHost : LanError.Ok;
        if (host is null) return false;
        host.Credentials = new LanBroadcastCredentials(key, version, subversion);
        return true;
    }

    public string GetBroadcastSender(int hostId, out int port, out LanError error)
    {
        LiteNetHost? host = Find(hostId);
        if (host is not null) return host.Events.GetBroadcastSender(out port, out error);
        port = 0;
        error = LanError.WrongHost;
        return string.Empty;
    }

    public void GetBroadcastPayload(int hostId, byte[] buffer, int bufferSize, out int receivedSize, out LanError error)
    {
        LiteNetHost? host = Find(hostId);
        if (host is not null)
        {
            host.Events.GetBroadcastPayload(buffer, bufferSize, out receivedSize, out error);
            return;
        }
        receivedSize = 0;
        error = LanError.WrongHost;
    }

    /// <summary>
    /// Polls the hosts, then sends the broadcast if it is due. Repeats therefore happen no more
    /// often than this is called, whatever the interval.
    /// </summary>
    public void Pump()
    {
        foreach (LiteNetHost host in _hosts) host.Poll();
        if (_broadcastHost is not null && Stopwatch.GetTimestamp() >= _broadcastNext) SendBroadcast();
    }

    /// <summary>Test hook: the host stops answering at once, without telling its peers, as if its machine left the network.</summary>
    internal void GoSilent(int hostId) => Find(hostId)?.GoSilent();

    /// <summary>
    /// Callers make sure _broadcastHost is set.
    /// </summary>
    private void SendBroadcast()
    {
        LiteNetHost host = _broadcastHost!;
        foreach (IPEndPoint target in _broadcastTargets) host.Manager.SendUnconnectedMessage(_broadcastDatagram, target);
        // Counted from now and not from the previous due time, so a long gap between Pump calls
        // leads to one broadcast and not a burst of missed ones.
        _broadcastNext = Stopwatch.GetTimestamp() + _broadcastInterval;
    }

    /// <summary>
    /// Returns null for an unknown or removed id, which callers report as WrongHost or a failure
    /// value.
    /// </summary>
    private LiteNetHost? Find(int hostId)
    {
        foreach (LiteNetHost host in _hosts)
        {
            if (host.Id == hostId) return host;
        }
        return null;
    }
}

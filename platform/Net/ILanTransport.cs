namespace Platform.Net;

/// <summary>
/// Low-level LAN transport: hosts (one socket each) with one channel and a connection limit, connections,
/// datagrams and credential-filtered discovery broadcasts. Everything runs on the main thread: the caller
/// runs <see cref="Pump"/> once per frame and then reads each host's events until <see cref="LanEventType.Nothing"/>.
/// Events that are not read stay queued, in order, for the next frame.
/// Host ids are 0 or greater (-1 = refused); connection ids are 1 or greater (0 = none). Neither is reused.
/// </summary>
public interface ILanTransport : IDisposable
{
    /// <summary>Global packet limit used by <see cref="Init()"/>.</summary>
    public const int DefaultGlobalPacketLimit = 1400;

    bool IsStarted { get; }

    /// <summary>The largest message any host may carry.</summary>
    int GlobalPacketLimit { get; }

    /// <summary>Starts the transport with the default global settings. Does nothing when already started.</summary>
    void Init();

    /// <summary>Starts the transport with a global packet limit in bytes. Does nothing when already started.</summary>
    void Init(int globalPacketLimit);

    /// <summary>Removes every host (open connections are closed towards their peers) and stops broadcasting.</summary>
    void Shutdown();

    /// <summary>Opens a host on <paramref name="port"/> (0 = any free port). Returns its id, or -1 when refused.</summary>
    int AddHost(LanHostConfig config, int port);

    /// <summary>Closes the host, its connections (the peers are told) and its broadcast, and drops its unread events.</summary>
    bool RemoveHost(int hostId);

    /// <summary>
    /// Starts a connection to an IP address text. Returns the new connection id at once (0 on failure, see
    /// <paramref name="error"/>); a Connect event follows when the peer accepts, a Disconnect event when it
    /// refuses or does not answer within the host's disconnect time-out.
    /// </summary>
    int Connect(int hostId, string address, int port, out LanError error);

    /// <summary>
    /// Closes a connection. The peer gets a Disconnect event; this side gets exactly one Disconnect event for it,
    /// placed at the head of the host's queue so that the next read returns it; unread data stays behind it.
    /// </summary>
    LanError Disconnect(int hostId, int connectionId);

    /// <summary>Sends <paramref name="size"/> bytes of <paramref name="buffer"/>; a message over the packet limit is refused and nothing is sent.</summary>
    LanError Send(int hostId, int connectionId, int channelId, byte[] buffer, int size);

    /// <summary>
    /// Takes the oldest event of the host. For Data the message is copied into <paramref name="buffer"/>
    /// (<paramref name="receivedSize"/> is its length; a message longer than <paramref name="bufferSize"/> is
    /// dropped with <see cref="LanError.MessageTooLong"/>). For Broadcast, <paramref name="receivedSize"/> is the
    /// payload length and the sender and payload are then read with <see cref="GetBroadcastSender"/> and
    /// <see cref="GetBroadcastPayload"/>.
    /// </summary>
    LanEventType ReceiveFromHost(int hostId, out int connectionId, out int channelId, byte[] buffer, int bufferSize,
        out int receivedSize, out LanError error);

    /// <summary>
    /// Starts sending <paramref name="payload"/> from the host to <paramref name="port"/> under the given credentials,
    /// now and every <paramref name="intervalMs"/> milliseconds. One broadcast runs at a time: a new start replaces it.
    /// </summary>
    bool StartBroadcastDiscovery(int hostId, int port, int key, int version, int subversion, byte[] payload, int size,
        int intervalMs, out LanError error);

    void StopBroadcastDiscovery();

    bool IsBroadcastDiscoveryRunning { get; }

    /// <summary>From now on the host reports broadcasts carrying exactly these credentials and drops all others.</summary>
    bool SetBroadcastCredentials(int hostId, int key, int version, int subversion, out LanError error);

    /// <summary>Sender address (IPv4 text) and port of the last Broadcast event read from the host.</summary>
    string GetBroadcastSender(int hostId, out int port, out LanError error);

    /// <summary>Copies the payload of the last Broadcast event read from the host.</summary>
    void GetBroadcastPayload(int hostId, byte[] buffer, int bufferSize, out int receivedSize, out LanError error);

    /// <summary>Once per frame, on the main thread: moves arrived events into the host queues and runs the broadcast timer.</summary>
    void Pump();
}

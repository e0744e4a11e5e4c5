using System.Text;
using Engine;
using Kovarin.Service;
using Platform.Net;

namespace Kovarin.Net;

/// <summary>
/// The two-phone link over the local network, and the local message bus. Finds the other phone by broadcast,
/// elects the host (the greater <see cref="DeviceIdentity.Id"/>), keeps one reliable, ordered connection and hands
/// every message, received or sent with local dispatch, to the one handler registered for its class.
/// Main thread only.
/// </summary>
public partial class NetService : Service<NetService>
{
    /// <summary>Bytes: the transport's global packet limit, each host's packet size and the receive buffer.</summary>
    public const int MaxPacketSize = 1024;

    /// <summary>Seconds after its last broadcast that a discovered peer leaves the list.</summary>
    public const float DiscoveryStaleTime = 4.0f;

    private const string SendOperationName = "ILanTransport.Send";

    private const string BroadcastClassName = "com.zentaplex.core.NativeBroadcast";

    // Not the shared race generator: both phones seed that one alike at race start, and two equal ids never pair.
    // Seeded from the runtime's own random source: the ids need to differ, not to be secret, and the crypto
    // library's generator took longer to load than the rest of the service's start.
    private static readonly RandomGenerator IdGenerator = new(Random.Shared.Next(int.MinValue, int.MaxValue));

    private ILanTransport _transport = null!;
    private int _hostId = -1;
    private int _connectionId;
    private int _channelId = -1;
    private bool _running;
    private bool _isHost = true;
    // A search the player asked for and has not left: set by the pairing routine, cleared by a connect event,
    // StopLobby and CancelLobby. A connection attempt that fails while it is set goes back to discovery.
    private bool _pairingWanted;
    // Connect routines still running, and whether a sent connection request still waits for its connect event.
    private int _connectRoutines;
    private bool _awaitingConnect;
    private bool _dispatchRunning;
    private bool _warnedNoBroadcastPlugin;
    private LanEventType _eventType = LanEventType.Nothing;
    private NetEventInfo _netEventInfo;
    private Queue<MessageDispatchInfo> _messageQueue = new();
    private byte[] _buffer = new byte[MaxPacketSize];
    private Coroutine? _pair;
    private Coroutine? _discover;
    private Coroutine? _broadcast;
    private List<DiscoveryInfo> _discoveries = new();
    private Dictionary<string, Type> _messageTypes = new(StringComparer.Ordinal);
    private Dictionary<string, Action<NetMessage>> _messageHandlers = new(StringComparer.Ordinal);

    /// <summary>The race and track ids the handshake copies from the host; the scene builder gives them the analytics service.</summary>
    internal RaceIds RaceIds { get; } = new();

    /// <summary>Raised after every received discovery broadcast with the whole peer list (names, ids, addresses).</summary>
    public event Action<List<string>, List<int>, List<string>> Discovered = delegate { };

    /// <summary>Raised when the game connection is established; true on the host.</summary>
    public event Action<bool> Connected = delegate { };

    /// <summary>Subscribed by the screens; the link itself never raises it.</summary>
    public event Action Disconnected = delegate { };

    /// <summary>Where hosts bind and discovery goes; set from the command line before the main scene loads.</summary>
    public static LanAddressPolicy AddressPolicy { get; set; } = LanAddressPolicy.LoopbackOnly;

    /// <summary>Makes the transport of each new service; tests put an in-memory LAN here.</summary>
    public static Func<ILanTransport> TransportFactory { get; set; } = DefaultTransport;

    /// <summary>Seconds (unscaled engine time) a host-name lookup may take before the connection attempt is given up.</summary>
    public static float HostLookupTimeout { get; set; } = 5f;

    /// <summary>Connection-loss checks are armed.</summary>
    public bool CheckingNetworkConnection;

    /// <summary>A connection loss has been recognised and may be acted on.</summary>
    public bool CanDisconnect;

    public NetworkConnectionMessage MyNetworkConnectionInfo = new(NetworkConnectionMessage.ConnectionStates.None);

    public NetworkConnectionMessage TheirNetworkConnectionInfo = new(NetworkConnectionMessage.ConnectionStates.None);

    /// <summary>The last handshake received.</summary>
    public HandShakeConnectionMessage? HandShakeConnectionMessage;

    /// <summary>This phone's name and election id.</summary>
    public DeviceIdentity Identity { get; internal set; }

    public bool IsBroadcasting { get; private set; }

    public bool IsDiscovering { get; private set; }

    /// <summary>True from start-up, after a cancelled search and in single player; false once this phone lost the election.</summary>
    public bool IsHost => _isHost;

    /// <summary>A game host exists.</summary>
    public bool Online => _hostId != -1;

    public bool IsConnected => _connectionId != 0;

    /// <summary>A handler runs for a message this phone sent with local dispatch, not for one the peer sent.</summary>
    public bool IsDispatchingLocally => _dispatchRunning;

    internal ILanTransport Transport => _transport;

    internal bool IsRunning => _running;

    internal IReadOnlyList<DiscoveryInfo> Discoveries => _discoveries;

    internal LanEventType LastEventType => _eventType;

    internal NetEventInfo LastEventInfo => _netEventInfo;

    public static ILanTransport DefaultTransport() => new LiteNetLanTransport(AddressPolicy);

    protected override void InitService()
    {
        _hostId = -1;
        _connectionId = 0;
        _channelId = -1;
        _running = false;
        _isHost = true;
        _pairingWanted = false;
        _connectRoutines = 0;
        _awaitingConnect = false;
        _buffer = new byte[MaxPacketSize];
        _discoveries = new List<DiscoveryInfo>();
        _messageTypes = new Dictionary<string, Type>(StringComparer.Ordinal);
        _messageHandlers = new Dictionary<string, Action<NetMessage>>(StringComparer.Ordinal);
        _messageQueue = new Queue<MessageDispatchInfo>();
        int id = IdGenerator.Range(0, int.MaxValue);
        Identity = new DeviceIdentity(Environment.MachineName.ToUpperInvariant(), id);
        _transport = TransportFactory();
        if (!_transport.IsStarted) _transport.Init(MaxPacketSize);
        Register<NetworkConnectionMessage>(NetworkConnectionMsg);
        Register<HandShakeConnectionMessage>(HandshakeMsg);
        ResetConnectionRecord();
        HostRole.IsHost = static () => I?.IsHost ?? true;
    }

    protected override void Update()
    {
        _transport.Pump();
        DrainGameHost();
    }

    protected override void OnDestroy() => _transport?.Shutdown();

    /// <summary>
    /// Queues the message and works off the queue in order: each frame goes to the peer when connected, and through
    /// <see cref="Dispatch"/> on this phone when <paramref name="dispatchLocally"/> is true.
    /// </summary>
    public void Send(NetMessage message, bool dispatchLocally)
    {
        ArgumentNullException.ThrowIfNull(message);
        _messageQueue.Enqueue(new MessageDispatchInfo(message, dispatchLocally));
        // A handler sending during a local dispatch only queues; its message follows the one being handled.
        if (_dispatchRunning) return;
        while (_messageQueue.Count > 0)
        {
            MessageDispatchInfo info = _messageQueue.Dequeue();
            byte[] frame = BuildFrame(info.Message);
            if (_connectionId != 0)
            {
                LanError error = _transport.Send(_hostId, _connectionId, _channelId, frame, frame.Length);
                if (error != LanError.Ok) Debug.LogError(SendOperationName + " failed with error " + (int)error);
            }
            if (!info.DispatchLocally) continue;
            _dispatchRunning = true;
            try
            {
                Dispatch(frame, frame.Length);
            }
            finally
            {
                _dispatchRunning = false;
            }
        }
    }

    public void SendIfHost(NetMessage message, bool dispatchLocally)
    {
        if (IsHost) Send(message, dispatchLocally);
    }

    /// <summary>Makes <paramref name="handler"/> the one handler of <typeparamref name="T"/>, replacing an earlier one.</summary>
    public void Register<T>(Action<T> handler) where T : NetMessage
    {
        ArgumentNullException.ThrowIfNull(handler);
        string key = NetMessageCatalogue.TypeName<T>();
        _messageTypes[key] = typeof(T);
        _messageHandlers[key] = message => handler((T)message);
    }

    public void Deregister<T>() where T : NetMessage
    {
        string key = NetMessageCatalogue.TypeName<T>();
        _messageTypes.Remove(key);
        _messageHandlers.Remove(key);
    }

    /// <summary>Decodes a frame and calls its class's handler. Frames that cannot be read are logged and dropped.</summary>
    internal void Dispatch(byte[] bytes, int length)
    {
        if (!NetMessageCatalogue.TryReadFrame(bytes.AsSpan(0, length), out string typeName, out string payload, out string? error))
        {
            Debug.LogError("NetService.Dispatch: " + error);
            return;
        }
        if (!_messageTypes.ContainsKey(typeName) || !_messageHandlers.TryGetValue(typeName, out Action<NetMessage>? handler))
        {
            Debug.LogError("NetService.Dispatch: unknown type " + NetMessageCatalogue.Printable(typeName));
            return;
        }
        if (!NetMessageCatalogue.TryCreate(typeName, payload, out NetMessage? message, out error))
        {
            Debug.LogError("NetService.Dispatch: " + error);
            return;
        }
        handler(message);
    }

    private static byte[] BuildFrame(NetMessage message) =>
        Encoding.UTF8.GetBytes(NetMessageCatalogue.TypeName(message) + "\n" + message.Serialize() + "\n");

    private void DrainGameHost()
    {
        if (_hostId == -1) return;
        bool disconnected = false;
        while (true)
        {
            _eventType = _transport.ReceiveFromHost(_hostId, out int connectionId, out int channelId, _buffer, _buffer.Length,
                out int receivedSize, out LanError error);
            _netEventInfo = new NetEventInfo(connectionId, channelId, receivedSize, (byte)error);
            if (_eventType == LanEventType.Nothing) break;
            switch (_eventType)
            {
                case LanEventType.Data when error != LanError.Ok:
                    Debug.LogError("NetService: dropped a received message of " + receivedSize + " bytes (" + error + ")");
                    break;
                case LanEventType.Data:
                    Dispatch(_buffer, receivedSize);
                    break;
                case LanEventType.Connect:
                    _connectionId = connectionId;
                    _awaitingConnect = false;
                    _pairingWanted = false;
                    SetBroadcastReception(false);
                    Debug.Log("NetService: connected as " + (_isHost ? "host" : "guest"));
                    Connected(_isHost);
                    break;
                case LanEventType.Disconnect:
                    MarkConnectionLoss(error);
                    disconnected = true;
                    break;
            }
            // A handler may have closed the game host.
            if (_hostId == -1) break;
        }
        if (!disconnected) return;
        CleanupHosts();
        if (_awaitingConnect)
        {
            _awaitingConnect = false;
            ConnectFailed("the connection request was not answered");
        }
        else if (_running)
        {
            ListenAgain();
        }
    }

    /// <summary>Starts the pairing routine: broadcast, discovery, listening and the election.</summary>
    public void StartPairing() => _pair = StartCoroutine(Pair());

    public void StopLobby()
    {
        _running = false;
        _pairingWanted = false;
    }

    public void CancelLobby()
    {
        _running = false;
        _pairingWanted = false;
        CleanupHosts();
        _isHost = true;
    }

    /// <summary>Stops the held pairing, discovery and broadcast routines without running their ends. Connect routines go on.</summary>
    public void StopNetworkCoroutines()
    {
        if (_pair is not null) StopCoroutine(_pair);
        if (_discover is not null) StopCoroutine(_discover);
        if (_broadcast is not null) StopCoroutine(_broadcast);
        _pair = _discover = _broadcast = null;
    }

    public void CleanupHosts()
    {
        if (_hostId == -1) return;
        _transport.RemoveHost(_hostId);
        _hostId = -1;
        _connectionId = 0;
    }

    public void ResetHostID()
    {
        _hostId = -1;
        _connectionId = 0;
    }

    /// <summary>Closes the game connection. Clears neither the connection id nor the game host.</summary>
    public void Disconnect()
    {
        if (_hostId == -1 || _connectionId == 0) return;
        LanError error = _transport.Disconnect(_hostId, _connectionId);
        if (error != LanError.Ok)
        {
            // Nothing was closed, so the queue head is not our own Disconnect event: leave the queue alone.
            Debug.LogWarning("Error disconnecting: " + error);
            DebugService.I?.AddLogMessage("Error disconnecting: " + error);
            return;
        }
        // Takes the local Disconnect event, which the transport puts at the head of the queue.
        _eventType = _transport.ReceiveFromHost(_hostId, out int connectionId, out int channelId, _buffer, _buffer.Length,
            out int receivedSize, out LanError readError);
        _netEventInfo = new NetEventInfo(connectionId, channelId, receivedSize, (byte)readError);
    }

    /// <summary>Debug overlay: win every election from now on. Refused while pairing runs.</summary>
    public void SetAlwaysHost()
    {
        if (_running)
        {
            Debug.LogError("Cannot change network identity while NetService is running");
            return;
        }
        Identity = Identity with { Id = int.MaxValue };
    }

    /// <summary>
    /// Engine pause callback. On resume the transport is started afresh unless a connected phone is idle; a
    /// search in progress starts again.
    /// </summary>
    public override void OnApplicationPause(bool pause)
    {
        if (pause) return;
        if (IsBroadcasting || IsDiscovering || _connectionId == 0) ResetNetworkTransport();
    }

    private void ResetNetworkTransport()
    {
        bool pairing = IsBroadcasting || IsDiscovering;
        if (pairing)
        {
            _running = false;
            CleanupHosts();
            _isHost = true;
            StopNetworkCoroutines();
        }
        _transport.Shutdown();
        // Every host is gone with the shutdown.
        ResetHostID();
        _transport.Init();
        if (pairing) _pair = StartCoroutine(Pair());
    }
}

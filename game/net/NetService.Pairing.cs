using System.Collections;
using System.Globalization;
using System.Text;
using Engine;
using Platform.Java;
using Platform.Net;

namespace Kovarin.Net;

public partial class NetService
{
    /// <summary>Opens the listening game host and starts the broadcast and discovery routines.</summary>
    public void StartHost()
    {
        CleanupHosts();
        ResetConnectionRecord();
        StartBroadCast();
        StartDiscover();
        _hostId = _transport.AddHost(HostConfig(LanQos.ReliableSequenced), Config.NetListenPort);
        _channelId = LanHostConfig.ChannelId;
        if (_hostId == -1) Debug.LogError("NetService.StartHost failed to start listening");
    }

    public void StartBroadCast() => _broadcast = StartCoroutine(Broadcast());

    public void StartDiscover() => _discover = StartCoroutine(Discover());

    /// <summary>Starts a connect routine towards <paramref name="address"/>; it is not held and cannot be stopped.</summary>
    public void StartConnect(string address) => StartCoroutine(ConnectTo(address));

    // Read when each host is created, so a changed time-out applies from the next host on.
    private static LanHostConfig HostConfig(LanQos qos) =>
        new(MaxPacketSize, (int)Math.Min(Config.NetDisconnectTimeout, int.MaxValue), qos, MaxConnections: 1);

    // Switches the plug-in's reception of network broadcasts on (pairing starts) or off (connected). Desktop
    // sockets hear broadcasts without the switch, so a missing plug-in only costs a warning.
    private void SetBroadcastReception(bool isEnabled)
    {
        try
        {
            using var plugin = new AndroidJavaClass(BroadcastClassName);
            plugin.CallStatic(isEnabled ? "enableBroadcastReception" : "disableBroadcastReception");
        }
        catch (AndroidJavaException e) when (!_warnedNoBroadcastPlugin)
        {
            _warnedNoBroadcastPlugin = true;
            Debug.LogWarning("NetService: broadcast reception switch unavailable (" + e.Message + ")");
        }
        catch (AndroidJavaException)
        {
        }
    }

    private IEnumerator Pair()
    {
        _running = true;
        _pairingWanted = true;
        SetBroadcastReception(true);
        StartHost();
        while (_running)
        {
            // Every peer with a greater id gets a connect routine; the loop does not stop at the first.
            foreach (DiscoveryInfo peer in _discoveries.ToArray())
            {
                // Our own broadcast comes back with our id and is skipped too.
                if (peer.Message.Id <= Identity.Id) continue;
                _running = false;
                _isHost = false;
                StartConnect(peer.Address);
            }
            yield return null;
        }
    }

    private IEnumerator Broadcast()
    {
        int host = _transport.AddHost(HostConfig(LanQos.Unreliable), 0);
        if (host == -1) Debug.LogError("NetService.StartBroadCast failed to open the broadcast host");
        byte[] payload = Encoding.UTF8.GetBytes(new DiscoveryMessage(Identity.Name, Identity.Id).Serialize());
        if (host != -1 && !_transport.StartBroadcastDiscovery(host, Config.NetBroadcastPort, Config.NetBroadcastKey,
                Config.NetBroadcastVersion, Config.NetBroadcastSubversion, payload, payload.Length, Config.NetBroadcastInterval,
                out LanError error))
        {
            Debug.LogError("NetService.StartBroadCast failed with error " + error);
        }
        IsBroadcasting = true;
        while (_running) yield return null;
        IsBroadcasting = false;
        _transport.StopBroadcastDiscovery();
        _transport.RemoveHost(host);
    }

    private IEnumerator Discover()
    {
        int host = _transport.AddHost(HostConfig(LanQos.Unreliable), Config.NetBroadcastPort);
        if (host == -1) Debug.LogError("NetService.StartDiscover failed to open the discovery host");
        else _transport.SetBroadcastCredentials(host, Config.NetBroadcastKey, Config.NetBroadcastVersion, Config.NetBroadcastSubversion, out _);
        IsDiscovering = true;
        while (true)
        {
            DropStaleDiscoveries();
            if (!_running) break;
            ReadBroadcasts(host);
            yield return null;
        }
        IsDiscovering = false;
        _discoveries.Clear();
        _transport.RemoveHost(host);
    }

    private void DropStaleDiscoveries()
    {
        float now = Time.TimeSinceStart;
        // Filtering keeps the list sorted.
        _discoveries.RemoveAll(d => now >= d.Time + DiscoveryStaleTime);
    }

    private void ReadBroadcasts(int host)
    {
        if (host == -1) return;
        while (true)
        {
            LanEventType type = _transport.ReceiveFromHost(host, out _, out _, [], 0, out _, out _);
            if (type == LanEventType.Nothing) return;
            if (type != LanEventType.Broadcast) continue;
            string address = _transport.GetBroadcastSender(host, out _, out _);
            byte[] payload = new byte[MaxPacketSize];
            _transport.GetBroadcastPayload(host, payload, payload.Length, out int size, out LanError error);
            // Anyone on the network can send these: a bad one is logged and skipped, discovery goes on.
            DiscoveryMessage? message = null;
            string? reason = error != LanError.Ok ? error.ToString() : null;
            if (reason is null && !NetMessageCatalogue.TryParseDiscovery(payload.AsSpan(0, size), out message, out reason)) message = null;
            if (message is null)
            {
                Debug.LogWarning("NetService: ignored a discovery broadcast from " + NetMessageCatalogue.Printable(address) + ": " + reason);
                continue;
            }
            AddDiscovery(new DiscoveryInfo(address, Time.TimeSinceStart, message));
        }
    }

    private void AddDiscovery(DiscoveryInfo info)
    {
        _discoveries.RemoveAll(d => d.Address == info.Address);
        _discoveries.Add(info);
        // OrderBy is stable: peers with equal names keep their order.
        _discoveries = _discoveries.OrderBy(d => d.Message.Name, StringComparer.Create(CultureInfo.CurrentCulture, ignoreCase: false)).ToList();
        Discovered(
            _discoveries.Select(d => d.Message.Name).ToList(),
            _discoveries.Select(d => d.Message.Id).ToList(),
            _discoveries.Select(d => d.Address).ToList());
    }

    private IEnumerator ConnectTo(string address)
    {
        _connectRoutines++;
        string? failure = null;
        // Counted off however the routine ends, also when its owner stops it, so later failures still recover.
        try
        {
            Debug.Log("Attempting to connect as client");
            var lookup = new HostLookup(address);
            float deadline = Time.RealtimeSinceStartup + HostLookupTimeout;
            Tuple<string?, string>? result;
            while ((result = lookup.Take()) is null)
            {
                if (Time.RealtimeSinceStartup >= deadline)
                {
                    lookup.Cancel();
                    Debug.LogError("NetService.StartConnect: dns lookup timed out");
                    failure = "the host-name lookup timed out";
                    yield break;
                }
                yield return null;
            }
            (string? resolved, string lookupFailure) = result;
            if (resolved is null)
            {
                Debug.LogError(lookupFailure);
                failure = "the host-name lookup failed";
                yield break;
            }
            Debug.Log("Obtained host ip: " + resolved);
            CleanupHosts();
            // A request of an earlier routine went with its game host.
            _awaitingConnect = false;
            _hostId = _transport.AddHost(HostConfig(LanQos.ReliableSequenced), 0);
            _channelId = LanHostConfig.ChannelId;
            if (_hostId == -1) Debug.LogError("NetService.StartConnect failed to open socket");
            _connectionId = _transport.Connect(_hostId, resolved, Config.NetListenPort, out _);
            if (_connectionId != 0)
            {
                Debug.Log("Sent connection request");
                _awaitingConnect = true;
                yield break;
            }
            Debug.LogError("NetService.StartConnect: failed to connect");
            failure = "the connection request was refused";
        }
        finally
        {
            _connectRoutines--;
            if (failure is not null) ConnectFailed(failure);
        }
    }

    /// <summary>
    /// A connection attempt that came to nothing: while the search is still wanted and no other attempt is under
    /// way, this phone searches again instead of staying silent.
    /// </summary>
    private void ConnectFailed(string failure)
    {
        if (!_pairingWanted || _running || _connectRoutines > 0 || _awaitingConnect || IsConnectedByEvent) return;
        Debug.LogWarning("NetService: " + failure + "; searching again");
        CleanupHosts();
        _isHost = true;
        StartCoroutine(SearchAgain());
    }

    private bool IsConnectedByEvent => _connectionId != 0 && !_awaitingConnect && _hostId != -1;

    private IEnumerator SearchAgain()
    {
        // The broadcast and discovery routines of the lost election end at their next step and free the port.
        for (int frame = 0; frame < 3 && (IsBroadcasting || IsDiscovering); frame++) yield return null;
        if (!_pairingWanted || _running || _connectRoutines > 0 || _awaitingConnect) yield break;
        _pair = StartCoroutine(Pair());
    }

    /// <summary>The host's peer went before the search ended: the game host listens again for the next one.</summary>
    private void ListenAgain()
    {
        Debug.LogWarning("NetService: the peer left while pairing; listening again");
        ResetConnectionRecord();
        _hostId = _transport.AddHost(HostConfig(LanQos.ReliableSequenced), Config.NetListenPort);
        _channelId = LanHostConfig.ChannelId;
        if (_hostId == -1) Debug.LogError("NetService.StartHost failed to start listening");
    }
}

/*
 * Runs NetService over the LiteNetLib transport, once against a scripted peer that speaks the
 * frame format and once against a bare NetManager that falls silent. The constructor puts the
 * transport factory and a short time-out into static settings before it creates the component, and
 * Dispose puts them back. Both tests move forward through RunUntil, which polls the far side and
 * steps the engine in turn on the test's own thread. A condition that never comes true therefore
 * fails at the deadline instead of hanging.
 */
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Net;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Net;
using LiteNetLib;
using Platform.Net;

namespace Velquar.Tests.Net;

/// <summary>
/// Real sockets on loopback: one NetService against a raw peer, on two addresses of a loopback block drawn for
/// the run (so that test runs side by side do not meet), each owning ports 4000 and 4001 on its own address. These wait on the wall clock, since the sockets live there.
/// </summary>
public sealed class NetServiceLoopbackTests : IDisposable
{
    /// <summary>
    /// Static initialisers run from top to bottom, so this array must stay above the two addresses
    /// parsed from it.
    /// </summary>
    private static readonly string[] Addresses = SystemTests.LoopbackAddresses.Fresh(2);
    private static readonly IPAddress PhoneAddress = IPAddress.Parse(Addresses[0]);
    private static readonly IPAddress PeerAddress = IPAddress.Parse(Addresses[1]);
    /// <summary>
    /// Bounds each single wait in RunUntil, not a whole test.
    /// </summary>
    private static readonly TimeSpan Deadline = TimeSpan.FromSeconds(8);

    /// <summary>
    /// Field initialisers run before the constructor body, so this holds the configured value and
    /// not the 1000 set there.
    /// </summary>
    private readonly uint _timeout = Config.NetDisconnectTimeout;
    private readonly HeadlessHost _host = new(1f / 60f, capDelta: false);
    /// <summary>
    /// The policy takes the transport's own address first and the other side's second; the scripted
    /// peer passes the same pair swapped.
    /// </summary>
    private readonly LiteNetLanTransport _phoneTransport = new(LanAddressPolicy.Loopback(PhoneAddress, PeerAddress));
    private readonly List<bool> _connected = new();
    private readonly NetService _net;

    public NetServiceLoopbackTests()
    {
        Debug.ConsoleEnabled = false;
        Config.NetDisconnectTimeout = 1000;
        // Set before AddComponent, so that the component cannot pick up the default transport.
        NetService.TransportFactory = () => _phoneTransport;
        RecordingBroadcastPlugin.Install();
        _net = new GameObject("NetService").AddComponent<NetService>();
        _net.Connected += _connected.Add;
    }

    public void Dispose()
    {
        // The factory is static and would otherwise hand the transport disposed below to a later
        // test.
        NetService.TransportFactory = NetService.DefaultTransport;
        RecordingBroadcastPlugin.Uninstall();
        // Losing the election to a greater id turns this static role to guest, so it is put back
        // as well.
        HostRole.IsHost = static () => true;
        Config.NetDisconnectTimeout = _timeout;
        Debug.ConsoleEnabled = true;
        _phoneTransport.Dispose();
        _host.Dispose();
    }

    [Fact]
    public void DiscoversConnectsAsGuestAndCarriesEveryMessageTypeBothWays()
    {
        using var peer = new NetServicePeer(new LiteNetLanTransport(LanAddressPolicy.Loopback(PeerAddress, PhoneAddress)));
        var received = new List<NetMessage>();
        RegisterEveryClass(received.Add);
        // The samples are created under this clock in both directions, so their stamps match the
        // stored payloads.
        using var stamp = FixedClock.SecondsAfterEpoch(MessageSamples.StampSeconds);

        peer.ListenForBroadcasts();
        peer.Listen();
        _net.StartPairing();
        // The service joins as guest only when the peer's id is greater. An own id of 1000 meets
        // 2147483646; only if the own id is already that number does the peer take int.MaxValue.
        peer.Broadcast("PEER", _net.Identity.Id == int.MaxValue - 1 ? int.MaxValue : int.MaxValue - 1);
        RunUntil(() => _connected.Count == 1 && peer.IsConnected, peer, "connected");
        Assert.Equal([false], _connected);
        Assert.Contains(peer.Heard, h => h.Contains("\"Id\":" + _net.Identity.Id, StringComparison.Ordinal));

        // RegisterEveryClass has no handler for ClientInfoMessage, so with it in the list the
        // received count would never reach framed.Count.
        var framed = MessageSamples.All.Where(s => s.Key != NetMessageCatalogue.TypeName<ClientInfoMessage>()).ToList();
        foreach (var sample in framed) peer.Send(sample.Value.Create());
        RunUntil(() => received.Count == framed.Count, peer, "all received");
        Assert.Equal(framed.Select(s => s.Value.Payload), received.Select(m => m.Serialize()));

        foreach (var sample in framed) _net.Send(sample.Value.Create(), dispatchLocally: false);
        RunUntil(() => peer.Received.Count == framed.Count, peer, "all sent");
        Assert.Equal(framed.Select(s => s.Key), peer.ReceivedTypes);
        Assert.Equal(framed.Select(s => s.Value.Payload), peer.Received.Select(m => m.Serialize()));
    }

    [Fact]
    public void SilentPeerIsDroppedAfterTheDisconnectTimeOut()
    {
        var listener = new EventBasedNetListener();
        // The raw side waits longer than the service's 1000 ms, so it is not the first to give up
        // the link.
        var raw = new NetManager(listener) { IPv6Enabled = false, DisconnectTimeout = 5000 };
        bool rawConnected = false;
        listener.PeerConnectedEvent += _ => rawConnected = true;
        try
        {
            // The raw manager sends no discovery payload, so the service hears no greater id from
            // it and connects as host.
            _net.StartPairing();
            Assert.True(raw.Start(PeerAddress, IPAddress.IPv6Any, 0));
            // The transport's handshake key; the link itself is what is under test.
            raw.Connect(new IPEndPoint(PhoneAddress, Config.NetListenPort), "Velquar.Lan.1");
            RunUntil(() => _connected.Count == 1 && rawConnected, null, "connected", raw);
            Assert.Equal([true], _connected);
            // As the screen controller does on Connected; while the search still runs, the host would listen again.
            _net.StopLobby();

            // Without disconnect messages the service gets no notice of the end and has to find it
            // by its own time-out.
            raw.Stop(sendDisconnectMessages: false);
            var clock = Stopwatch.StartNew();
            RunUntil(() => !_net.Online, null, "dropped");

            // The 1000 ms count from the last packet heard, which can be earlier than the start of
            // this stopwatch, hence the low lower bound; the upper one leaves room for a slow
            // machine.
            Assert.InRange(clock.Elapsed.TotalMilliseconds, 500, 5000);
            Assert.Equal(NetworkConnectionMessage.ConnectionStates.NoWifi, _net.MyNetworkConnectionInfo.State);
            Assert.True(_net.CanDisconnect);
            Assert.False(_net.IsConnected);
        }
        finally
        {
            // Needed when the test fails before the stop above; after that stop it finds nothing
            // left to close.
            raw.Stop(false);
        }
    }

    /// <summary>
    /// One delegate serves all the classes, since an action on NetMessage also accepts the derived
    /// types. The type arguments must be known at compile time, so a new framed class needs a line
    /// here, or the first test waits in vain for its sample.
    /// </summary>
    private void RegisterEveryClass(Action<NetMessage> add)
    {
        _net.Register<NetworkConnectionMessage>(add);
        _net.Register<HandShakeConnectionMessage>(add);
        _net.Register<AppStateMessage>(add);
        _net.Register<AppEventMessage>(add);
        _net.Register<SetRaceSettingsMessage>(add);
        _net.Register<TrackStateMessage>(add);
        _net.Register<SetPitDownMessage>(add);
        _net.Register<SetPitChargeMessage>(add);
        _net.Register<SetLoopMessage>(add);
        _net.Register<SyncMessage>(add);
        _net.Register<AttackEventMessage>(add);
        _net.Register<RedFlagEventMessage>(add);
    }

    /// <summary>
    /// Each round reads the far side first and then runs one engine frame. The test passes
    /// whichever far side it has, and the final assertion checks the condition afresh, so success
    /// in the last round still counts.
    /// </summary>
    private void RunUntil(Func<bool> condition, NetServicePeer? peer, string what, NetManager? raw = null)
    {
        var clock = Stopwatch.StartNew();
        while (!condition() && clock.Elapsed < Deadline)
        {
            peer?.Pump();
            raw?.PollEvents();
            _host.Step();
            Thread.Sleep(2);
        }
        Assert.True(condition(), what + " within " + Deadline.TotalSeconds + " s");
    }
}

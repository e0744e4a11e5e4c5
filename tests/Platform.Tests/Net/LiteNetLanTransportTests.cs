/*
 * Runs three LiteNetLanTransport instances against each other in one process, from discovery
 * through connection and data to disconnect. Nothing moves until the instances are pumped, so the
 * tests wait through PumpUntil, which pumps all three and drains the one host under test. Events
 * for other hosts stay queued until a later call reads them. Timeouts here pass in real time, so
 * the game timeout is kept shorter than the longest wait.
 */
using System.Diagnostics;
using System.Net;
using System.Text;
using Platform.Net;

namespace Platform.Tests.Net;

/// <summary>
/// Real sockets, loopback only: three instances on 127.0.0.1, 127.0.0.2 and 127.0.0.3, each owning its ports on its
/// own address and sending discovery datagrams to the addresses of its list. Ports are picked free per test.
/// </summary>
public sealed class LiteNetLanTransportTests : IDisposable
{
    private const int Key = 0x5A17;
    /// <summary>
    /// Limits a single PumpUntil call, not the whole test.
    /// </summary>
    private const int WaitMs = 4000;

    private static readonly IPAddress AddressA = IPAddress.Parse("127.0.0.1");
    private static readonly IPAddress AddressB = IPAddress.Parse("127.0.0.2");
    private static readonly IPAddress AddressC = IPAddress.Parse("127.0.0.3");

    private static readonly LanHostConfig Discovery = new(1024, 20000, LanQos.Unreliable);
    /// <summary>
    /// The 1500 ms disconnect timeout must stay well under WaitMs, or the timeout tests would stop
    /// waiting before the event arrives.
    /// </summary>
    private static readonly LanHostConfig Game = new(1024, 1500, LanQos.ReliableSequenced);

    private readonly LiteNetLanTransport _a = Started(AddressA);
    private readonly LiteNetLanTransport _b = Started(AddressB);
    private readonly LiteNetLanTransport _c = Started(AddressC);

    public void Dispose()
    {
        _a.Dispose();
        _b.Dispose();
        _c.Dispose();
    }

    private static LiteNetLanTransport Started(IPAddress bind)
    {
        // All three instances send discovery to A and B only, so C can broadcast but is not itself
        // a target.
        var transport = new LiteNetLanTransport(LanAddressPolicy.Loopback(bind, AddressA, AddressB));
        transport.Init(1024);
        return transport;
    }

    [Fact]
    public void Two_instances_discover_each_other_connect_and_exchange_data_in_order()
    {
        // A and B share this port number, which works because each binds it on its own address; it
        // therefore has to be free on both.
        int discoveryPort = LanPorts.Free(AddressA, AddressB);
        int listenPort = LanPorts.Free(AddressB);
        int aDiscovery = _a.AddHost(Discovery, discoveryPort);
        int bDiscovery = _b.AddHost(Discovery, discoveryPort);
        Assert.Equal(-1, _a.AddHost(Discovery, discoveryPort)); // the port is taken on A's address
        Assert.True(_a.SetBroadcastCredentials(aDiscovery, Key, 1, 0, out _));
        Assert.True(_b.SetBroadcastCredentials(bDiscovery, Key, 1, 0, out _));
        StartBroadcast(_c, discoveryPort, Key + 1, "C"); // other credentials: never reported
        StartBroadcast(_a, discoveryPort, Key, "A");
        StartBroadcast(_b, discoveryPort, Key, "B");

        // B is pumped during this wait as well, so what it hears meanwhile is queued and returned
        // by the next call.
        List<LanEventRecord> heardByA = PumpUntil(_a, aDiscovery, e => e.Any(x => x.Text == "B"));
        List<LanEventRecord> heardByB = PumpUntil(_b, bDiscovery, e => e.Any(x => x.Text == "A"));
        Assert.Equal("127.0.0.2", heardByA.First(e => e.Text == "B").Sender);
        Assert.Equal("127.0.0.1", heardByB.First(e => e.Text == "A").Sender);
        Assert.All(heardByA.Concat(heardByB), e => Assert.Equal(LanEventType.Broadcast, e.Type));
        Assert.DoesNotContain(heardByA.Concat(heardByB), e => e.Text == "C");

        // A connects to the address B's broadcast came from.
        int bGame = _b.AddHost(Game, listenPort);
        // Port 0 suits a host that only connects out, since no peer needs to know its port
        // beforehand.
        int aGame = _a.AddHost(Game, 0);
        int aConnection = _a.Connect(aGame, heardByA.First(e => e.Text == "B").Sender, listenPort, out LanError error);
        // Connect returns a nonzero id at once. That only means the request was started; success
        // is the later Connect event with the same id.
        Assert.Equal((LanError.Ok, true), (error, aConnection != 0));
        Assert.Contains(PumpUntil(_a, aGame, e => e.Count > 0), e => e.Type == LanEventType.Connect && e.ConnectionId == aConnection);
        LanEventRecord accepted = Assert.Single(PumpUntil(_b, bGame, e => e.Count > 0));
        Assert.Equal(LanEventType.Connect, accepted.Type);

        const int count = 200;
        for (int i = 0; i < count; i++)
        {
            byte[] frame = Encoding.UTF8.GetBytes("Kovarin.Net.SyncMessage\n{\"Index\":" + i + "}\n");
            Assert.Equal(LanError.Ok, _a.Send(aGame, aConnection, LanHostConfig.ChannelId, frame, frame.Length));
        }
        // One byte over the 1024 limit. The frame must not reach B either, which the exact
        // comparison below would show.
        Assert.Equal(LanError.MessageTooLong, _a.Send(aGame, aConnection, LanHostConfig.ChannelId, new byte[1025], 1025));
        List<LanEventRecord> received = PumpUntil(_b, bGame, e => e.Count >= count);
        // Comparing the whole sequence catches a lost, repeated or reordered frame, not just a
        // wrong count.
        Assert.Equal(Enumerable.Range(0, count).Select(i => "Kovarin.Net.SyncMessage\n{\"Index\":" + i + "}\n"), received.Select(e => e.Text));
        Assert.All(received, e => Assert.Equal((LanEventType.Data, accepted.ConnectionId), (e.Type, e.ConnectionId)));

        // B holds its one connection: a third instance is turned away.
        int cGame = _c.AddHost(Game, 0);
        int cConnection = _c.Connect(cGame, "127.0.0.2", listenPort, out _);
        // The refusal arrives as a Disconnect event for the id that Connect gave out, with
        // NoResources as the reason.
        LanEventRecord refused = Assert.Single(PumpUntil(_c, cGame, e => e.Count > 0));
        Assert.Equal((LanEventType.Disconnect, cConnection, LanError.NoResources), (refused.Type, refused.ConnectionId, refused.Error));

        // A local disconnect is readable at once; the peer hears of it.
        Assert.Equal(LanError.Ok, _a.Disconnect(aGame, aConnection));
        Assert.Equal(LanEventType.Disconnect, _a.ReceiveFromHost(aGame, out int closed, out _, new byte[1024], 1024, out _, out _));
        Assert.Equal(aConnection, closed);
        LanEventRecord remote = Assert.Single(PumpUntil(_b, bGame, e => e.Count > 0));
        // Error Ok marks a deliberate close by the peer, as opposed to Timeout for one that
        // stopped answering.
        Assert.Equal((LanEventType.Disconnect, LanError.Ok), (remote.Type, remote.Error));
        // A has been pumped many times since its own disconnect, so this shows that the close is
        // not reported a second time.
        Assert.Empty(LanEventRecord.Drain(_a, aGame));
    }

    [Fact]
    public void A_silent_peer_is_dropped_after_the_disconnect_timeout()
    {
        int listenPort = LanPorts.Free(AddressB);
        int bGame = _b.AddHost(Game, listenPort);
        int aGame = _a.AddHost(Game, 0);
        int aConnection = _a.Connect(aGame, "127.0.0.2", listenPort, out _);
        // Both Connect events are consumed first, so that the drop is the only event left for
        // Assert.Single.
        PumpUntil(_a, aGame, e => e.Count > 0);
        PumpUntil(_b, bGame, e => e.Count > 0);

        _b.GoSilent(bGame);
        var clock = Stopwatch.StartNew();
        LanEventRecord dropped = Assert.Single(PumpUntil(_a, aGame, e => e.Count > 0));

        Assert.Equal((LanEventType.Disconnect, aConnection, LanError.Timeout), (dropped.Type, dropped.ConnectionId, dropped.Error));
        // The lower bound sits below 1500 ms because A may last have heard from B before the clock
        // was started.
        Assert.InRange(clock.ElapsedMilliseconds, 1000, WaitMs);
    }

    [Fact]
    public void An_unanswered_connection_request_ends_in_a_disconnect()
    {
        int aGame = _a.AddHost(Game, 0);
        // LanPorts.Free closes its sockets before returning, so nothing is listening on this port
        // and the request goes unanswered.
        int connection = _a.Connect(aGame, "127.0.0.2", LanPorts.Free(AddressB), out _);

        LanEventRecord failed = Assert.Single(PumpUntil(_a, aGame, e => e.Count > 0));
        Assert.Equal((LanEventType.Disconnect, connection, LanError.Timeout), (failed.Type, failed.ConnectionId, failed.Error));
    }

    [Theory]
    [InlineData("192.168.1.20", LanError.AddressNotAllowed)]
    [InlineData("::1", LanError.AddressNotAllowed)]
    [InlineData("phone.local", LanError.DnsFailure)]
    public void Connections_outside_loopback_are_refused_before_anything_is_sent(string address, LanError expected)
    {
        int aGame = _a.AddHost(Game, 0);
        // A refusal is reported directly, as id 0 with an error, so there is no event to wait for.
        // A host name fails with DnsFailure, while a readable address outside the policy gives
        // AddressNotAllowed.
        Assert.Equal(0, _a.Connect(aGame, address, 4001, out LanError error));
        Assert.Equal(expected, error);
    }

    private static void StartBroadcast(LiteNetLanTransport transport, int port, int key, string payload)
    {
        // The sending host takes any free port; the port argument is the destination on the target
        // addresses.
        int host = transport.AddHost(Discovery, 0);
        byte[] bytes = Encoding.UTF8.GetBytes(payload);
        Assert.True(transport.StartBroadcastDiscovery(host, port, key, 1, 0, bytes, bytes.Length, 200, out _));
    }

    /// <summary>
    /// Returns whatever was collected even when the time runs out, without throwing, so the
    /// caller's assertions must detect missing events. The condition sees all events gathered in
    /// this call, and the result may hold more than it asked for.
    /// </summary>
    private List<LanEventRecord> PumpUntil(ILanTransport reader, int hostId, Func<List<LanEventRecord>, bool> done)
    {
        var events = new List<LanEventRecord>();
        var clock = Stopwatch.StartNew();
        while (clock.ElapsedMilliseconds < WaitMs)
        {
            _a.Pump();
            _b.Pump();
            _c.Pump();
            events.AddRange(LanEventRecord.Drain(reader, hostId));
            if (done(events)) break;
            Thread.Sleep(1);
        }
        return events;
    }
}

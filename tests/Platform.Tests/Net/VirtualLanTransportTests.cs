/*
 * Tests the LAN transport on a virtual network whose clock is the _now field, so timeouts of many
 * seconds pass instantly and the results are repeatable. Step advances the clock and then pumps A
 * and B, which is when traffic and timers are handled; a test that joins a third instance must
 * pump it itself. Connected gives most connection tests an open link with its Connect events
 * already read. Latency and loss are set on the shared network after that.
 */
using System.Text;
using Platform.Net;

namespace Platform.Tests.Net;

public sealed class VirtualLanTransportTests
{
    private const int Key = 0x5A17;
    private const int ListenPort = 4001;
    private const int DiscoveryPort = 4000;

    private static readonly LanHostConfig Reliable = new(1024, 20000, LanQos.ReliableSequenced);
    private static readonly LanHostConfig Unreliable = new(1024, 20000, LanQos.Unreliable);

    private readonly VirtualLan _lan;
    private readonly VirtualLanTransport _a;
    private readonly VirtualLanTransport _b;
    private double _now;

    public VirtualLanTransportTests()
    {
        // The lambda reads the field at each call, so adding to _now moves the time for every
        // instance on this network.
        _lan = new VirtualLan(() => _now);
        _a = Start("127.0.0.1");
        _b = Start("127.0.0.2");
    }

    private VirtualLanTransport Start(string address)
    {
        VirtualLanTransport transport = _lan.Join(address);
        transport.Init(1024);
        return transport;
    }

    private void Step(double seconds = 0.016)
    {
        // Time moves before the pumps, so anything that falls due within the step is handled in
        // it. A goes before B, so what B sends while pumping waits for A's next pump.
        _now += seconds;
        foreach (VirtualLanTransport t in new[] { _a, _b }) t.Pump();
    }

    /// <summary>A listens on 4001, B connects from any port; both have read their Connect events.</summary>
    private (int listenHost, int listenConnection, int clientHost, int clientConnection) Connected(LanHostConfig config)
    {
        int listen = _a.AddHost(config, ListenPort);
        int client = _b.AddHost(config, 0);
        int clientConnection = _b.Connect(client, "127.0.0.1", ListenPort, out LanError error);
        Assert.Equal(LanError.Ok, error);
        Assert.NotEqual(0, clientConnection);
        // Two steps leave time for the request to reach A and for the answer to get back to B.
        Step();
        Step();
        // Draining both sides also leaves the queues empty, so callers can assert on exact event
        // lists.
        LanEventRecord accepted = Assert.Single(LanEventRecord.Drain(_a, listen));
        Assert.Equal(LanEventType.Connect, accepted.Type);
        LanEventRecord connected = Assert.Single(LanEventRecord.Drain(_b, client));
        Assert.Equal((LanEventType.Connect, clientConnection), (connected.Type, connected.ConnectionId));
        return (listen, accepted.ConnectionId, client, clientConnection);
    }

    [Theory]
    [InlineData(LanQos.ReliableSequenced, 60)]
    [InlineData(LanQos.Unreliable, 0)]
    public void Loss_hits_only_unreliable_channels_and_reliable_data_arrives_in_order(LanQos qos, int expected)
    {
        var (listen, listenConnection, client, clientConnection) = Connected(qos == LanQos.Unreliable ? Unreliable : Reliable);
        // Set only after connecting, so the handshake is not affected. A latency of 0.05 s spans
        // several 0.016 s steps, so messages are still under way while later ones are sent.
        _lan.Latency = 0.05;
        // A loss of 1.0 drops all unreliable messages, which makes the expected count exactly 0
        // rather than a matter of chance.
        _lan.UnreliableLoss = 1.0;

        for (int i = 0; i < 60; i++)
        {
            byte[] frame = Encoding.UTF8.GetBytes("message " + i);
            Assert.Equal(LanError.Ok, _b.Send(client, clientConnection, LanHostConfig.ChannelId, frame, frame.Length));
            // Steps at i = 0, 7, up to 56, nine in all or 0.144 s, so some messages arrive during
            // the loop and others only after it.
            if (i % 7 == 0) Step();
        }
        // Twice the latency, so everything still under way falls due.
        Step(0.1);

        List<LanEventRecord> received = LanEventRecord.Drain(_a, listen);
        Assert.Equal(Enumerable.Range(0, expected).Select(i => "message " + i), received.Select(e => e.Text));
        Assert.All(received, e => Assert.Equal((LanEventType.Data, listenConnection), (e.Type, e.ConnectionId)));
    }

    [Fact]
    public void A_host_holds_one_connection_and_refuses_further_requests()
    {
        var (listen, _, client, _) = Connected(Reliable);
        VirtualLanTransport third = Start("127.0.0.3");
        int thirdHost = third.AddHost(Reliable, 0);
        int refused = third.Connect(thirdHost, "127.0.0.1", ListenPort, out _);
        // The id is nonzero although the request will be refused; only the Disconnect event tells
        // the caller.
        Assert.NotEqual(0, refused);
        Step();
        // Step pumps only A and B, so the third instance is pumped by hand after each step.
        third.Pump();
        Step();
        third.Pump();

        Assert.Empty(LanEventRecord.Drain(_a, listen));
        LanEventRecord rejected = Assert.Single(LanEventRecord.Drain(third, thirdHost));
        Assert.Equal((LanEventType.Disconnect, refused, LanError.NoResources), (rejected.Type, rejected.ConnectionId, rejected.Error));
        // The connecting side is full as well: a second request from it is refused at once.
        Assert.Equal(0, _b.Connect(client, "127.0.0.3", ListenPort, out LanError error));
        Assert.Equal(LanError.NoResources, error);
    }

    /// <summary>
    /// The first row matches the receiver; the others each change one of key, version and
    /// subversion, and any single mismatch must block delivery.
    /// </summary>
    [Theory]
    [InlineData(Key, 1, 0, true)]
    [InlineData(Key + 1, 1, 0, false)]
    [InlineData(Key, 2, 0, false)]
    [InlineData(Key, 1, 1, false)]
    public void Broadcasts_reach_only_hosts_with_the_same_credentials(int key, int version, int subversion, bool delivered)
    {
        int discovery = _a.AddHost(Unreliable, DiscoveryPort);
        int uncredentialed = _a.AddHost(Unreliable, DiscoveryPort + 1);
        Assert.True(_a.SetBroadcastCredentials(discovery, Key, 1, 0, out _));
        int broadcaster = _b.AddHost(Unreliable, 0);
        byte[] payload = Encoding.UTF8.GetBytes("{\"Name\":\"B\",\"Id\":9}");

        Assert.True(_b.StartBroadcastDiscovery(broadcaster, DiscoveryPort, key, version, subversion, payload, payload.Length, 2000, out _));
        // Aimed at the host without credentials, which must hear nothing even in the row where the
        // credentials match on the other port. The next call replaces this broadcast and goes back
        // to the first port.
        _b.StartBroadcastDiscovery(broadcaster, DiscoveryPort + 1, key, version, subversion, payload, payload.Length, 2000, out _);
        _b.StartBroadcastDiscovery(broadcaster, DiscoveryPort, key, version, subversion, payload, payload.Length, 2000, out _);
        Step();

        Assert.Empty(LanEventRecord.Drain(_a, uncredentialed));
        List<LanEventRecord> events = LanEventRecord.Drain(_a, discovery);
        if (!delivered)
        {
            Assert.Empty(events);
            return;
        }
        Assert.Equal(2, events.Count); // the first start and the restart each send at once
        Assert.All(events, e => Assert.Equal((LanEventType.Broadcast, "127.0.0.2", payload.Length), (e.Type, e.Sender, e.Data.Length)));
        Assert.Equal("{\"Name\":\"B\",\"Id\":9}", events[0].Text);

        // The interval is 2000 ms and the restart was at time 0. The clock now reads 0.016 + 1.9 =
        // 1.916 s, so no repeat is due; the next step brings it to 2.116 s and triggers one.
        Step(1.9);
        Assert.Empty(LanEventRecord.Drain(_a, discovery));
        Step(0.2);
        Step(); // A pumps before B in a step: the repeat sent in B's pump arrives in the next one
        Assert.Single(LanEventRecord.Drain(_a, discovery));
        _b.StopBroadcastDiscovery();
        // Five seconds would cover two more intervals, so silence shows that the broadcast really
        // stopped.
        Step(5);
        Assert.Empty(LanEventRecord.Drain(_a, discovery));
    }

    [Fact]
    public void A_silent_peer_times_out_on_both_sides_after_the_disconnect_timeout()
    {
        var (listen, listenConnection, client, clientConnection) = Connected(Reliable);
        // Half the 20 s timeout passes with both sides pumping. This must count as contact, or the
        // 19.9 s below would add up to 29.9 s and end the connection too early.
        Step(10);
        Assert.Empty(LanEventRecord.Drain(_a, listen));

        // Only B is silenced, yet both sides must report the timeout.
        _b.Silent = true;
        Step(19.9);
        Assert.Empty(LanEventRecord.Drain(_a, listen));
        Assert.Empty(LanEventRecord.Drain(_b, client));
        // Completes the 20000 ms from the configuration; 0.1 s earlier neither side may have given
        // up.
        Step(0.1);

        Assert.Equal([new LanEventRecord(LanEventType.Disconnect, listenConnection, LanError.Timeout, [])], LanEventRecord.Drain(_a, listen), RecordComparer);
        Assert.Equal([new LanEventRecord(LanEventType.Disconnect, clientConnection, LanError.Timeout, [])], LanEventRecord.Drain(_b, client), RecordComparer);
    }

    [Theory]
    [InlineData("127.0.0.9", ListenPort)] // nobody has the address
    [InlineData("127.0.0.1", ListenPort + 5)] // nobody listens on the port
    public void An_unanswered_connection_request_ends_in_a_disconnect_after_the_timeout(string address, int port)
    {
        // A listens on ListenPort in both rows, so the second row fails because of its port alone
        // and not for lack of a host at that address.
        _a.AddHost(Reliable, ListenPort);
        int client = _b.AddHost(Reliable, 0);
        int connection = _b.Connect(client, address, port, out _);

        Step(19.9);
        Assert.Empty(LanEventRecord.Drain(_b, client));
        Step(0.1);
        LanEventRecord failed = Assert.Single(LanEventRecord.Drain(_b, client));
        Assert.Equal((LanEventType.Disconnect, connection, LanError.Timeout), (failed.Type, failed.ConnectionId, failed.Error));
    }

    [Theory]
    [InlineData(1024, LanError.Ok)]
    [InlineData(1025, LanError.MessageTooLong)]
    public void Messages_over_the_packet_limit_are_refused_and_not_sent(int size, LanError expected)
    {
        var (listen, _, client, clientConnection) = Connected(Reliable);
        var frame = new byte[size];
        // Marks the last byte, so a message cut short or padded with zeros would not equal the
        // original.
        frame[^1] = 7;

        Assert.Equal(expected, _b.Send(client, clientConnection, LanHostConfig.ChannelId, frame, size));
        // The same size limit holds for broadcast payloads: 1024 bytes start a broadcast, 1025
        // return false with MessageTooLong.
        Assert.Equal(expected == LanError.Ok, _b.StartBroadcastDiscovery(client, DiscoveryPort, Key, 1, 0, frame, size, 2000, out LanError broadcastError));
        Assert.Equal(expected, broadcastError);
        Step();

        List<LanEventRecord> received = LanEventRecord.Drain(_a, listen);
        if (expected == LanError.Ok) Assert.Equal(frame, Assert.Single(received).Data);
        else Assert.Empty(received);
    }

    [Fact]
    public void A_local_disconnect_gives_one_disconnect_event_ahead_of_unread_data()
    {
        var (listen, listenConnection, client, clientConnection) = Connected(Reliable);
        byte[] frame = [1, 2, 3];
        _b.Send(client, clientConnection, 0, frame, frame.Length);
        // Delivers the frame to A, where it is deliberately left unread before the disconnect.
        Step();

        Assert.Equal(LanError.Ok, _a.Disconnect(listen, listenConnection));
        // The id is invalid as soon as the first call returns, and the repeat must not queue a
        // second Disconnect event.
        Assert.Equal(LanError.WrongConnection, _a.Disconnect(listen, listenConnection));
        Step();

        // The data arrived first but is read second: the local disconnect jumps the queue without
        // discarding what was waiting.
        Assert.Equal([LanEventType.Disconnect, LanEventType.Data], LanEventRecord.Drain(_a, listen).Select(e => e.Type));
        LanEventRecord remote = Assert.Single(LanEventRecord.Drain(_b, client));
        Assert.Equal((LanEventType.Disconnect, clientConnection, LanError.Ok), (remote.Type, remote.ConnectionId, remote.Error));
        // Once the peer has closed the link, B's own id is dead too and sending on it is refused.
        Assert.Equal(LanError.WrongConnection, _b.Send(client, clientConnection, 0, frame, frame.Length));
    }

    /// <summary>
    /// Record equality would compare the Data arrays by reference, so two events with equal bytes
    /// would differ; this compares their contents. Sender is left out. The hash uses only
    /// ConnectionId, which is enough because equal records share it.
    /// </summary>
    private static readonly IEqualityComparer<LanEventRecord> RecordComparer = EqualityComparer<LanEventRecord>.Create(
        (x, y) => x!.Type == y!.Type && x.ConnectionId == y.ConnectionId && x.Error == y.Error && x.Data.SequenceEqual(y.Data),
        r => r.ConnectionId);
}

/*
 * Drives NetService frame by frame on the simulated LAN of NetServiceFixture, through election and
 * pairing, discovery, message dispatch, bad input, lost links and resuming. A test scripts the
 * peer, moves time on by stepping, then compares the service's state, events and log lines.
 * Seconds are counted in frames of the fixture's clock, so a long time-out costs no waiting. The
 * fixture pumps its own peer only, and tests that join a further one must pump it themselves. Many
 * log texts are compared word for word, so rewording one in the service breaks tests here.
 */
using System.Text;
using Engine;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using static Kovarin.Net.NetworkConnectionMessage;

namespace Velquar.Tests.Net;

public class NetServiceTests
{
    [Fact]
    public void SmallerIdConnectsToTheGreaterOneAndBecomesGuest()
    {
        // The election compares ids: 5 is smaller than 9, so this phone must be the one to
        // connect.
        using var f = new NetServiceFixture(phoneId: 5);
        f.Peer.Listen();
        f.Peer.Broadcast("PEER", 9);

        f.Net.StartPairing();
        // Host is the role held from the start; it is given up only once a greater id has been
        // heard.
        Assert.True(f.Net.IsHost);
        f.StepUntil(() => f.Net.IsConnected && f.ConnectedEvents.Count == 1, 3f, "connected");

        Assert.Equal([false], f.ConnectedEvents);
        Assert.False(f.Net.IsHost);
        Assert.False(HostRole.IsHost());
        Assert.True(f.Peer.IsConnected);
        // Broadcast reception goes on once for the search and off once when the election ends it.
        Assert.Equal([true, false], f.ReceptionSwitches);
        Assert.Contains("NetService: connected as guest", f.Lines(LogType.Log));
        // With the "Service [" lines filtered out, the whole remaining log is compared, which pins
        // both the order of the steps and that none is repeated.
        Assert.Equal(
            ["Attempting to connect as client", "Obtained host ip: 127.0.0.2", "Sent connection request", "NetService: connected as guest"],
            f.Lines(LogType.Log).Where(l => !l.StartsWith("Service [")));
        // Pairing stopped when the election was lost: broadcast and discovery end, the list is cleared.
        f.Step();
        Assert.False(f.Net.IsBroadcasting);
        Assert.False(f.Net.IsDiscovering);
        Assert.Empty(f.Net.Discoveries);
    }

    [Fact]
    public void GreaterIdWaitsForTheConnectionAndStaysHost()
    {
        using var f = new NetServiceFixture(phoneId: 9);
        f.Peer.ListenForBroadcasts();
        f.Net.StartPairing();
        f.Peer.Broadcast("PEER", 5);
        f.StepUntil(() => f.Peer.Heard.Count > 0 && f.Net.Discoveries.Count > 0, 3f, "both heard");
        Assert.Equal($$"""{"Name":"{{f.Net.Identity.Name}}","Id":9}""", f.Peer.Heard[0]);
        // Half a second in which a wrong attempt to connect would show.
        f.StepFrames(30);
        Assert.False(f.Net.IsConnected); // never connects to a smaller id

        f.Peer.Connect(NetServiceFixture.PhoneAddress);
        f.StepUntil(() => f.ConnectedEvents.Count == 1, 1f, "connected");

        Assert.Equal([true], f.ConnectedEvents);
        Assert.True(f.Net.IsHost);
        Assert.True(HostRole.IsHost());
        Assert.Contains("NetService: connected as host", f.Lines(LogType.Log));
        // The host goes on broadcasting until the screen stops the lobby.
        Assert.True(f.Net.IsBroadcasting);
        // Ends the search only; the link to the peer must outlive it, as the last assertion
        // checks.
        f.Net.StopLobby();
        f.Step();
        Assert.False(f.Net.IsBroadcasting);
        Assert.True(f.Net.IsConnected);
    }

    [Fact]
    public void SilentPeerLeavesTheListBetweenFourSecondsAndOneFrameMoreAfterItsLastBroadcast()
    {
        using var f = new NetServiceFixture(phoneId: 1000);
        var discovered = new List<(List<string> Names, List<int> Ids, List<string> Addresses)>();
        f.Net.Discovered += (names, ids, addresses) => discovered.Add((names, ids, addresses));
        f.Net.StartPairing();
        f.Peer.Broadcast("PEER", 5);
        f.StepFrames(60 * 5); // three broadcasts from the same address

        // The list also holds this phone's own broadcast; names sort it.
        DiscoveryInfo entry = Assert.Single(PeerEntries(f));
        Assert.Equal(5, entry.Message.Id);
        // Three broadcasts from each of the two addresses give six events: a repeated broadcast
        // raises the event again, although the list keeps one entry for its address.
        Assert.Equal(6, discovered.Count);
        (List<string> names, List<int> ids, List<string> addresses) = discovered[^1];
        string own = f.Net.Identity.Name;
        // The fixture leaves the phone's own name as it is, so the expected order is worked out
        // with a culture comparison instead of being written down.
        Assert.Equal(string.Compare("PEER", own, StringComparison.CurrentCulture) <= 0 ? ["PEER", own] : [own, "PEER"], names);
        // The three lists run in parallel: the same index gives the name, id and address of one
        // phone.
        Assert.Equal(ids.Select(id => id == 5 ? NetServiceFixture.PeerAddress : NetServiceFixture.PhoneAddress), addresses);

        f.Peer.StopBroadcast();
        // The peer has stopped by now, so this is the time of its last broadcast, from which the
        // staleness is counted.
        float last = entry.Time;
        f.StepUntil(() => !PeerEntries(f).Any(), 5f, "dropped");
        float droppedAt = Time.TimeSinceStart;
        // An entry can go only when a frame runs, so it may outlive the stale time by up to one
        // frame. With the four seconds of the test's name the range is 4 to about 4.017 s, and
        // 1e-4 on either side absorbs float rounding.
        Assert.InRange(droppedAt - last, NetService.DiscoveryStaleTime - 1e-4f, NetService.DiscoveryStaleTime + NetServiceFixture.FrameTime + 1e-4f);
    }

    [Fact]
    public void TwoGreaterPeersInOneStepEachGetAnAttemptAndTheLastOneStays()
    {
        using var f = new NetServiceFixture(phoneId: 5);
        using var third = new NetServicePeer(f.Lan.Join("127.0.0.3"));
        f.Net.StartPairing();
        f.Peer.Listen();
        third.Listen();
        f.Peer.Broadcast("A", 8);
        third.Broadcast("B", 9);

        // f.Step pumps only the fixture's own peer, so the third is pumped by hand before each
        // frame, for at most 120 frames or two seconds.
        for (int i = 0; i < 120 && f.ConnectedEvents.Count == 0; i++)
        {
            third.Pump();
            f.Step();
        }
        // Five more frames give a late event of the losing attempt time to arrive; it would show
        // as a second Connected event or as a link to the wrong peer.
        for (int i = 0; i < 5; i++)
        {
            third.Pump();
            f.Step();
        }

        // Both peers were sent a request, yet Connected is raised once, for the attempt that
        // stayed.
        Assert.Equal(2, f.Lines(LogType.Log).Count(l => l == "Sent connection request"));
        Assert.Equal([false], f.ConnectedEvents);
        Assert.True(f.Net.IsConnected);
        // Sorted by name, A's attempt went first and lost its game host to B's.
        Assert.True(third.IsConnected);
        Assert.False(f.Peer.IsConnected);
    }

    [Fact]
    public void MalformedBroadcastIsLoggedAndDiscoveryGoesOn()
    {
        using var f = new NetServiceFixture(phoneId: 1000);
        f.Net.StartPairing();
        // This is well-formed JSON, but the id is above int.MaxValue (2147483647), so it cannot
        // become a DiscoveryMessage.
        f.Peer.BroadcastRaw(Encoding.UTF8.GetBytes("""{"Name":"X","Id":99999999999}"""));
        f.StepFrames(5);
        Assert.Empty(PeerEntries(f));
        Assert.Single(f.Lines(LogType.Warning), l => l.StartsWith("NetService: ignored a discovery broadcast from 127.0.0.2"));

        // The same address sends again, which shows that one bad payload does not shut its sender
        // out.
        f.Peer.Broadcast("PEER", 5);
        f.StepFrames(5);
        Assert.True(f.Net.IsDiscovering);
        Assert.Single(PeerEntries(f));
    }

    [Fact]
    public void SetAlwaysHostWinsEveryElectionAndIsRefusedWhilePairing()
    {
        using var f = new NetServiceFixture(phoneId: 5);
        f.Net.SetAlwaysHost();
        Assert.Equal(int.MaxValue, f.Net.Identity.Id);

        // The peer gets the greatest id below int.MaxValue, the closest rival there can be.
        f.Peer.Listen();
        f.Peer.Broadcast("PEER", int.MaxValue - 1);
        f.Net.StartPairing();
        // Three seconds cover more than one broadcast, so the service has heard the peer and still
        // not tried to connect.
        f.StepFrames(60 * 3);
        Assert.Single(PeerEntries(f));
        Assert.False(f.Net.IsConnected);
        Assert.True(f.Net.IsHost);

        // Assigning Identity directly works while the service runs. The 7 then makes the refusal
        // visible: had SetAlwaysHost gone through, the id would be int.MaxValue again.
        f.Net.Identity = f.Net.Identity with { Id = 7 };
        f.Net.SetAlwaysHost();
        Assert.Equal(7, f.Net.Identity.Id);
        Assert.Equal(["Cannot change network identity while NetService is running"], f.Lines(LogType.Error));
    }

    [Fact]
    public void LocalDispatchWithoutConnectionRunsTheHandlerOnceAndSendsNothing()
    {
        using var f = new NetServiceFixture();
        var seen = new List<int>();
        f.Net.Register<SyncMessage>(m => seen.Add(m.RandomSeed));

        f.Net.Send(new SyncMessage(1, 0), dispatchLocally: true);
        // With neither a link nor local dispatch the message goes nowhere, and that is not logged
        // as an error.
        f.Net.Send(new SyncMessage(2, 0), dispatchLocally: false);

        Assert.Equal([1], seen);
        Assert.Empty(f.Lines(LogType.Error));
    }

    [Fact]
    public void MessagesSentDuringALocalDispatchFollowTheOneBeingHandledInOrder()
    {
        using var f = new NetServiceFixture();
        f.ConnectAsGuest();
        var order = new List<string>();
        // This handler sends from inside its own dispatch. The two messages must wait until it
        // returns, and then run in the order in which they were sent.
        f.Net.Register<SyncMessage>(m =>
        {
            order.Add("sync " + m.RandomSeed + " begins");
            if (m.RandomSeed == 1)
            {
                f.Net.Send(new SyncMessage(2, 0), dispatchLocally: true);
                f.Net.Send(new AppStateMessage(MobileAppState.Lobby, TransitionStyle.SlideForward, 0), dispatchLocally: true);
            }
            order.Add("sync " + m.RandomSeed + " ends");
        });
        f.Net.Register<AppStateMessage>(m => order.Add("state " + m.AppState));

        f.Net.Send(new SyncMessage(1, 0), dispatchLocally: true);

        // If Send called the handler straight away, "sync 2 begins" would stand before "sync 1
        // ends".
        Assert.Equal(["sync 1 begins", "sync 1 ends", "sync 2 begins", "sync 2 ends", "state Lobby"], order);
        f.StepFrames(2);
        // The peer gets the messages in the same order as the local handlers, so both phones go
        // through the same sequence.
        Assert.Equal(["Kovarin.Net.SyncMessage", "Kovarin.Net.SyncMessage", "Kovarin.Net.AppStateMessage"], f.Peer.ReceivedTypes);
        Assert.Equal([1, 2], f.Peer.Received.OfType<SyncMessage>().Select(m => m.RandomSeed));
    }

    [Fact]
    public void FailingLocalHandlerReachesTheSenderAndLaterSendsStillGoOut()
    {
        using var f = new NetServiceFixture();
        var seen = new List<int>();
        f.Net.Register<SyncMessage>(m =>
        {
            seen.Add(m.RandomSeed);
            if (m.RandomSeed == 1) throw new InvalidOperationException("boom");
        });

        // The handler's exception comes out of Send itself and is not swallowed.
        Assert.Throws<InvalidOperationException>(() => f.Net.Send(new SyncMessage(1, 0), dispatchLocally: true));
        // If the failed dispatch stayed marked as running, this message would only be queued and
        // seen would end at [1].
        f.Net.Send(new SyncMessage(2, 0), dispatchLocally: true);

        Assert.Equal([1, 2], seen);
    }

    [Fact]
    public void ALaterRegistrationReplacesTheHandlerAndDeregisterDropsTheClass()
    {
        using var f = new NetServiceFixture();
        var calls = new List<string>();
        f.Net.Register<SyncMessage>(_ => calls.Add("first"));
        // A class has one handler: the second registration takes the place of the first and is not
        // added to it.
        f.Net.Register<SyncMessage>(_ => calls.Add("second"));

        f.Net.Send(new SyncMessage(1, 0), dispatchLocally: true);
        f.Net.Deregister<SyncMessage>();
        // With its handler gone, the class counts as an unknown type, and dispatching it logs an
        // error but does not throw.
        f.Net.Send(new SyncMessage(1, 0), dispatchLocally: true);

        Assert.Equal(["second"], calls);
        Assert.Equal(["NetService.Dispatch: unknown type Kovarin.Net.SyncMessage"], f.Lines(LogType.Error));
    }

    /// <summary>
    /// Each row pairs the start of the expected log line with the bytes of a frame. A known class
    /// without a handler counts as unknown. Only the line feed ends the type line, so the carriage
    /// return stays in the name and is logged in escaped form. The byte 0xFF cannot occur in UTF-8.
    /// The last two rows fail in the payload: one breaks off, the other holds a number too large
    /// for an int.
    /// </summary>
    public static TheoryData<string, byte[]> BadFrames => new()
    {
        { "NetService.Dispatch: unknown type Kovarin.Net.SetLoopMessage", Encoding.UTF8.GetBytes("Kovarin.Net.SetLoopMessage\n{}\n") },
        { "NetService.Dispatch: unknown type System.IO.File\\u000d", Encoding.UTF8.GetBytes("System.IO.File\r\n{}\n") },
        { "NetService.Dispatch: frame is not UTF-8 text", [0x4B, 0xFF, 0xFE, 0x0A] },
        { "NetService.Dispatch: frame has no type line", Encoding.UTF8.GetBytes("\n{\"RandomSeed\":1}\n") },
        { "NetService.Dispatch: bad Kovarin.Net.SyncMessage payload", Encoding.UTF8.GetBytes("Kovarin.Net.SyncMessage\n{\"RandomSeed\":\n") },
        { "NetService.Dispatch: bad Kovarin.Net.SyncMessage payload", Encoding.UTF8.GetBytes("Kovarin.Net.SyncMessage\n{\"RandomSeed\":1e99}\n") },
    };

    [Theory]
    [MemberData(nameof(BadFrames))]
    public void BadReceivedFrameIsLoggedAndDroppedAndTheLinkGoesOn(string logged, byte[] frame)
    {
        using var f = new NetServiceFixture();
        f.ConnectAsGuest();
        var seeds = new List<int>();
        f.Net.Register<SyncMessage>(m => seeds.Add(m.RandomSeed));

        // The good message follows directly behind the bad frame, so it arrives only if reading
        // goes on after the error.
        f.Peer.SendRaw(frame);
        f.Peer.Send(new SyncMessage(42, 1));
        f.StepFrames(2);

        // Only the beginning is compared, since further detail may follow it in the log line.
        Assert.Single(f.Lines(LogType.Error), l => l.StartsWith(logged, StringComparison.Ordinal));
        Assert.Equal([42], seeds);
        Assert.True(f.Net.IsConnected);
        // The sending direction is tried too, as the link must have survived both ways.
        f.Net.Send(new SyncMessage(7, 0), dispatchLocally: false);
        f.StepFrames(2);
        Assert.Equal(7, Assert.IsType<SyncMessage>(f.Peer.Received.Last()).RandomSeed);
    }

    [Fact]
    public void OversizedFrameIsRefusedWithTheTransportErrorCode()
    {
        using var f = new NetServiceFixture();
        f.ConnectAsGuest();
        var flags = new RedFlagMonitor.PlayerFlags();
        // 600 flags make the serialized message longer than the transport accepts in one packet.
        for (int i = 0; i < 600; i++) flags.OrangeFlags.Add(RedFlag.CarOffTrack);

        f.Net.Send(new RedFlagEventMessage(flags, 0), dispatchLocally: false);
        f.StepFrames(2);

        // The transport's code is logged as a number; nothing of the frame reaches the peer, and
        // the link stays up.
        Assert.Equal(["ILanTransport.Send failed with error 7"], f.Lines(LogType.Error));
        Assert.Empty(f.Peer.Received);
        Assert.True(f.Net.IsConnected);
    }

    [Fact]
    public void AnUnansweredConnectionRequestGoesBackToDiscoveryAndAFreshPeerPairs()
    {
        using var f = new NetServiceFixture(phoneId: 5);
        using var fresh = new NetServicePeer(f.Lan.Join("127.0.0.3"));
        // Shortens the wait for an answer to one second, so the return to the search falls within
        // the two seconds allowed below; the fixture restores the old value.
        Config.NetDisconnectTimeout = 1000;
        // A peer that broadcasts and never listens: a forged datagram, or a phone gone before it answers.
        f.Peer.Broadcast("GHOST", 9);
        f.Net.StartPairing();
        f.StepUntil(() => f.Lines(LogType.Log).Contains("Sent connection request"), 3f, "connection request sent");
        // Otherwise the service could hear the greater id again and send it another request.
        f.Peer.StopBroadcast();

        f.StepUntil(() => f.Net.IsBroadcasting && f.Net.IsDiscovering && f.Net.Online, 2f, "searching again");
        Assert.Contains("NetService: the connection request was not answered; searching again", f.Lines(LogType.Warning));
        // The unanswered attempt was made as a guest, so the role has to go back to host;
        // Connected was never raised for it.
        Assert.True(f.Net.IsHost);
        Assert.Empty(f.ConnectedEvents);

        fresh.Listen();
        fresh.Broadcast("FRESH", 7);
        for (int i = 0; i < 240 && f.ConnectedEvents.Count == 0; i++)
        {
            fresh.Pump();
            f.Step();
        }
        // The service can report the link in the last frame before this peer has read its own
        // connect event, so one more pump lets it catch up.
        fresh.Pump();
        Assert.Equal([false], f.ConnectedEvents);
        Assert.True(fresh.IsConnected);
        Assert.Empty(f.Lines(LogType.Error));
    }

    [Fact]
    public void AHostWhosePeerLeavesWhilePairingListensAgainForTheNext()
    {
        using var f = new NetServiceFixture(phoneId: 9);
        using var fresh = new NetServicePeer(f.Lan.Join("127.0.0.3"));
        Config.NetDisconnectTimeout = 1000;
        f.Net.StartPairing();
        f.Step();
        f.Peer.Connect(NetServiceFixture.PhoneAddress);
        f.StepUntil(() => f.ConnectedEvents.Count == 1, 1f, "first peer connected");
        // The peer stops answering without closing the link, so only the time-out can reveal that
        // it is gone.
        f.PeerTransport.Silent = true;

        // StopLobby was not called, so pairing is still on and the service opens its host again;
        // once pairing is over, the same loss takes it offline.
        f.StepUntil(() => f.Lines(LogType.Warning).Contains("NetService: the peer left while pairing; listening again"), 2f, "listening again");
        Assert.Contains(f.Lines(LogType.Warning), l => l.StartsWith("NetService: lost the peer (Timeout); mine: NoWifi", StringComparison.Ordinal));
        Assert.True(f.Net.Online);
        // A loss during pairing is not a final one, so there is nothing for the player to leave.
        Assert.False(f.Net.CanDisconnect);

        fresh.Connect(NetServiceFixture.PhoneAddress);
        for (int i = 0; i < 60 && f.ConnectedEvents.Count < 2; i++)
        {
            fresh.Pump();
            f.Step();
        }
        // One event for each peer, both as host.
        Assert.Equal([true, true], f.ConnectedEvents);
    }

    public enum Loss { IQuit, TheyQuit, Silence }

    /// <summary>
    /// Each row gives the way the link ends and the state then recorded for this phone and for the
    /// other. Quitting is recorded on the side that quit; silence is put down to this phone's own
    /// network.
    /// </summary>
    [Theory]
    [InlineData(Loss.IQuit, ConnectionStates.PlayerQuit, ConnectionStates.None)]
    [InlineData(Loss.TheyQuit, ConnectionStates.None, ConnectionStates.PlayerQuit)]
    [InlineData(Loss.Silence, ConnectionStates.NoWifi, ConnectionStates.None)]
    public void ConnectionLossIsRecorded(Loss loss, ConnectionStates mine, ConnectionStates theirs)
    {
        using var f = new NetServiceFixture();
        Config.NetDisconnectTimeout = 1000;
        f.ConnectAsGuest();
        Assert.True(f.Net.CheckingNetworkConnection);
        Assert.False(f.Net.CanDisconnect);

        switch (loss)
        {
            case Loss.IQuit:
                // Announces the quit but leaves the link open; it is the peer that closes it,
                // after reading the message.
                f.Net.LostPlayer();
                f.StepFrames(2);
                Assert.Equal(ConnectionStates.PlayerQuit, Assert.IsType<NetworkConnectionMessage>(Assert.Single(f.Peer.Received)).State);
                f.Peer.Disconnect();
                break;
            case Loss.TheyQuit:
                // The message goes ahead of the close, so the reason is already recorded when the
                // link drops.
                f.Peer.Send(new NetworkConnectionMessage(ConnectionStates.PlayerQuit));
                f.Peer.Disconnect();
                break;
            case Loss.Silence:
                // Some quiet frames first show that a link without messages is not taken for a
                // lost one.
                f.StepFrames(10);
                Assert.True(f.Net.IsConnected);
                f.PeerTransport.Silent = true;
                break;
        }
        // Two seconds are enough for the slowest row, which has to wait out the 1000 ms time-out.
        f.StepUntil(() => !f.Net.Online, 2f, "game host removed after the drop");

        Assert.Equal((mine, theirs, true), (f.Net.MyNetworkConnectionInfo.State, f.Net.TheirNetworkConnectionInfo.State, f.Net.CanDisconnect));
        Assert.False(f.Net.IsConnected);
        // The reason tells how the drop was noticed, not who wanted it: both quits end with the
        // peer closing the link.
        string reason = loss == Loss.Silence ? "Timeout" : "closed by the peer";
        Assert.Equal(["NetService: lost the peer (" + reason + "); mine: " + mine + ", theirs: " + theirs], f.Lines(LogType.Warning));
    }

    [Fact]
    public void DisconnectClosesTheLinkButKeepsTheIdsAndTheRecord()
    {
        using var f = new NetServiceFixture();
        f.ConnectAsGuest();

        f.Net.Disconnect();
        f.StepFrames(3);

        Assert.True(f.Net.IsConnected); // cleared only by CancelLobby
        Assert.True(f.Net.Online);
        Assert.False(f.Peer.IsConnected);
        // A disconnect asked for here is not a loss, so no state is recorded and CanDisconnect
        // stays false.
        Assert.False(f.Net.CanDisconnect);
        Assert.Equal(ConnectionStates.None, f.Net.MyNetworkConnectionInfo.State);
        // Clears what Disconnect left standing and returns this former guest to the host role.
        f.Net.CancelLobby();
        Assert.False(f.Net.Online);
        Assert.True(f.Net.IsHost);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a tool without the analytics service keeps the ids on the link
    public void HandshakeCopiesTheHostsIdsIntoAnalytics(bool withAnalytics)
    {
        using var f = new NetServiceFixture();
        var analytics = withAnalytics ? new GameObject("TreasureAnalyticsService").AddComponent<TreasureAnalyticsService>() : null;
        f.Net.RaceIds.Analytics = analytics;
        // A guest's own race id must give way to the host's, and the log checked below shows both
        // values.
        f.Net.RaceIds.RaceId = "mine";
        f.ConnectAsGuest();

        // The line feed in the track id is stored unchanged but escaped in the log, so that one
        // entry stays on one line.
        f.Peer.Send(new HandShakeConnectionMessage("race-1", true, "track\n2"));
        f.StepFrames(2);

        Assert.Equal(("race-1", "track\n2"), (f.Net.RaceIds.RaceId, f.Net.RaceIds.TrackId));
        if (analytics is not null) Assert.Equal(("race-1", "track\n2"), (analytics.race_id, analytics.track_id));
        Assert.Equal("race-1", f.Net.HandShakeConnectionMessage?.RaceID);
        Assert.Equal(
            ["Host: False, raceId before: mine", "Host: False, trackId before: ", "Host: False, raceId after: race-1", "Host: False, trackId after: track\\u000a2"],
            f.Lines(LogType.Log).Where(l => l.StartsWith("Host: ")));
    }

    [Fact]
    public void StalledHostLookupEndsWithALoggedFailure()
    {
        using var f = new NetServiceFixture(phoneId: 5);
        // This lookup never ends by itself. Cancelling the token ends the delay, and the
        // continuation turns that into an empty result without an exception, so the service has to
        // apply its own time-out.
        NetService.HostLookup.Resolve = static (_, token) => Task.Delay(Timeout.Infinite, token).ContinueWith(_ => Array.Empty<System.Net.IPAddress>(), TaskScheduler.Default);
        NetService.HostLookupTimeout = 1f;
        f.Peer.Listen();
        f.Peer.Broadcast("PEER", 9);
        f.Net.StartPairing();

        // 90 frames are 1.5 s: enough for one lookup to run out after its second, too few for a
        // second one to do so, which is why exactly one error is expected.
        f.StepFrames(90);

        Assert.Equal(["NetService.StartConnect: dns lookup timed out"], f.Lines(LogType.Error));
        Assert.False(f.Peer.IsConnected);
        Assert.DoesNotContain("Sent connection request", f.Lines(LogType.Log));
        Assert.Contains("NetService: the host-name lookup timed out; searching again", f.Lines(LogType.Warning));
        Assert.True(f.Net.IsBroadcasting && f.Net.IsDiscovering && f.Net.Online);
    }

    [Fact]
    public void ResumeRestartsASearchOnAFreshTransportAndLeavesAConnectedLinkAlone()
    {
        using var f = new NetServiceFixture(phoneId: 1000);
        f.Net.StartPairing();
        f.Peer.Broadcast("PEER", 5);
        f.StepFrames(10);
        Assert.True(f.Net.Online);

        // Through the host, as a minimised and restored window reports it.
        f.SetPaused(true);
        f.SetPaused(false);
        // No frame has run since the restore, so the search must have been restarted within the
        // resume call itself.
        Assert.True(f.Net.IsRunning);
        Assert.True(f.Net.Online);
        // The fixture's factory returns the same object each time, so the restarted search can be
        // examined through PhoneTransport.
        Assert.Equal(Platform.Net.ILanTransport.DefaultGlobalPacketLimit, f.PhoneTransport.GlobalPacketLimit);
        // The peer is still broadcasting, so the list fills again, with a single entry for it.
        f.StepFrames(60 * 3);
        Assert.Single(PeerEntries(f));
        Assert.True(f.Net.IsBroadcasting);

        // Connected, pairing over: the link survives the pause.
        f.Peer.Connect(NetServiceFixture.PhoneAddress);
        f.StepUntil(() => f.Net.IsConnected, 1f, "connected");
        // Pairing has to be over first, since a resume during the search would restart it.
        f.Net.StopLobby();
        f.Step();
        // Called directly, as only the resuming half matters here.
        f.Net.OnApplicationPause(false);
        // Sent before the handler exists, which is in time because the message is read only in the
        // frames stepped below.
        f.Peer.Send(new SyncMessage(3, 1));
        var seeds = new List<int>();
        f.Net.Register<SyncMessage>(m => seeds.Add(m.RandomSeed));
        f.StepFrames(2);
        Assert.Equal([3], seeds);
    }

    /// <summary>
    /// The list also holds the phone's own broadcast, so entries are picked by address. The query
    /// is lazy, and each call looks at the list as it stands then, which the waiting loops rely on.
    /// </summary>
    private static IEnumerable<DiscoveryInfo> PeerEntries(NetServiceFixture f) =>
        f.Net.Discoveries.Where(d => d.Address == NetServiceFixture.PeerAddress);
}

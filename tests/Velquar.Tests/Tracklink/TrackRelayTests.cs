/*
 * Checks how two phones share one track. The host reads the track, relays each state and applies
 * lane requests; the guest adopts relayed states and turns its own lane operations into requests.
 * The fixture plays one phone and its Peer the other, with the phone's role settled by how they
 * connect. The rig is created after the connection and without a host of its own, so frames are
 * stepped through the fixture, and the first of them runs the track service's set-up.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using Velquar.Tests.Net;

namespace Velquar.Tests.Tracklink;

/// <summary>The track state and the track requests between the two phones, over the in-memory LAN.</summary>
public class TrackRelayTests
{
    private static void ConnectAsHost(NetServiceFixture f)
    {
        // Here the peer dials this phone, and that makes this phone the host. StepUntil waits for
        // both ends, since either may see the connection first.
        f.Net.StartPairing();
        f.Peer.Connect(NetServiceFixture.PhoneAddress);
        f.StepUntil(() => f.ConnectedEvents.Count == 1 && f.Peer.IsConnected, 3f, "connected as host");
        Assert.True(f.Net.IsHost);
    }

    [Fact]
    public void HostRelaysEachStatePacketBeforeRaisingItsEvents()
    {
        using var f = new NetServiceFixture(phoneId: 9);
        ConnectAsHost(f);
        using var rig = new TrackRig(ownHost: false);
        // The rig does not step itself when ownHost is false, so this frame sets up the track
        // service. Packets fed before it could find no listener.
        f.Step();
        // A message sent from an event handler goes out after the relay that preceded the event.
        rig.Track.Evt_OnPassedLap += _ => f.Net.Send(new SyncMessage(1, 2), false);

        // Two packets make two relays, but the lap passes only on the second, where the 0x08 flag
        // falls.
        rig.Feed(StatusPacket.Of(orange: 0x08, orangeLaps: 3), StatusPacket.Of(orangeLaps: 4, blueVoltage: 300));
        f.StepUntil(() => f.Peer.Received.Count == 3, 1f, "three messages");

        // Had the event been raised before its relay, the SyncMessage would stand second, not
        // last.
        Assert.Equal(["TrackStateMessage", "TrackStateMessage", "SyncMessage"], f.Peer.Received.Select(m => m.GetType().Name));
        var relayed = (TrackStateMessage)f.Peer.Received[1];
        Assert.Equal((true, 4, 300f, 9), (relayed.OrangeInfo.DidPassLap, relayed.OrangeInfo.LapCount, relayed.BlueInfo.VoltageLevel, relayed.Id));
        Assert.Equal(["lap O"], rig.Events);
        Assert.DoesNotContain(f.Log, e => e.Message.StartsWith("TrackService: ignored", StringComparison.Ordinal)); // no local dispatch
    }

    [Fact]
    public void GuestAdoptsTheRelayedRecordsAndRaisesTheSameEvents()
    {
        using var f = new NetServiceFixture(phoneId: 10);
        f.ConnectAsGuest();
        using var rig = new TrackRig(ownHost: false);
        f.Step();

        var orange = new TrackService.PlayerInfo { DidPassLap = true, LapCount = 3, LapCountOffset = 2, Error = TrackErrorType.ShortCircuit };
        var blue = new TrackService.PlayerInfo { DidEnterPit = true, IsInPit = true, IsPitDown = true, CanLoopEngage = false };
        f.Peer.Send(new TrackStateMessage(orange, blue, 77));
        f.StepUntil(() => rig.Events.Count > 0, 1f, "events");

        // The order goes by kind of event, not by lane: blue's pit entry comes between orange's
        // lap and orange's error.
        Assert.Equal(["lap O", "entered B", "short O"], rig.Events);
        // The count is the relayed laps plus the offset, 3 + 2.
        Assert.Equal(5, rig.Track.GetLapCount(true));
        Assert.True(rig.Track.GetIsInPit(false));
    }

    [Theory]
    [InlineData(900f, 0, 1)] // a voltage no track reports
    [InlineData(300f, 70000, 1)] // more laps than the track's 16-bit counter holds
    [InlineData(300f, 1, -4)]
    public void GuestIgnoresARelayedStateNoTrackCouldReport(float voltage, int laps, int offset)
    {
        using var f = new NetServiceFixture(phoneId: 10);
        f.ConnectAsGuest();
        using var rig = new TrackRig(ownHost: false);
        f.Step();

        // DidPassLap is set so that a state adopted by mistake would show up as a lap event. One
        // bad value in a lane rejects the whole message.
        var bad = new TrackService.PlayerInfo { DidPassLap = true, VoltageLevel = voltage, LapCount = laps, LapCountOffset = offset };
        // Calling the handler directly leaves the network out, so only the service's own check is
        // tested.
        rig.Track.OnReceivedDataFromHost(new TrackStateMessage(bad, new TrackService.PlayerInfo(), 77));

        Assert.Empty(rig.Events);
        Assert.Equal(0, rig.Track.GetLapCount(true));
        Assert.Contains("TrackService: ignored a track state with values no track reports", rig.Errors);
    }

    [Fact]
    public void HostIgnoresATrackStateFromItsGuest()
    {
        using var f = new NetServiceFixture(phoneId: 9);
        ConnectAsHost(f);
        using var rig = new TrackRig(ownHost: false);
        f.Step();
        f.Peer.Send(new TrackStateMessage(new TrackService.PlayerInfo { DidPassLap = true, LapCount = 9 }, new TrackService.PlayerInfo(), 5));
        // Nothing is expected to happen, so there is no condition to wait for; five frames give
        // the message time to arrive.
        f.StepFrames(5);

        Assert.Empty(rig.Events);
        Assert.Equal(0, rig.Track.GetLapCount(true));
    }

    [Fact]
    public void GuestLaneOperationsBecomeRequestsToTheHost()
    {
        using var f = new NetServiceFixture(phoneId: 10);
        f.ConnectAsGuest();
        using var rig = new TrackRig(ownHost: false);
        f.Step();
        // Mine and Theirs mean opposite lanes on the two phones, so requests name the lane by
        // colour. The expected values are translated the same way.
        bool mineIsOrange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);

        rig.Track.SetLoop(Ownership.Mine, true);
        rig.Track.SetPit(Ownership.Theirs, true);
        rig.Track.SetCharging(Ownership.Mine, 0.5f, true);
        f.StepUntil(() => f.Peer.Received.Count == 3, 1f, "three requests");

        var loop = Assert.IsType<SetLoopMessage>(f.Peer.Received[0]);
        var pit = Assert.IsType<SetPitDownMessage>(f.Peer.Received[1]);
        var charge = Assert.IsType<SetPitChargeMessage>(f.Peer.Received[2]);
        Assert.Equal((true, mineIsOrange, 10), (loop.NewValue, loop.IsOrangePlayer, loop.Id));
        Assert.Equal((true, !mineIsOrange), (pit.NewValue, pit.IsOrangePlayer));
        Assert.Equal((0.5f, true, mineIsOrange), (charge.NewValue.ChargeSpeed, charge.NewValue.MaintainCharge, charge.IsOrangePlayer));
        TrackService.PlayerCommand mine = rig.Track.GetPlayerCommand(Ownership.Mine);
        // The guest's own commands stay unchanged, because only the host's commands drive the
        // track.
        Assert.False(mine.ShouldEnterLoop || mine.Charge.MaintainCharge || rig.Track.GetPlayerCommand(Ownership.Theirs).IsPitDown);

        // Requests reaching a guest are not its to apply (and would go straight back).
        f.Peer.Send(new SetPitDownMessage(true, mineIsOrange, 11));
        f.StepFrames(3);
        Assert.False(mine.IsPitDown);
        // Still the three requests from before: the guest neither applied the incoming one nor
        // sent it back.
        Assert.Equal(3, f.Peer.Received.Count);
    }

    /// <summary>
    /// The host does not rely on the sender for the range: 5 becomes 1 and -2 becomes 0, while 0.25
    /// passes unchanged.
    /// </summary>
    [Theory]
    [InlineData(0.25f, 0.25f)]
    [InlineData(5f, 1f)]
    [InlineData(-2f, 0f)]
    public void HostAppliesGuestRequestsWithTheSpeedClamped(float speed, float applied)
    {
        using var f = new NetServiceFixture(phoneId: 9);
        ConnectAsHost(f);
        using var rig = new TrackRig(ownHost: false);
        f.Step();

        f.Peer.Send(new SetLoopMessage(true, false, 5));
        f.Peer.Send(new SetPitDownMessage(true, false, 5));
        f.Peer.Send(new SetPitChargeMessage(new TrackService.ChargeDescriptor { ChargeSpeed = speed }, false, 5));
        f.StepFrames(5);

        // The requests named the blue lane, and GetOwnership turns that into this phone's own view
        // before the lookup.
        TrackService.PlayerCommand blue = rig.Track.GetPlayerCommand(RaceSettings.I.GetOwnership(false));
        Assert.Equal((true, true, applied), (blue.ShouldEnterLoop, blue.IsPitDown, blue.Charge.ChargeSpeed));
        // Orange was never named, so a request applied to the wrong lane or to both would fail
        // here.
        Assert.False(rig.Track.GetPlayerCommand(RaceSettings.I.GetOwnership(true)).IsPitDown);
    }
}

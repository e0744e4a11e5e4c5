/*
 * Checks the link test screen, first through its pure functions that turn flags into a state or a
 * text, then as a whole against a simulated track. The full run installs a virtual LAN transport,
 * starts the service rig and the screen, and presses the screen's buttons by calling their
 * handlers. Effects arrive over later frames, so it steps the rig until a condition holds or a
 * time limit passes. The transport factory is static and is put back at the end, even on failure.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Kovarin.Scenes;
using Platform.Net;
using Platform.TrackSim;
using Velquar.Tests.Tracklink;
using static Kovarin.NetworkBluetoothTest;

namespace Velquar.Tests.DevTools;

public sealed class LinkTestTests
{
    /// <summary>
    /// The flags overlap on purpose: each row clears the flag that won the row above, so the table
    /// fixes the precedence as well as the mapping.
    /// </summary>
    [Theory]
    [InlineData(true, true, true, BluetoothState.Scanning)]
    [InlineData(false, true, true, BluetoothState.Connecting)]
    [InlineData(false, false, true, BluetoothState.Connected)]
    [InlineData(false, false, false, BluetoothState.Disconnected)]
    public void The_track_link_state_takes_scanning_first_then_connecting_then_connected(bool scanning, bool connecting, bool connected, BluetoothState expected) =>
        Assert.Equal(expected, BluetoothStateOf(scanning, connecting, connected));

    /// <summary>
    /// Either search flag is enough, and it wins even over a connected host. The last row shows
    /// that the host role counts for nothing without a connection.
    /// </summary>
    [Theory]
    [InlineData(true, false, true, true, NetworkState.BroadcastingDiscovering)]
    [InlineData(false, true, false, false, NetworkState.BroadcastingDiscovering)]
    [InlineData(false, false, true, true, NetworkState.Host)]
    [InlineData(false, false, true, false, NetworkState.Client)]
    [InlineData(false, false, false, true, NetworkState.Disconnected)]
    public void The_lan_state_takes_the_search_first_then_the_connection_and_role(bool broadcasting, bool discovering, bool connected, bool isHost, NetworkState expected) =>
        Assert.Equal(expected, NetworkStateOf(broadcasting, discovering, connected, isHost));

    [Theory]
    [InlineData(null, "Disconnected")]
    [InlineData("", "Disconnected")]
    [InlineData("LAN", "LAN")]
    public void Without_a_wifi_name_the_line_reads_Disconnected(string? name, string expected) => Assert.Equal(expected, WifiText(name));

    [Fact]
    public void Drives_the_simulated_track_from_connect_to_the_pit_gate_and_a_full_deinit()
    {
        var lan = new VirtualLan(() => Time.TimeSinceStart);
        using VirtualLanTransport transport = lan.Join("127.0.0.1");
        // This must precede the creation of NetService below, so that the service gets the virtual
        // transport. The transport is declared outside the try block and is therefore disposed
        // after the factory has been put back.
        NetService.TransportFactory = () => transport;
        try
        {
            using var rig = new VORNServiceRig();
            new GameObject("NetService").AddComponent<NetService>();
            var screen = LinkTestScene.Panel();
            var reports = new List<string>();
            screen.Report = reports.Add;
            rig.Step();
            Assert.True(screen.BluetoothConnectButton!.GameObject.ActiveSelf);
            Assert.False(screen.BluetoothPitButton!.GameObject.ActiveSelf);
            Assert.Equal("Disconnected", screen.ConnectionStatus!.Content);

            screen.ButtonEvt_BluetoothConnect();
            Assert.True(rig.StepUntil(() => screen.CurrentBluetoothState == BluetoothState.Connected, 5f), "the track did not connect");
            // The state has just changed; one more frame lets the buttons follow it before they
            // are checked.
            rig.Step();
            Assert.True(screen.BluetoothPitButton.GameObject.ActiveSelf);
            Assert.False(screen.BluetoothConnectButton.GameObject.ActiveSelf);
            Assert.True(rig.TrackService.RaceCommand.IsRacing);

            // Not connected to a peer, so the screen's lane is blue.
            screen.ButtonEvt_BluetoothPit();
            Assert.True(rig.StepUntil(() => rig.Track.GetCar(TrackLane.Blue).GateDown, 3f), "the blue gate did not go down");
            // The orange gate staying up shows that the pit command reached one lane and was not
            // sent to both.
            Assert.False(rig.Track.GetCar(TrackLane.Orange).GateDown);

            screen.ButtonEvt_BluetoothDisconnect();
            Assert.True(rig.StepUntil(() => screen.CurrentBluetoothState == BluetoothState.Disconnected, 3f), "the track did not disconnect");
            Assert.Equal(["Full Deinit"], reports);
            // A further second of running shows that the track stays disconnected and does not
            // connect again by itself.
            rig.RunFor(1f);
            Assert.Equal(BluetoothState.Disconnected, screen.CurrentBluetoothState);
        }
        finally
        {
            NetService.TransportFactory = NetService.DefaultTransport;
        }
    }
}

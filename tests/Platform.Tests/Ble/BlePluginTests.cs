/*
 * Drives the BLE plug-in through its Java bridge object against a simulated track on a virtual
 * clock. Configure registers the plug-in, puts a BleCentral over the track and sets the bridge up;
 * ConnectTo goes on through scanning and connecting. Tests then make bridge calls, move time with
 * Run, and compare the recorded callbacks with the state the bridge reports. Callbacks come on the
 * central's own thread, so Run synchronises with it before anything is checked.
 */
using Platform.Ble;
using Platform.Java;
using Platform.Tests.TrackSim;
using Platform.TrackSim;

namespace Platform.Tests.Ble;

public sealed class BlePluginTests : IDisposable
{
    private readonly VirtualSimClock _clock = new();
    private readonly RecordingBleCallbacks _callbacks = new();
    /// <summary>
    /// Null until Configure runs, which has to come before Run or any use of the track.
    /// </summary>
    private BleCentral? _central;

    public void Dispose() => _central?.Dispose();

    [Fact]
    public void Scan_and_connect_call_back_on_the_plugin_s_own_thread_in_order()
    {
        AndroidJavaObject bridge = Configure(new TrackSimSettings());
        bridge.Call("Scan", new[] { "QX VELQUAR", "DFU VELQUAR" }, null);
        // Read before the clock moves: the state changes within the call itself, while the
        // callbacks come later.
        Assert.Equal((int)BlePeripheralState.Scanning, bridge.Call<int>("GetBleState"));
        Run(0.5);
        Assert.Equal(["state on", "discover QX VELQUAR " + TrackGatt.ServiceUuid], _callbacks.Calls);

        bridge.Call("ConnectTo", _central!.Track.Address);
        // Ending the scan after ConnectTo must not cancel the connection attempt, so the state
        // below is still Connecting.
        bridge.Call("StopScanning");
        Assert.Equal((int)BlePeripheralState.Connecting, bridge.Call<int>("GetBleState"));
        Run(1);

        // Status packets keep coming once the link is up, so only the first six calls have a fixed
        // order. The session is reported before the connection, and data only after both.
        Assert.Equal(["state on", "discover QX VELQUAR " + TrackGatt.ServiceUuid, "unknown characteristic", "session", "connected", "data"],
            _callbacks.Calls.Take(6));
        Assert.All(_callbacks.Threads, id => Assert.Equal(_central.CallbackThreadId, id));
        Assert.NotEqual(Environment.CurrentManagedThreadId, _central.CallbackThreadId);
        Assert.Equal((int)BlePeripheralState.Connected, bridge.Call<int>("GetBleState"));
        Assert.Equal((int)TrackSessionState.Valid, bridge.Call<int>("GetZephSessionState"));
        Assert.Equal(StatusPacket.Length, _callbacks.Data[0].Length);
    }

    [Fact]
    public void A_scan_for_another_name_ends_after_its_time_out_with_peripheral_not_found()
    {
        AndroidJavaObject bridge = Configure(new TrackSimSettings());
        bridge.Call("Scan", new[] { "DFU VELQUAR" }, null);
        // Configure sets a time-out of 15 seconds. At 14.9 the scan still runs; the next 0.2
        // brings the clock to 15.1, just past the limit.
        Run(14.9);
        Assert.Equal((int)BlePeripheralState.Scanning, bridge.Call<int>("GetBleState"));
        Run(0.2);
        Assert.Equal(["state on", "error " + (int)BleErrorCode.PeripheralNotFound], _callbacks.Calls);
        Assert.Equal((int)BlePeripheralState.Disconnected, bridge.Call<int>("GetBleState"));
    }

    [Fact]
    public void Commands_reach_the_track_and_a_dropped_link_is_reported_as_a_disconnection()
    {
        AndroidJavaObject bridge = ConnectTo(new TrackSimSettings());
        bridge.Call("SendData", new CommandPacket(0, CommandPacket.GateDownBit, CommandPacket.RacingBit).ToBytes(), null);
        // There is no Run in between, so the command must have reached the track by the time
        // SendData returns.
        Assert.True(_central!.Track.Command.IsRacing);

        _callbacks.Clear();
        _central.Track.DropLink();
        Run(0.1);
        // The exact list also shows that no status packet arrives after the link is dropped.
        Assert.Equal(["disconnected"], _callbacks.Calls);
        Assert.Equal((int)BlePeripheralState.Disconnected, bridge.Call<int>("GetBleState"));
        Assert.Equal((int)TrackSessionState.Invalid, bridge.Call<int>("GetZephSessionState"));
    }

    [Fact]
    public void The_day0_image_file_updates_a_never_secured_track()
    {
        // A track in this condition is announced by the non-zeph callback in place of the normal
        // one, not in addition to it.
        AndroidJavaObject bridge = ConnectTo(new TrackSimSettings { Condition = TrackCondition.NeverSecured });
        Assert.Contains("connected non-zeph", _callbacks.Calls);
        Assert.DoesNotContain("connected", _callbacks.Calls);

        _callbacks.Clear();
        bridge.Call("StartOTAWithFile", Path.Combine(RepoFiles.Root, "no such image.zip"));
        Run(0.1);
        // The link stays up after a bad path, so status packets may still arrive and are filtered
        // out before comparing.
        Assert.Equal(["error " + (int)BleErrorCode.InvalidPath], _callbacks.Calls.Where(c => c != "data"));

        _callbacks.Clear();
        bridge.Call("StartOTAWithFile", RepoFiles.Day0ImagePath);
        // The transfer starts on the plug-in's thread; let it start before the clock moves on, or the thread's own
        // pump may run the track ahead first.
        Run(0);
        Run(8);
        var calls = _callbacks.Calls.Where(c => c != "data").ToList();
        Assert.Equal(101, calls.Count(c => c == "progress"));
        // The order matters: success is reported before the link goes down, so the game can tell a
        // finished update from a lost connection.
        Assert.Equal(["ota succeeded", "disconnected"], calls.Where(c => c != "progress"));
        Assert.Equal("1.0", _central!.Track.FirmwareVersion);
    }

    [Fact]
    public void The_signature_helpers_agree_with_each_other_through_the_bridge()
    {
        AndroidJavaObject bridge = Configure(new TrackSimSettings());
        FirmwarePackage image = FirmwarePackage.TryRead(File.ReadAllBytes(RepoFiles.Day0ImagePath))!;
        using AndroidJavaObject key = bridge.Call<AndroidJavaObject>("CreatePublicKey", image.SigningKeyPem);
        using AndroidJavaObject signature = bridge.Call<AndroidJavaObject>("CreateSignatureBytes", image.Signature);
        // Key and signature come back as Java objects, and their raw bytes are read from the field
        // named Buffer.
        byte[] keyBytes = key.Get<byte[]>("Buffer");
        byte[] signatureBytes = signature.Get<byte[]>("Buffer");

        Assert.True(bridge.Call<bool>("VerifySignature", image.Payload, keyBytes, signatureBytes));
        byte[] changed = (byte[])image.Payload.Clone();
        // Flips a single bit, in a clone so that the image's own payload stays as it was signed.
        changed[10] ^= 0x80;
        Assert.False(bridge.Call<bool>("VerifySignature", changed, keyBytes, signatureBytes));
        // Text that is no PEM key gives null, not an exception.
        Assert.Null(bridge.Call<AndroidJavaObject>("CreatePublicKey", "not a key"));
    }

    [Fact]
    public void Turning_the_adapter_off_drops_the_link_and_is_reported()
    {
        AndroidJavaObject bridge = ConnectTo(new TrackSimSettings());
        _callbacks.Clear();
        bridge.Call("SetBLEManagerState", false);
        // The new adapter state can be read at once, whereas its callbacks need the clock to move.
        // They report the lost link before the adapter state.
        Assert.Equal((int)BleManagerState.PoweredOff, bridge.Call<int>("GetBLEManagerState"));
        Run(0.1);
        Assert.Equal(["disconnected", "state off"], _callbacks.Calls);
        Assert.Equal(TrackLinkState.Idle, _central!.Track.LinkState);
    }

    [Fact]
    public void A_steady_stream_of_status_packets_allocates_nothing_on_the_plugin_s_thread()
    {
        // The recording callbacks copy each packet and grow lists on the plug-in's thread, which
        // would itself count as allocation, so this test uses a proxy that only notes totals.
        var counting = new AllocationCountingBleCallbacks();
        AndroidJavaObject bridge = ConnectTo(new TrackSimSettings(), counting);
        bridge.Call("SendData", new CommandPacket(0, CommandPacket.GateDownBit, CommandPacket.RacingBit).ToBytes(), null);
        // Past the connection's own work, with every path of a packet run once.
        Run(5);
        counting.Counting = true;
        // 100 steps of 0.05 make 5 seconds of track time, taken in small steps so that packets
        // arrive a few at a time.
        for (int i = 0; i < 100; i++) Run(0.05);
        counting.Counting = false;

        long[] between = counting.BytesBetweenCallbacks();
        // Assert.All passes on an empty array, so this check makes sure there is something to
        // measure. 100 differences need 101 noted callbacks.
        Assert.True(between.Length >= 100, $"only {between.Length + 1} status packets arrived in 5 s");
        Assert.All(between, bytes => Assert.Equal(0, bytes));
    }

    [Fact]
    public void Each_status_packet_reaches_the_game_as_its_own_bytes()
    {
        AndroidJavaObject bridge = ConnectTo(new TrackSimSettings());
        bridge.Call("SendData", new CommandPacket(0, CommandPacket.GateDownBit, CommandPacket.RacingBit).ToBytes(), null);
        Run(30);
        IReadOnlyList<byte[]> data = _callbacks.Data;
        Assert.True(data.Count > 100);
        // Compares the arrays by reference, not by content, so two packets with equal bytes still
        // count as two and a reused buffer would lower the count.
        Assert.Equal(data.Count, data.Distinct(ReferenceEqualityComparer.Instance).Count());
        // What the game kept from earlier packets is what those packets said: the laps only ever go up.
        var laps = data.Where(d => d.Length == StatusPacket.Length)
            .Select(d => StatusPacket.TryDecode(d, TrackLane.Orange, out var s) ? s.LapCount : -1).ToList();
        // -1 stands for a packet that did not decode. Sorting must then leave the list unchanged,
        // which allows repeated lap counts but no step back.
        Assert.DoesNotContain(-1, laps);
        Assert.Equal(laps.Order(), laps);
        Assert.True(laps[^1] > laps[0], "the orange car never completed a lap");
    }

    /// <summary>
    /// Builds the central and a configured bridge without starting a scan. The fixed seed makes the
    /// track behave alike from run to run, and sharing _clock lets Run move it.
    /// </summary>
    private AndroidJavaObject Configure(TrackSimSettings settings, AndroidJavaProxy? callbacks = null)
    {
        // Has to come before the bridge object is created, because the bridge finds classes by
        // their registered names.
        BlePlugin.Register();
        _central = new BleCentral(new SimulatedTrack(_clock, seed: 3, settings));
        BlePlugin.Use(_central);
        var bridge = new AndroidJavaObject(BlePlugin.BridgeClassName, null, callbacks ?? _callbacks, "com.velquar.tests");
        bridge.Call("SetDeviceType", TrackGatt.DeviceTypeNrf);
        bridge.Call("SetManufacturingPublicKey", TrackGatt.ManufacturingKeyId, TrackGatt.ManufacturingPublicKey.ToArray());
        bridge.Call("SetZEPHCharacteristic", TrackGatt.TransmitUuid, TrackGatt.ReceiveUuid, TrackGatt.FactoryUuid, TrackGatt.SessionUuid);
        bridge.Call("SetScanTimeout", 15);
        return bridge;
    }

    /// <summary>
    /// Returns with the link up and status packets already arriving. The connection's own callbacks
    /// are recorded by then, so tests that compare exact lists call Clear first.
    /// </summary>
    private AndroidJavaObject ConnectTo(TrackSimSettings settings, AndroidJavaProxy? callbacks = null)
    {
        AndroidJavaObject bridge = Configure(settings, callbacks);
        bridge.Call("Scan", new[] { "QX VELQUAR", "DFU VELQUAR" }, null);
        Run(0.5);
        bridge.Call("ConnectTo", _central!.Track.Address);
        bridge.Call("StopScanning");
        Run(1);
        return bridge;
    }

    /// <summary>
    /// Moves the clock, then syncs with the plug-in's thread so its callbacks can be checked; a
    /// failed sync fails the test. Run(0) syncs without moving time.
    /// </summary>
    private void Run(double seconds)
    {
        _clock.Advance(seconds);
        Assert.True(_central!.Sync());
    }
}

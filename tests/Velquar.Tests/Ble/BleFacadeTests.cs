/*
 * Tests the static BLE façade against a fake Java plugin, registered under the class name that the
 * bridge looks up. Outgoing calls are read from the fake's list of operations, where each entry
 * holds a method name and its arguments. Incoming callbacks are queued when the plugin makes them
 * and reach the façade's events only when the host steps a frame, on the thread that steps it. The
 * façade, the bridge and the class registry are static, so each test starts with a reset and a new
 * Config and ends by taking the set-up down again.
 */
using Engine;
using Engine.Hosting;
using Platform.Java;
using VORN;
using BleFacade = VORN.Ble;

namespace Velquar.Tests.Ble;

public sealed class BleFacadeTests : IDisposable
{
    private static readonly byte[] Payload = { 1, 2, 3 };
    private static readonly byte[] Signature = { 7, 8, 9 };

    private readonly HeadlessHost _host = new(0.1f, capDelta: false);
    private readonly int _mainThread = Environment.CurrentManagedThreadId;
    private readonly List<string> _raised = new();
    private readonly List<int> _raisingThreads = new();
    private readonly List<(Error Error, Exception? Exception)> _errors = new();

    /// <summary>
    /// The order matters: the old bridge and the list of made fakes are cleared first, then the
    /// fakes are registered, and only then does Config run, because it creates the bridge from the
    /// registered class. Its two calls, AllowReconnection and SetScanTimeout, therefore stand at
    /// the head of a new fake's operations, which is why tests count from a starting index or skip
    /// two.
    /// </summary>
    public BleFacadeTests()
    {
        Debug.ConsoleEnabled = false;
        AndroidPlugin.Reset();
        PluginAccess.Reset();
        lock (FakeBlePlugin.Made) FakeBlePlugin.Made.Clear();
        JavaClassRegistry.Register<FakeBlePlugin>(AndroidPlugin.BLE_SDK_BRIDGE);
        JavaClassRegistry.Register<FakeDataBuffer>(FakeDataBuffer.JavaClassName);
        BleFacade.OnReceiveError += OnError;
        BleFacade.Config();
    }

    /// <summary>
    /// Looked up at each use, since Config makes a new fake and a stored reference would go on
    /// pointing at the old one.
    /// </summary>
    private FakeBlePlugin Plugin => FakeBlePlugin.Latest;

    public void Dispose()
    {
        // Reset here because the test that turns it on does not turn it off, and the static flag
        // would make fakes in later tests call back on creation.
        FakeBlePlugin.GreetOnCreation = false;
        BleFacade.OnReceiveError -= OnError;
        JavaClassRegistry.Unregister(AndroidPlugin.BLE_SDK_BRIDGE);
        JavaClassRegistry.Unregister(FakeDataBuffer.JavaClassName);
        AndroidPlugin.Reset();
        PluginAccess.Reset();
        _host.Dispose();
    }

    private void OnError(Error error, Exception? exception) => _errors.Add((error, exception));

    private void Heard(string what)
    {
        _raised.Add(what);
        _raisingThreads.Add(Environment.CurrentManagedThreadId);
    }

    /// <summary>
    /// The defaults are the combination in which the guarded operations pass: peripheral 3 reads as
    /// Connected, session 1 as Valid, and scanning needs adapter state 5.
    /// </summary>
    private void Connect(int peripheral = 3, int session = 1, int adapter = 5)
    {
        Plugin.PeripheralState = peripheral;
        Plugin.SessionState = session;
        Plugin.ManagerState = adapter;
    }

    /// <summary>
    /// Each row holds a label for the failure message, the façade call, the plugin method expected
    /// and its arguments. Some arguments change on the way: Scan takes the names second but hands
    /// them over first, SendData without a uuid passes null for it, and NXP arrives as 1. A second
    /// test runs the same rows without a plugin, so a row must not depend on one being there.
    /// </summary>
    public static TheoryData<string, Action, string, object?[]> Operations() => new()
    {
        { "device type", () => BleFacade.SetDeviceType(BleFacade.DeviceType.NXP), "SetDeviceType", new object?[] { 1 } },
        { "scan time-out", () => BleFacade.SetScanTimeout(15), "SetScanTimeout", new object?[] { 15 } },
        { "reconnection", () => BleFacade.AllowReconnection(true), "AllowReconnection", new object?[] { true } },
        { "write mode", () => BleFacade.SetShouldWriteToTXWithResponse(true), "SetShouldWriteToTXWithResponse", new object?[] { true } },
        { "key", () => BleFacade.SetManufacturingPublicKey(3, Payload), "SetManufacturingPublicKey", new object?[] { 3, Payload } },
        { "characteristics", () => BleFacade.SetZEPHCharacteristic("tx", "rx", "factory", "session"), "SetZEPHCharacteristic", new object?[] { "tx", "rx", "factory", "session" } },
        { "adapter switch", () => BleFacade.SetBLEManagerState(false), "SetBLEManagerState", new object?[] { false } },
        { "scan, names first", () => BleFacade.Scan(null, new[] { "QX VELQUAR", "DFU VELQUAR" }), "Scan", new object?[] { new[] { "QX VELQUAR", "DFU VELQUAR" }, null } },
        { "connect", () => BleFacade.ConnectTo("AA:BB"), "ConnectTo", new object?[] { "AA:BB" } },
        { "stop scan", BleFacade.StopScanningForPeripheral, "StopScanning", Array.Empty<object?>() },
        { "disconnect", BleFacade.DisconnectFromPeripheral, "Disconnect", Array.Empty<object?>() },
        { "notifications", () => BleFacade.EnablePeripheralNotifications(true), "EnableNotifications", new object?[] { true } },
        { "retries", () => BleFacade.SetMaxRetryOnConnectFailure(4), "SetMaxRetryOnConnectFailure", new object?[] { 4 } },
        { "send", () => BleFacade.SendData(Payload), "SendData", new object?[] { Payload, null } },
        { "send to uuid", () => BleFacade.SendData(Payload, "u"), "SendData", new object?[] { Payload, "u" } },
        { "read", () => BleFacade.ReadData("u"), "ReadData", new object?[] { "u" } },
        { "rssi", BleFacade.ReadRssi, "ReadRssi", Array.Empty<object?>() },
        { "file update", () => BleFacade.StartOTAWithFile("/data/day0.zip"), "StartOTAWithFile", new object?[] { "/data/day0.zip" } },
        { "paused", () => BleFacade.SetApplicationPaused(true), "setIsPaused", new object?[] { true } },
        { "debug log", () => Log.Enable(false), "EnableVORNDebugLog", new object?[] { false } },
        { "dispose", AndroidPlugin.Dispose, "Dispose", Array.Empty<object?>() },
    };

    [Theory]
    [MemberData(nameof(Operations))]
    public void Each_operation_reaches_the_plugin_by_name_with_its_arguments(string what, Action operation, string method, object?[] args)
    {
        Connect();
        int before = Plugin.Operations.Count;

        operation();

        var call = Assert.Single(Plugin.Operations.Skip(before));
        Assert.Equal(method, call.Method);
        Assert.True(args.SequenceEqual(call.Args, ArgumentComparer.Instance), what);
        // The debug-log row switches a static setting off; it is switched on again for the tests
        // that follow.
        Log.Enable(true);
    }

    [Fact]
    public void Operations_without_a_plugin_call_do_nothing_anywhere()
    {
        int before = Plugin.Operations.Count;
        BleFacade.RestartBLEManager();
        BleFacade.CancelPeripheralOTA();
        Assert.Equal(before, Plugin.Operations.Count);
    }

    [Fact]
    public void Config_makes_the_bridge_then_turns_reconnection_off_and_sets_the_scan_timeout()
    {
        var first = Plugin;
        Assert.Null(first.Activity);
        Assert.Same(AndroidPlugin.androidBleSdkPluginCallback, first.Callbacks);
        Assert.Equal(AndroidBleSdkPluginCallback.JavaInterfaceName, first.Callbacks.JavaInterface);
        Assert.Equal(AndroidPlugin.ApplicationIdentifier, first.ApplicationId);
        Assert.Equal(new[] { "AllowReconnection:False", "SetScanTimeout:10" }, first.Operations.Select(Describe));

        BleFacade.Config();

        var second = Plugin;
        Assert.NotSame(first, second);
        Assert.NotSame(first.Callbacks, second.Callbacks);
        Assert.Equal("Dispose", first.Operations[^1].Method);
        Assert.Equal(new[] { "AllowReconnection:False", "SetScanTimeout:10" }, second.Operations.Select(Describe));
    }

    [Fact]
    public void The_first_callback_of_a_new_bridge_is_raised_even_when_it_comes_while_the_bridge_is_being_made()
    {
        BleFacade.OnBLEManagerStateChange += OnState;
        try
        {
            // The fake now calls back from within its own creation. Config also drops callbacks
            // left waiting from an earlier bridge, so it has to do that before making the new one;
            // clearing afterwards would lose this first adapter state.
            FakeBlePlugin.GreetOnCreation = true;
            BleFacade.Config();
            _host.Step();
            Assert.Equal(new[] { "adapter True" }, _raised);
            Assert.Equal(new[] { _mainThread }, _raisingThreads);
        }
        finally
        {
            BleFacade.OnBLEManagerStateChange -= OnState;
        }

        void OnState(bool on) => Heard("adapter " + on);
    }

    [Fact]
    public void Config_drops_callbacks_still_waiting_for_the_main_thread()
    {
        BleFacade.OnConnectToPeripheral += OnConnected;
        try
        {
            Plugin.CallBack(("DidConnectToPeripheralCallback", Array.Empty<object?>()));
            BleFacade.Config();
            _host.Step();
            Assert.Empty(_raised);

            // The same callback on the new bridge is heard, which shows that the handler stayed
            // subscribed and that the first one was dropped rather than missed.
            Plugin.CallBack(("DidConnectToPeripheralCallback", Array.Empty<object?>()));
            _host.Step();
            Assert.Equal(new[] { "connected" }, _raised);
        }
        finally
        {
            BleFacade.OnConnectToPeripheral -= OnConnected;
        }

        void OnConnected() => Heard("connected");
    }

    [Fact]
    public void The_thirteen_callbacks_are_raised_on_the_main_thread_in_posting_order_in_the_next_drain()
    {
        Action<bool> state = on => Heard("state " + on);
        // Null and empty service lists stay apart in the text: null prints as none, the empty text
        // sent for CC as [].
        Action<string?, string?, int, string[]?> discovered = (a, n, r, s) =>
            Heard($"found {a} {n} {r} [{(s is null ? "none" : string.Join("|", s))}]");
        Action connected = () => Heard("connected");
        Action disconnected = () => Heard("disconnected");
        Action nonZeph = () => Heard("non-zeph");
        Action session = () => Heard("session");
        // Invariant culture keeps 0.25 from printing as 0,25 where the decimal sign is a comma.
        Action<float> progress = p => Heard("progress " + p.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Action succeeded = () => Heard("succeeded");
        Action<byte[]?> data = b => Heard("data " + Utils.ByteArrayToString(b!));
        Action<string?> unknown = u => Heard("unknown " + u);
        Action<string?, byte[]?> read = (u, b) => Heard("read " + u + " " + Utils.ByteArrayToString(b!));
        Action<int> rssi = r => Heard("rssi " + r);
        Action<Error, Exception?> error = (e, x) => Heard("error " + e + " " + (x is null ? "none" : "exception"));
        Subscribe(true);
        try
        {
            // Sixteen calls cover the thirteen callbacks: discovery comes three times, for
            // services given as s1~s2, null and empty text, and the error twice, for a code with a
            // name and one without.
            Plugin.CallBack(
                ("DidBLEManagerStateChangeCallback", new object?[] { true }),
                ("DidDiscoverPeripheralCallback", new object?[] { "AA", "QX VELQUAR", -60, "s1~s2" }),
                ("DidDiscoverPeripheralCallback", new object?[] { "BB", "DFU VELQUAR", -70, null }),
                ("DidDiscoverPeripheralCallback", new object?[] { "CC", "QX VELQUAR", -80, "" }),
                ("DidSetZEPHSessionCallback", Array.Empty<object?>()),
                ("DidConnectToPeripheralCallback", Array.Empty<object?>()),
                ("DidConnectToNonZephPeripheralCallback", Array.Empty<object?>()),
                ("DidReceiveDataCallback", new object?[] { new FakeDataBuffer(new byte[] { 0x51, 0x58 }) }),
                ("DidDiscoverUnknownCharacteristicCallback", new object?[] { "u6" }),
                ("DidReadValueFromUnknownCharacteristicCallback", new object?[] { "u6", new FakeDataBuffer(new byte[] { 0x0A }) }),
                ("DidReceiveRssiCallback", new object?[] { -55 }),
                ("OTAUpdateProgressCallback", new object?[] { 0.25f }),
                ("OTAUpdateDidSucceedCallback", Array.Empty<object?>()),
                ("DidReceiveErrorCallback", new object?[] { 5 }),
                ("DidReceiveErrorCallback", new object?[] { 42 }),
                ("DidDisconnectFromPeripheralCallback", Array.Empty<object?>()));
            Assert.Empty(_raised);

            _host.Step();

            Assert.Equal(new[]
            {
                "state True",
                "found AA QX VELQUAR -60 [s1|s2]",
                "found BB DFU VELQUAR -70 [none]",
                "found CC QX VELQUAR -80 []",
                "session",
                "connected",
                "non-zeph",
                "data Ox5158",
                "unknown u6",
                "read u6 Ox0A",
                "rssi -55",
                "progress 0.25",
                "succeeded",
                "error INVALID_ZEPH_SESSION none",
                "error 42 none",
                "disconnected",
            }, _raised);
            Assert.All(_raisingThreads, id => Assert.Equal(_mainThread, id));
            // The fixture's own handler hears the errors as well. Code 42 has no name in Error, so
            // it is passed on as the bare number instead of being refused.
            Assert.Equal(new[] { (Error.INVALID_ZEPH_SESSION, (Exception?)null), ((Error)42, null) }, _errors);
        }
        finally
        {
            Subscribe(false);
        }

        // The handlers are held in locals so that the same delegates can be removed again; the
        // events are static, and one left behind would still be called in later tests.
        void Subscribe(bool on)
        {
            if (on)
            {
                BleFacade.OnBLEManagerStateChange += state; BleFacade.OnDiscoverPeripheral += discovered;
                BleFacade.OnConnectToPeripheral += connected; BleFacade.OnDisconnectFromPeripheral += disconnected;
                BleFacade.OnConnectToNonZephPeripheral += nonZeph; BleFacade.OnSetZEPHSession += session;
                BleFacade.OnOTAUpdateProgress += progress; BleFacade.OnOTAUpdateDidSucceed += succeeded;
                BleFacade.OnReceiveData += data; BleFacade.OnDiscoverUnknownCharacteristic += unknown;
                BleFacade.OnReadValueFromUnknownCharacteristic += read; BleFacade.OnReceiveRssi += rssi;
                BleFacade.OnReceiveError += error;
            }
            else
            {
                BleFacade.OnBLEManagerStateChange -= state; BleFacade.OnDiscoverPeripheral -= discovered;
                BleFacade.OnConnectToPeripheral -= connected; BleFacade.OnDisconnectFromPeripheral -= disconnected;
                BleFacade.OnConnectToNonZephPeripheral -= nonZeph; BleFacade.OnSetZEPHSession -= session;
                BleFacade.OnOTAUpdateProgress -= progress; BleFacade.OnOTAUpdateDidSucceed -= succeeded;
                BleFacade.OnReceiveData -= data; BleFacade.OnDiscoverUnknownCharacteristic -= unknown;
                BleFacade.OnReadValueFromUnknownCharacteristic -= read; BleFacade.OnReceiveRssi -= rssi;
                BleFacade.OnReceiveError -= error;
            }
        }
    }

    [Fact]
    public void A_throwing_handler_does_not_keep_the_event_from_the_others()
    {
        Action<int> throws = _ => throw new InvalidOperationException("handler failed");
        Action<int> hears = r => Heard("rssi " + r);
        // The throwing handler is subscribed first: in an ordinary multicast call its exception
        // would end the invocation before the second one. The façade therefore has to call each
        // handler by itself and keep going when one throws.
        BleFacade.OnReceiveRssi += throws;
        BleFacade.OnReceiveRssi += hears;
        try
        {
            BleFacade.DidReceiveRssi(-40);
            _host.Step();
            Assert.Equal(new[] { "rssi -40" }, _raised);
        }
        finally
        {
            BleFacade.OnReceiveRssi -= throws;
            BleFacade.OnReceiveRssi -= hears;
        }
    }

    /// <summary>
    /// Each row departs from the passing state, adapter 5, peripheral 3 and session 1, in just one
    /// value, so the drop can be put down to that value. The adapter stops Scan, the session or the
    /// peripheral stops SendData and ReadData, and the peripheral stops ReadRssi.
    /// </summary>
    [Theory]
    [InlineData(4, 3, 1, "Scan")]
    [InlineData(0, 3, 1, "Scan")]
    [InlineData(5, 3, 2, "SendData")]
    [InlineData(5, 3, 0, "SendData")]
    [InlineData(5, 1, 1, "SendData")]
    [InlineData(5, 3, 2, "ReadData")]
    [InlineData(5, 5, 1, "ReadData")]
    [InlineData(5, 1, 1, "ReadRssi")]
    [InlineData(5, 5, 1, "ReadRssi")]
    public void Guarded_operations_are_dropped_silently(int adapter, int peripheral, int session, string method)
    {
        Connect(peripheral, session, adapter);
        int before = Plugin.Operations.Count;

        Guarded(method)();
        _host.Step();

        Assert.Equal(before, Plugin.Operations.Count);
        Assert.Empty(_errors);
    }

    [Fact]
    public void Guards_ask_the_plugin_at_each_use()
    {
        Connect(peripheral: 3, session: 2, adapter: 4);
        BleFacade.Scan(null, new[] { "QX VELQUAR" });
        BleFacade.SendData(Payload);
        Assert.Empty(Plugin.Operations.Skip(2));

        Connect();
        BleFacade.Scan(null, new[] { "QX VELQUAR" });
        BleFacade.SendData(Payload);
        Assert.Equal(new[] { "Scan", "SendData" }, Plugin.Operations.Skip(2).Select(c => c.Method));
        // One query for each Scan: the adapter state is asked anew at the time of use, so the
        // first refusal is not remembered when the state changes.
        Assert.Equal(2, Plugin.QueryCount("GetBLEManagerState"));
        Assert.Equal(BleFacade.PeripheralState.Connected, BleFacade.GetPeripheralState());
        Assert.Equal(BleFacade.Session.Valid, BleFacade.GetZephSessionState());
        Plugin.SessionState = 2;
        Assert.Equal(BleFacade.Session.Unknown, BleFacade.GetZephSessionState());
    }

    [Fact]
    public void Signature_helpers_reach_the_plugin_and_read_the_bytes_from_Buffer()
    {
        Plugin.SignatureHolds = true;

        byte[]? key = Utils.CreatePublicKey("PEM");
        byte[]? signature = Utils.CreateSignatureBytes(Signature);
        bool verified = Utils.VerifySignature(Payload, key, signature);

        // The fake puts key: before the PEM text and reverses the signature, 7, 8, 9 becoming 9,
        // 8, 7. Both differ from the input, so the test notices a helper that returns its argument
        // instead of the plugin's answer.
        Assert.Equal("key:PEM"u8.ToArray(), key);
        Assert.Equal(new byte[] { 9, 8, 7 }, signature);
        Assert.True(verified);
        var check = Plugin.Operations[^1];
        Assert.Equal("VerifySignature", check.Method);
        Assert.Equal(new object?[] { Payload, key, signature }, check.Args, ArgumentComparer.Instance);
    }

    [Fact]
    public void A_secure_update_with_a_good_signature_hands_the_PEM_text_and_the_raw_signature_to_the_plugin()
    {
        Plugin.SignatureHolds = true;

        BleFacade.StartSecureOTA(Payload, "PEM", Signature);

        var call = Plugin.Operations[^1];
        Assert.Equal("StartSecureOTA", call.Method);
        // The fake's helpers would have turned these into the bytes of key:PEM and 9, 8, 7, so the
        // plain values show that the converted forms are not what is sent.
        Assert.Equal(new object?[] { Payload, "PEM", Signature }, call.Args, ArgumentComparer.Instance);
        _host.Step();
        Assert.Empty(_errors);
    }

    [Fact]
    public void A_failed_download_or_signature_check_is_reported_and_nothing_is_sent()
    {
        // Three ways to fail: an error text with no payload, no payload and no text, and a payload
        // whose signature the fake does not confirm, since SignatureHolds is not turned on here.
        // The first two end in FAILED_OTA, the last in INVALID_SIGNATURE_RECEIVED.
        BleFacade.CompleteSecureOTA(null, "HTTP 404", Signature, "PEM");
        BleFacade.CompleteSecureOTA(null, null, Signature, "PEM");
        BleFacade.CompleteSecureOTA(Payload, null, Signature, "PEM");
        Assert.Empty(_errors);

        _host.Step();

        Assert.Equal(new[] { Error.FAILED_OTA, Error.FAILED_OTA, Error.INVALID_SIGNATURE_RECEIVED }, _errors.Select(e => e.Error));
        Assert.All(_errors, e => Assert.Null(e.Exception));
        Assert.DoesNotContain(Plugin.Operations, c => c.Method == "StartSecureOTA");
    }

    [Fact]
    public void A_release_whose_payload_cannot_be_fetched_ends_in_FAILED_OTA()
    {
        var release = new VORN.Update.ReleaseInfo { PayloadUrl = "http://127.0.0.1/firmware.bin", SigningKey = "PEM" };
        BleFacade.StartSecureOTA(release);
        // The failure may take more than one frame to come, so the loop stops at the first error
        // and gives up after five frames, when the assertion below fails on the empty list.
        for (int i = 0; i < 5 && _errors.Count == 0; i++) _host.Step();

        Assert.Equal(new[] { Error.FAILED_OTA }, _errors.Select(e => e.Error));
        Assert.DoesNotContain(Plugin.Operations, c => c.Method == "StartSecureOTA");
    }

    [Fact]
    public void Without_the_plugin_queries_answer_the_defaults_and_everything_else_does_nothing()
    {
        // The constructor has already made a bridge, so the class is taken away and the old bridge
        // reset before Config runs again and finds nothing to create.
        JavaClassRegistry.Unregister(AndroidPlugin.BLE_SDK_BRIDGE);
        AndroidPlugin.Reset();
        BleFacade.Config();
        Assert.False(AndroidPlugin.IsAvailable);
        Assert.Null(AndroidPlugin.BleBridge);

        Assert.Equal(BleFacade.ManagerState.Unknown, BleFacade.GetBLEManagerState());
        Assert.Equal(BleFacade.PeripheralState.Disconnected, BleFacade.GetPeripheralState());
        Assert.Equal(BleFacade.Session.Invalid, BleFacade.GetZephSessionState());
        Assert.Null(Utils.CreatePublicKey("PEM"));
        Assert.Null(Utils.CreateSignatureBytes(Signature));
        Assert.False(Utils.VerifySignature(Payload, Payload, Signature));
        foreach (var row in Operations()) ((Action)row[1])();

        BleFacade.StartSecureOTA(Payload, "PEM", Signature);
        _host.Step();
        // Without a plugin VerifySignature answers false, so the update is refused as a bad
        // signature. Being the single error, it also shows that none of the rows above reported
        // one.
        Assert.Equal(Error.INVALID_SIGNATURE_RECEIVED, Assert.Single(_errors).Error);
        Log.Enable(true);
    }

    /// <summary>
    /// Names not listed fall through to ReadRssi, so a row for another operation needs its own arm
    /// here; otherwise it would test ReadRssi under the wrong name.
    /// </summary>
    private static Action Guarded(string method) => method switch
    {
        "Scan" => () => BleFacade.Scan(null, new[] { "QX VELQUAR" }),
        "SendData" => () => BleFacade.SendData(Payload),
        "ReadData" => () => BleFacade.ReadData("u"),
        _ => BleFacade.ReadRssi,
    };

    private static string Describe((string Method, object?[] Args) call) =>
        call.Method + ":" + string.Join(",", call.Args);

    /// <summary>Bridge arguments compared by value: arrays element by element.</summary>
    private sealed class ArgumentComparer : IEqualityComparer<object?>
    {
        public static readonly ArgumentComparer Instance = new();

        /// <summary>
        /// Elements are boxed and compared in order and number, so {1, 2, 3} equals another {1, 2,
        /// 3} but not {1, 2}. An array inside an array is compared by reference. The new modifier
        /// is there because the method hides the static object.Equals, which the last branch calls
        /// by its full name.
        /// </summary>
        public new bool Equals(object? x, object? y) => x is Array a && y is Array b
            ? a.Cast<object?>().SequenceEqual(b.Cast<object?>())
            : object.Equals(x, y);

        /// <summary>
        /// Equal arrays must give equal hashes, and an array's own hash goes by identity, so a
        /// constant keeps the contract; the sequence comparisons here do not rely on it.
        /// </summary>
        public int GetHashCode(object? obj) => 0;
    }
}

/*
 * Checks the connection service from scanning to disconnecting, along with its firmware check, its
 * release keys and its outgoing commands. Most tests run it through VORNServiceRig against a
 * simulated track, where time passes only when the rig steps, so delays can be checked to within a
 * few frames. The key tests need only a headless host with stored settings and a key file. The
 * send test puts fake Java classes behind the service to set the link states directly and count
 * the writes. Plug-in registrations and console settings are static, so each test has to leave
 * them reset for the next.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;
using Platform.Java;
using Velquar.Tests.Ble;
using VORN;

namespace Velquar.Tests.Tracklink;

public sealed class VORNServiceTests
{
    [Theory]
    [InlineData(false, "BLE should be ON")]
    [InlineData(true, "You are already connected")]
    public void ScanIsRefusedWithOneLineWhenTheAdapterIsOffOrTheTrackConnected(bool connectFirst, string line)
    {
        using var rig = new VORNServiceRig();
        // The two rows reach the refusal from opposite sides: one has a live connection, the other
        // an adapter that is switched off. The step gives the service a frame to see the new
        // adapter state.
        if (connectFirst) rig.Connect();
        else
        {
            VORN.Ble.SetBLEManagerState(false);
            rig.Step();
        }
        // Counts are taken before the scan because the connected row already has a connection and
        // a discovery behind it. Only the difference shows whether the refused scan did anything.
        int connections = rig.Connections;
        int discoveries = Discoveries(rig);

        rig.Service.ScanAndConnect();
        // A second of frames gives a scan that was wrongly started time to discover the track and
        // show up in the counts.
        rig.RunFor(1f);

        Assert.Single(rig.Log, l => l == line);
        Assert.False(rig.Service.IsScanning);
        Assert.Equal(connections, rig.Connections);
        Assert.Equal(discoveries, Discoveries(rig));
    }

    /// <summary>
    /// Discoveries are counted from the log, so the number is right only while the rig is
    /// listening.
    /// </summary>
    private static int Discoveries(VORNServiceRig rig) => rig.Log.Count(l => l.StartsWith("Did Discover Peripheral: ", StringComparison.Ordinal));

    [Fact]
    public void DueFirmwareCheckAsksForTheVersionFiveSecondsAfterConnecting()
    {
        // Points the release lookup at a local port where nothing listens, so the test depends on
        // no server. The setting is stored before the services are created.
        using var rig = new VORNServiceRig(beforeServices: () =>
            PlayerPrefs.SetString(Ota.PortSettingKey, Update.LocalReleaseServer.ClosedPort().ToString(System.Globalization.CultureInfo.InvariantCulture)));
        var versions = new List<string>();
        rig.TrackService.Evt_OnReceivedFWVersion += versions.Add;
        rig.Service.NeedsFirmwareCheck = true;

        rig.Connect();
        // Stops two frames short of the delay, where the version must not have been requested yet.
        rig.RunFor(VORNService.FirmwareCheckDelaySeconds - 0.1f);
        Assert.False(rig.TrackService.RaceCommand.IsRequestingFWVersion);
        Assert.Empty(versions);
        // The window covers the 0.1 s left of the delay plus the time the track needs to answer.
        Assert.True(rig.StepUntil(() => versions.Count > 0, 0.4f), "the track did not answer");
        Assert.Equal("FW1.0", versions[0]);
        // The arriving version uses up the due check, so another version packet would not start a
        // second lookup.
        Assert.False(rig.Service.NeedsFirmwareCheck);
        Assert.Single(rig.Log, l => l == "Getting next release info for OTA...");
        // The release channel gets the packet's text as it came, header included.
        Assert.Contains(rig.Log, l => l.Contains("currentVersion: FW1.0,", StringComparison.Ordinal));
    }

    [Fact]
    public void VersionWithoutADueCheckStartsNothing_AndTheRoadSurvivesADisable()
    {
        using var rig = new VORNServiceRig();
        // Hands the packet straight to the track service without a connection. No check is due, so
        // the version must not start a release lookup.
        rig.TrackService.Debug_OnReceivedData("FW1.0"u8.ToArray());
        Assert.DoesNotContain("Getting next release info for OTA...", rig.Log);

        // Turning the service off and on must leave it still receiving versions from the track
        // service. A subscription lost here would make the second packet go unnoticed.
        rig.Service.Enabled = false;
        rig.Service.Enabled = true;
        rig.Service.NeedsFirmwareCheck = true;
        rig.TrackService.Debug_OnReceivedData("FW1.0"u8.ToArray());

        Assert.Contains("Getting next release info for OTA...", rig.Log);
        Assert.False(rig.Service.NeedsFirmwareCheck);
    }

    [Fact]
    public void EveryNotificationIsForwardedFirstThenLogged_EvenFromATrackWithoutASecureSession()
    {
        using var rig = new VORNServiceRig(new Platform.TrackSim.TrackSimSettings { Condition = Platform.TrackSim.TrackCondition.NeverSecured, FirmwareVersion = "0.9" });
        var forwarded = new List<int>();
        // Each call records how many receive lines the log held at that moment. Forwarding before
        // logging gives 0, 1, 2 and so on; logging first would give 1, 2, 3.
        rig.Service.AddListener_ReceivedData(bytes => forwarded.Add(rig.Log.Count(l => l.StartsWith("Did receive data", StringComparison.Ordinal))));
        // Scans directly, because the rig's Connect waits for a valid session, which this track
        // never reaches.
        rig.Service.ScanAndConnect();

        Assert.True(rig.StepUntil(() => forwarded.Count > 0, 5f), "nothing forwarded");
        // Data is forwarded even though the track service was never told of a connection.
        Assert.Equal(0, rig.Connections);
        // Each packet reaches the listeners before its log line.
        Assert.Equal(Enumerable.Range(0, forwarded.Count), forwarded);
    }

    [Fact]
    public void RequestedDisconnectionIsReportedOnceAsRequested()
    {
        using var rig = new VORNServiceRig();
        // Without a connection the call only logs a line. It must not add an entry to the
        // disconnections compared at the end.
        rig.Service.Disconnect();
        Assert.Single(rig.Log, l => l == "Device should be connected to disconnect");

        rig.Connect();
        rig.RunFor(0.2f);
        // After four frames a command packet is in the chain, so the blank chain below is known to
        // come from the disconnection.
        Assert.NotEqual(0, rig.Service.CommandChain[0]);
        rig.Service.Disconnect();
        // The chain is blank as soon as Disconnect returns, before any frame runs, so a later
        // connection does not start from the old commands.
        Assert.Equal(new byte[CommandHolder.PacketLength], rig.Service.CommandChain.ToArray());
        Assert.True(rig.StepUntil(() => rig.Disconnections.Count == 1, 1f));

        rig.Service.ScanAndConnect();
        Assert.True(rig.StepUntil(() => rig.Connections == 2, 3f));
        // The link is lost without a request and must be reported as false. A "requested" mark
        // left over from the first disconnection would make it true.
        rig.Track.DropLink();
        Assert.True(rig.StepUntil(() => rig.Disconnections.Count == 2, 1f));
        Assert.Equal([true, false], rig.Disconnections);
    }

    [Fact]
    public void OnlyConfiguredReleaseKeysAreTrusted()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        Platform.Ble.BlePlugin.Register();
        AndroidPlugin.Reset();
        VORN.Ble.Config();
        using var stored = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        using var inFile = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        using var stranger = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        // Nothing is configured yet, so the key is refused. The same key is accepted further down,
        // which shows that the configured keys are not fixed by the first call.
        Assert.False(VORNService.TrustedReleaseKeys.IsTrusted(stored.ExportSubjectPublicKeyInfoPem()));

        PlayerPrefs.SetString(VORNService.TrustedReleaseKeys.SettingKey, stored.ExportSubjectPublicKeyInfoPem());
        // The file mixes a line of plain text, a public key and a private key. Only the public key
        // block may count: the text must not stop the reading, and the private key must not admit
        // its public half.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, VORNService.TrustedReleaseKeys.FileName),
            "release keys\n" + inFile.ExportSubjectPublicKeyInfoPem() + "\n" + stranger.ExportPkcs8PrivateKeyPem());

        Assert.True(VORNService.TrustedReleaseKeys.IsTrusted(stored.ExportSubjectPublicKeyInfoPem()));
        Assert.True(VORNService.TrustedReleaseKeys.IsTrusted(inFile.ExportSubjectPublicKeyInfoPem()));
        Assert.False(VORNService.TrustedReleaseKeys.IsTrusted(stranger.ExportSubjectPublicKeyInfoPem()));
        // Text that is no key at all gives false instead of an exception.
        Assert.False(VORNService.TrustedReleaseKeys.IsTrusted("not a key"));
        AndroidPlugin.Reset();
    }

    [Fact]
    public void AKeyOnACurveThePlatformLacksIsReportedAndSkipped()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        using var log = new LogCapture();
        Platform.Ble.BlePlugin.Register();
        AndroidPlugin.Reset();
        VORN.Ble.Config();
        using var genuine = System.Security.Cryptography.ECDsa.Create(System.Security.Cryptography.ECCurve.NamedCurves.nistP256);
        string unusable = UnusableKeys.UnknownCurvePem();
        // The unusable key comes first, so giving up at the first failure would also lose the
        // genuine key after it.
        File.WriteAllText(Path.Combine(Application.PersistentDataPath, VORNService.TrustedReleaseKeys.FileName),
            unusable + "\n" + genuine.ExportSubjectPublicKeyInfoPem());

        Assert.True(VORNService.TrustedReleaseKeys.IsTrusted(genuine.ExportSubjectPublicKeyInfoPem()));
        // The same key is now offered as the release's signing key. It is refused with its own log
        // line, apart from the one for the configured key, whose position is counted from 1.
        Assert.False(VORNService.TrustedReleaseKeys.IsTrusted(unusable));
        Assert.Contains(log.Entries, e => e.Message == "VORNService: trusted release key 1 of 2 is not a public key this device can use; skipped");
        Assert.Contains(log.Entries, e => e.Message == "VORNService: the release's signing key is not a public key this device can use");
        AndroidPlugin.Reset();
    }

    [Fact]
    public void SendDataWritesOnlyChangedOrForcedPacketsAndNeedsAValidSession()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        Debug.ConsoleEnabled = false;
        AndroidPlugin.Reset();
        // The fakes take the names under which the Java bridge looks up its classes, so they have
        // to be registered before the service is created.
        JavaClassRegistry.Register<FakeBlePlugin>(AndroidPlugin.BLE_SDK_BRIDGE);
        JavaClassRegistry.Register<FakeDataBuffer>(FakeDataBuffer.JavaClassName);
        try
        {
            new GameObject("TrackService").AddComponent<TrackService>();
            var service = new GameObject("VORNService").AddComponent<VORNService>();
            // Taken once the service exists, so that the states set below belong to the plug-in it
            // talks to.
            FakeBlePlugin plugin = FakeBlePlugin.Latest;
            plugin.PeripheralState = (int)VORN.Ble.PeripheralState.Connected;
            plugin.SessionState = (int)VORN.Ble.Session.Unknown;
            var orange = new TrackService.PlayerCommand();
            var commands = new CommandHolder(orange, new TrackService.PlayerCommand(), new TrackService.GameCommand());
            int Sends() => plugin.Operations.Count(o => o.Method == "SendData");

            Assert.True(service.isConnected);
            // Forcing a send does not get round the session check: the link is up, but the session
            // is not valid.
            Assert.False(service.SendData(commands, true));
            Assert.Equal(0, Sends());

            plugin.SessionState = (int)VORN.Ble.Session.Valid;
            Assert.True(service.SendData(commands, false));
            // The packet is unchanged, so nothing is written, yet the result is true. True
            // therefore does not mean that a write took place.
            Assert.True(service.SendData(commands, false));
            Assert.Equal(1, Sends());
            Assert.True(service.SendData(commands, true));
            Assert.Equal(2, Sends());
            // The holder keeps the command object itself, so this change alters the next packet
            // and an unforced send goes out.
            orange.IsPitDown = true;
            Assert.True(service.SendData(commands, false));
            Assert.Equal(3, Sends());
            Assert.Equal((byte[])commands, (byte[]?)plugin.Operations.Last(o => o.Method == "SendData").Args[0]);

            plugin.PeripheralState = (int)VORN.Ble.PeripheralState.Disconnected;
            Assert.False(service.SendData(commands, true));
            Assert.Equal(3, Sends());
            // The service goes while the fakes are still registered, because the cleanup below
            // removes the classes it works through.
            EngineObject.DestroyImmediate(service.GameObject);
        }
        finally
        {
            JavaClassRegistry.Unregister(AndroidPlugin.BLE_SDK_BRIDGE);
            JavaClassRegistry.Unregister(FakeDataBuffer.JavaClassName);
            AndroidPlugin.Reset();
            Debug.ConsoleEnabled = true;
        }
    }
}

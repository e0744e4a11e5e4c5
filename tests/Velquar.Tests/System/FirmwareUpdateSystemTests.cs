/*
 * Runs firmware updates end to end between the connection service and a simulated track, with
 * releases served by a local HTTPS server. Publish writes a signed payload and its release
 * description into the server's folder, and SecuredTrack builds a rig whose settings point at that
 * server. A test then asks for a firmware check, connects, and steps the rig until an expected log
 * line appears. The outcome is read from the track's version, the stored preferences, the
 * analytics result and the log. The day-0 test needs no server.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text.Json;
using Engine;
using Kovarin;
using Kovarin.Service;
using Platform.TrackSim;
using Velquar.Tests.Tracklink;
using Velquar.Tests.Update;
using VORN;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// Firmware updates of the simulated track through the connection service: the release check against the
/// local release server, the download, the signature check, the transfer, the reboot and the reconnection;
/// and the day-0 image for a track that was never secured.
/// </summary>
public sealed class FirmwareUpdateSystemTests : IDisposable
{
    private const string OldVersion = "1.0.4";
    private const string NewVersion = "1.1.0";

    /// <summary>
    /// The key that app and track trust. The test class is created anew for each case, so both keys
    /// are fresh each time.
    /// </summary>
    private readonly ECDsa _releaseKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);
    /// <summary>
    /// A valid key that the app is not told to trust, used to make releases that must be refused.
    /// </summary>
    private readonly ECDsa _otherKey = ECDsa.Create(ECCurve.NamedCurves.nistP256);

    public void Dispose()
    {
        _releaseKey.Dispose();
        _otherKey.Dispose();
    }

    private string ReleaseKeyPem => _releaseKey.ExportSubjectPublicKeyInfoPem();

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void TrackWithAnOldVersionIsUpdatedFromTheReleaseChannel(bool unusableKeyTrustedFirst)
    {
        using var server = new LocalReleaseServer();
        Publish(server, NewVersion, signer: _releaseKey, signingKeyPem: ReleaseKeyPem);
        // In the second case an unusable key stands before the good one in the same setting; the
        // app must skip it and go on to the next, not give up on the list.
        using var rig = SecuredTrack(server, trustServer: true, trustedKeys: unusableKeyTrustedFirst ? UnusableKeys.UnknownCurvePem() + "\n" + ReleaseKeyPem : null);
        rig.Service.NeedsFirmwareCheck = true;

        rig.Connect();
        // realIo is set because the release check and download use real sockets, which simulated
        // time alone does not move forward.
        Assert.True(rig.StepUntil(() => rig.Logged("Update Success! Rebooting"), 30f, realIo: true), Tail(rig));

        Assert.Contains(rig.Log, l => l.StartsWith("Updating Track v1.0 ", StringComparison.Ordinal));
        Assert.Contains("Updating Track v1.0 100", rig.Log);
        Assert.Equal(NewVersion, rig.Track.FirmwareVersion);
        Assert.Equal(NewVersion, PlayerPrefs.GetString(Config.KeyFirmwareVersion));
        Assert.Equal("firmware update success", rig.Analytics.vorn_result);
        // The successful transfer alone does not make a returning user; that flips only after the
        // reconnection below.
        Assert.False(Config.IsReturningUser);

        // The track reboots and drops the link; the next connection completes without a new check.
        Assert.True(rig.StepUntil(() => rig.Disconnections.Count == 1, 2f));
        rig.Service.ScanAndConnect();
        Assert.True(rig.StepUntil(() => rig.Connections == 2, 5f), "no connection after the reboot");
        rig.RunFor(6f);
        Assert.True(Config.IsReturningUser);
        Assert.False(rig.TrackService.RaceCommand.IsRequestingFWVersion);
        // One such line over both connections shows that the second did not ask for a release
        // again.
        Assert.Single(rig.Log, l => l == "Getting next release info for OTA...");
        Assert.Equal(unusableKeyTrustedFirst, rig.Log.Contains("VORNService: trusted release key 1 of 2 is not a public key this device can use; skipped"));
    }

    [Fact]
    public void NeverSecuredTrackGetsTheDayZeroImage()
    {
        using var rig = new VORNServiceRig(new TrackSimSettings { Condition = TrackCondition.NeverSecured, FirmwareVersion = "0.9" });

        rig.Service.ScanAndConnect();
        Assert.True(rig.StepUntil(() => rig.Logged("Update Success! Rebooting"), 15f), Tail(rig));

        // The image is sent without the service ever reporting a connection; the first one comes
        // after the reboot.
        Assert.Equal(0, rig.Connections);
        Assert.Contains("Starting Day-0 OTA", rig.Log);
        Assert.Equal(TrackCondition.Secured, rig.Track.Condition);
        Assert.Equal("1.0", rig.Track.FirmwareVersion);
        Assert.Equal("1.0", PlayerPrefs.GetString(Config.KeyFirmwareVersion));
        Assert.Equal(DateTime.Now.ToString("MM/dd/yyyy", CultureInfo.InvariantCulture), PlayerPrefs.GetString(Config.KeyLastFirmwareCheck));

        Assert.True(rig.StepUntil(() => rig.Disconnections.Count == 1, 2f));
        rig.Service.ScanAndConnect();
        Assert.True(rig.StepUntil(() => rig.Connections == 1, 5f), "the secured track did not connect after the reboot");
    }

    /// <summary>
    /// The first three spoil the release that is served; the last two keep the release good and
    /// spoil the way to the server.
    /// </summary>
    public enum Failure
    {
        BadSignature,
        UntrustedSigningKey,
        SigningKeyOnAnUnknownCurve,
        ServerDown,
        UntrustedCertificate,
    }

    /// <summary>
    /// The error texts must match the log letter for letter, odd spelling included. The analytics
    /// result stays null when the release was fetched but refused, and is set when the server could
    /// not be used.
    /// </summary>
    [Theory]
    [InlineData(Failure.BadSignature, "Invalid Signature Received for zeph...", null)]
    [InlineData(Failure.UntrustedSigningKey, "Invalid pulbic key received for zeph...", null)]
    [InlineData(Failure.SigningKeyOnAnUnknownCurve, "Invalid pulbic key received for zeph...", null)]
    [InlineData(Failure.ServerDown, "Invalid server response...", "firmware update failed")]
    [InlineData(Failure.UntrustedCertificate, "Invalid server response...", "firmware update failed")]
    public void FailedUpdateEndsWithItsError(Failure failure, string error, string? analytics)
    {
        using var server = new LocalReleaseServer();
        string otherPem = _otherKey.ExportSubjectPublicKeyInfoPem();
        // Here the release names the trusted key but is signed by the other one, so the key passes
        // and the signature fails. In the next case signature and key agree with each other, which
        // leaves trust in the key as the only ground for refusal.
        if (failure == Failure.BadSignature) Publish(server, NewVersion, signer: _otherKey, signingKeyPem: ReleaseKeyPem);
        else if (failure == Failure.UntrustedSigningKey) Publish(server, NewVersion, signer: _otherKey, signingKeyPem: otherPem);
        else if (failure == Failure.SigningKeyOnAnUnknownCurve) Publish(server, NewVersion, signer: _releaseKey, signingKeyPem: UnusableKeys.UnknownCurvePem());
        else Publish(server, NewVersion, signer: _releaseKey, signingKeyPem: ReleaseKeyPem);
        // The server still runs in the ServerDown case; the app is just pointed at a port where
        // nothing listens.
        int port = failure == Failure.ServerDown ? LocalReleaseServer.ClosedPort() : server.Port;
        using var rig = SecuredTrack(server, trustServer: failure != Failure.UntrustedCertificate, port: port);
        // A track that would take the other key too: only the app's own check stops the release.
        if (failure == Failure.UntrustedSigningKey) rig.Track.TrustSigningKey(otherPem);
        rig.Service.NeedsFirmwareCheck = true;

        rig.Connect();
        Assert.True(rig.StepUntil(() => rig.Logged(error), 30f, realIo: true), Tail(rig));
        // Four more seconds give a transfer that started despite the error time to show in the
        // checks below.
        rig.RunFor(4f);

        Assert.Equal(OldVersion, rig.Track.FirmwareVersion);
        Assert.False(rig.Track.IsTransferringFirmware);
        Assert.DoesNotContain("Update Success! Rebooting", rig.Log);
        Assert.Equal(analytics, rig.Analytics.vorn_result);
        // The version is stored only by a successful update, so a failed one must leave no key
        // behind.
        Assert.False(PlayerPrefs.HasKey(Config.KeyFirmwareVersion));
    }

    /// <summary>A secured track on an old version, the release server named and its key trusted by app and track.</summary>
    private VORNServiceRig SecuredTrack(LocalReleaseServer server, bool trustServer, int? port = null, string? trustedKeys = null)
    {
        var rig = new VORNServiceRig(new TrackSimSettings { FirmwareVersion = OldVersion }, () =>
        {
            PlayerPrefs.SetString(Ota.HostSettingKey, "localhost");
            PlayerPrefs.SetString(Ota.PortSettingKey, (port ?? server.Port).ToString(CultureInfo.InvariantCulture));
            // A given list replaces the default instead of adding to it, so a caller that wants
            // the release key trusted must include it.
            PlayerPrefs.SetString(VORNService.TrustedReleaseKeys.SettingKey, trustedKeys ?? ReleaseKeyPem);
        });
        // The track keeps its own list of trusted keys, separate from the app's setting.
        rig.Track.TrustSigningKey(ReleaseKeyPem);
        if (trustServer)
        {
            // The release check and the download each have their own HTTP handler, so both must
            // accept the test certificate. Shared exists only once the rig is built, hence the
            // order.
            Ota.Shared!.HttpHandlerFactory = server.Certificate.CreateTrustingHandler;
            Downloader.Shared!.HttpHandlerFactory = server.Certificate.CreateTrustingHandler;
        }
        return rig;
    }

    /// <summary>Publishes a payload of the track's image format, signed by <paramref name="signer"/>, naming <paramref name="signingKeyPem"/>.</summary>
    private static void Publish(LocalReleaseServer server, string version, ECDsa signer, string signingKeyPem)
    {
        byte[] payload = FirmwarePayload.Build(version, new byte[4096]);
        // SignData hashes the payload itself and returns the plain r and s pair, 64 bytes on
        // P-256, not a DER sequence.
        byte[] signature = signer.SignData(payload, HashAlgorithmName.SHA256);
        File.WriteAllBytes(Path.Combine(server.Folder, "payload", "firmware.bin"), payload);
        // The property names become the JSON names as they stand, so renaming one changes what the
        // app is served.
        var release = new
        {
            version,
            payload = "firmware.bin",
            signature = Convert.ToBase64String(signature),
            signingKey = signingKeyPem,
            released = true,
            releasedAt = new DateTimeOffset(2024, 5, 1, 12, 0, 0, TimeSpan.Zero),
        };
        File.WriteAllText(Path.Combine(server.Folder, LocalReleaseServer.Channel + ".json"), JsonSerializer.Serialize(release));
    }

    /// <summary>
    /// The last 25 log lines, used as the failure message when a wait runs out.
    /// </summary>
    private static string Tail(VORNServiceRig rig) => string.Join("\n", rig.Log.TakeLast(25));
}

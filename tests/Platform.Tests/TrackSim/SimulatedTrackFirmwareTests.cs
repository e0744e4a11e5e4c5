/*
 * Checks which firmware a simulated track accepts and what a transfer leaves behind.
 * FirmwarePackage.TryRead yields the payload, signing key and signature; StartFirmwareTransfer
 * answers at once with a rejection or None, and an accepted transfer then proceeds only as the rig
 * advances time, reporting progress and outcome to the phone. The cases use the shipped image,
 * keys and signatures made on the spot, a link dropped midway, and files or keys that cannot be
 * read.
 */
using System.Security.Cryptography;
using Platform.TrackSim;

namespace Platform.Tests.TrackSim;

public class SimulatedTrackFirmwareTests
{
    /// <summary>
    /// The version starts at 0.9, different from the image's 1.0, so reading it back shows whether
    /// an install took place.
    /// </summary>
    private static readonly TrackSimSettings NeverSecured = new() { Condition = TrackCondition.NeverSecured, FirmwareVersion = "0.9" };

    [Fact]
    public void The_shipped_day0_image_installs_on_a_never_secured_track_which_comes_back_secured()
    {
        FirmwarePackage? image = FirmwarePackage.TryRead(File.ReadAllBytes(RepoFiles.Day0ImagePath));
        Assert.NotNull(image);
        var rig = new TrackRig(settings: NeverSecured);
        rig.Connect();
        Assert.Equal(["connected non-secure"], rig.Phone.Events);

        Assert.Equal(FirmwareRejection.None, rig.Track.StartFirmwareTransfer(image.Payload, image.SigningKeyPem, image.Signature));
        rig.Run(10);

        Assert.Equal(100, rig.Phone.Progress[^1]);
        // Comparing the list with its own sorted copy shows that progress never goes back;
        // repeated values are allowed.
        Assert.Equal(rig.Phone.Progress.Order(), rig.Phone.Progress);
        Assert.Equal(["connected non-secure", "firmware succeeded", "link lost"], rig.Phone.Events);
        Assert.Equal("1.0", rig.Track.FirmwareVersion);
        Assert.Equal(TrackCondition.Secured, rig.Track.Condition);
        Assert.True(rig.Track.IsAdvertising);
        // The track ends the link itself after a successful install, so the phone has to connect
        // again to see the secured session.
        rig.Connect();
        Assert.Equal("connected secured", rig.Phone.Events[^1]);
    }

    public static TheoryData<string, FirmwareRejection> Signings => new()
    {
        { "trusted ECDSA", FirmwareRejection.None },
        { "trusted ECDSA, r||s signature", FirmwareRejection.None },
        { "trusted RSA", FirmwareRejection.None },
        { "payload changed after signing", FirmwareRejection.BadSignature },
        { "signed by another key", FirmwareRejection.BadSignature },
        { "key the track does not trust", FirmwareRejection.UntrustedKey },
        { "not a firmware image", FirmwareRejection.BadPayload },
    };

    [Theory]
    [MemberData(nameof(Signings))]
    public void A_transfer_starts_only_for_a_trusted_key_and_a_good_signature(string signing, FirmwareRejection expected)
    {
        using var trusted = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var other = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var rsa = RSA.Create(2048);
        byte[] payload = signing == "not a firmware image" ? "not firmware"u8.ToArray() : FirmwarePayload.Build("2.3.1", new byte[4096]);
        string pem = trusted.ExportSubjectPublicKeyInfoPem();
        byte[] signature = trusted.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        // Each case changes only what its row is about. "trusted ECDSA" and "not a firmware image"
        // have no case and keep the defaults; the latter is therefore correctly signed by a
        // trusted key, and only its payload can be refused.
        switch (signing)
        {
            case "trusted ECDSA, r||s signature":
                // Without a format argument, ECDsa.SignData returns r and s joined at fixed width,
                // 64 bytes for P-256, instead of a DER sequence.
                signature = trusted.SignData(payload, HashAlgorithmName.SHA256);
                break;
            case "trusted RSA":
                pem = rsa.ExportSubjectPublicKeyInfoPem();
                signature = rsa.SignData(payload, HashAlgorithmName.SHA256, RSASignaturePadding.Pkcs1);
                break;
            case "payload changed after signing":
                payload[^1] ^= 1;
                break;
            case "signed by another key":
                // The PEM stays that of the trusted key, so the key is accepted and the signature
                // has to be what fails.
                signature = other.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
                break;
            case "key the track does not trust":
                // Key and signature match each other here, which leaves trust as the only ground
                // for refusal.
                pem = other.ExportSubjectPublicKeyInfoPem();
                signature = other.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
                break;
        }
        var rig = new TrackRig();
        rig.Track.TrustSigningKey(trusted.ExportSubjectPublicKeyInfoPem());
        rig.Track.TrustSigningKey(rsa.ExportSubjectPublicKeyInfoPem());
        rig.Connect();

        Assert.Equal(expected, rig.Track.StartFirmwareTransfer(payload, pem, signature));
        rig.Run(8);
        Assert.Equal(expected == FirmwareRejection.None ? "2.3.1" : "1.0", rig.Track.FirmwareVersion);
        // A rejected transfer must stay without effect even after 8 s, the time in which an
        // accepted one finishes.
        Assert.Equal(expected == FirmwareRejection.None, rig.Phone.Events.Contains("firmware succeeded"));
    }

    [Fact]
    public void A_link_lost_during_the_transfer_fails_it_and_keeps_the_old_firmware()
    {
        FirmwarePackage image = FirmwarePackage.TryRead(File.ReadAllBytes(RepoFiles.Day0ImagePath))!;
        var rig = new TrackRig(settings: NeverSecured);
        rig.Connect();
        rig.Track.StartFirmwareTransfer(image.Payload, image.SigningKeyPem, image.Signature);
        // One second leaves the transfer under way. Dropping the link then must report the failed
        // transfer before the lost link.
        rig.Run(1);
        rig.Track.DropLink();
        rig.Run(5);

        Assert.Equal(["connected non-secure", "firmware failed", "link lost"], rig.Phone.Events);
        Assert.Equal("0.9", rig.Track.FirmwareVersion);
        Assert.Equal(TrackCondition.NeverSecured, rig.Track.Condition);
    }

    /// <summary>
    /// "PK" is how a zip file begins, so the second row looks like an archive that breaks off after
    /// two bytes.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("PK")]
    public void A_file_that_is_not_a_firmware_package_reads_as_none(string text) =>
        Assert.Null(FirmwarePackage.TryRead(System.Text.Encoding.ASCII.GetBytes(text)));

    [Theory]
    [InlineData("1.3.6.1.4.1.3029.1.5.1")]
    [InlineData("1.3.101.110")]
    [InlineData("1.2.3.4")]
    public void A_key_on_a_curve_the_platform_lacks_is_no_key_and_checks_nothing(string curveOid)
    {
        string pem = Velquar.Testing.UnusableKeys.UnknownCurvePem(curveOid);
        Assert.Null(FirmwareSignature.PublicKeyFromPem(pem));
        // Find locates the PEM block and throws if there is none; Base64Data is the range between
        // its labels, so spki holds the key's DER bytes.
        byte[] spki = PemEncoding.Find(pem) is var fields ? Convert.FromBase64String(pem[fields.Base64Data]) : [];
        Assert.False(FirmwareSignature.Verify([1, 2, 3], spki, new byte[64]));

        var rig = new TrackRig();
        rig.Connect();
        // The payload is well formed and the link is up, so the unusable key alone decides, and it
        // must give a rejection instead of an exception.
        Assert.Equal(FirmwareRejection.UntrustedKey, rig.Track.StartFirmwareTransfer(FirmwarePayload.Build("2.3.1", new byte[64]), pem, new byte[64]));
    }
}

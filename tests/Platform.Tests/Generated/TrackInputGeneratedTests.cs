/*
 * Uses CsCheck to feed generated inputs to the track and LAN parsers. Where a matching builder
 * exists, generated values are encoded and must read back unchanged. Other checks pass noise from
 * AnyBytes or altered valid samples from Damaged, where an accepted input must agree with its
 * bytes or, in the bare calls, simply must not throw. GeneratedInputs.Check runs the body for the
 * generated cases, so an exception or failed assertion inside it fails the test.
 */
using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using CsCheck;
using Platform.Net;
using Platform.Tests.TrackSim;
using Platform.TrackSim;
using Velquar.Testing;

namespace Platform.Tests.Generated;

/// <summary>
/// Generated inputs for what the simulated track and the LAN transport read from outside: discovery datagrams,
/// status and command packets, firmware payloads and packages, PEM keys and signatures. Each parser answers
/// every input with a result or a refusal, never an exception, a hang or unbounded memory.
/// </summary>
[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public class TrackInputGeneratedTests
{
    /// <summary>
    /// The length starts at 0, so the empty input is among the cases.
    /// </summary>
    private static readonly Gen<byte[]> AnyBytes = Gen.Byte.Array[0, 80];

    /// <summary>Copies of <paramref name="original"/> with a few bytes changed, some cut short or lengthened.</summary>
    private static Gen<byte[]> Damaged(byte[] original) =>
        Gen.Select(Gen.Select(Gen.Int[0, original.Length - 1], Gen.Byte).Array[1, 4], Gen.Int[0, original.Length + 8])
            .Select(p =>
            {
                // Works on a clone, as the same sample serves all generated cases. The sample must
                // not be empty, or there would be no position to change.
                byte[] copy = (byte[])original.Clone();
                // Positions may repeat and a drawn value may equal the old byte, so a copy can
                // come out identical to the original. Callers therefore cannot assume that the
                // result is invalid.
                foreach (var (at, value) in p.Item1) copy[at] = value;
                // The second number is the final length. For an 8-byte sample it lies between 0
                // and 16: 3 keeps the first three bytes, 12 keeps all eight and adds four zeros.
                return p.Item2 <= copy.Length ? copy[..p.Item2] : [.. copy, .. new byte[p.Item2 - copy.Length]];
            });

    [Fact]
    public void Discovery_datagrams_read_back_what_was_written_and_anything_else_is_refused_cleanly()
    {
        var credentials = Gen.Select(Gen.Int, Gen.Int, Gen.Int).Select(c => new LanBroadcastCredentials(c.Item1, c.Item2, c.Item3));
        GeneratedInputs.Check(Gen.Select(credentials, Gen.Byte.Array[0, 64]), p =>
        {
            byte[] datagram = LanDiscoveryHeader.Build(p.Item1, p.Item2);
            Assert.True(LanDiscoveryHeader.TryRead(datagram, out LanBroadcastCredentials read, out ReadOnlySpan<byte> payload));
            Assert.Equal(p.Item1, read);
            Assert.Equal(p.Item2, payload.ToArray());
        });
        byte[] valid = LanDiscoveryHeader.Build(new LanBroadcastCredentials(1, 2, 3), "{}"u8);
        GeneratedInputs.Check(Gen.OneOf(AnyBytes, Damaged(valid)), bytes =>
        {
            // Refusal is a fine answer. If the datagram is accepted, the payload has to be
            // everything after the header, neither cut nor extended.
            if (LanDiscoveryHeader.TryRead(bytes, out _, out ReadOnlySpan<byte> payload)) Assert.Equal(bytes.Length - LanDiscoveryHeader.Size, payload.Length);
        });
    }

    [Fact]
    public void Status_and_command_packets_round_trip_and_any_other_bytes_are_refused_cleanly()
    {
        // The last field is drawn only up to 511, the largest value nine bits hold, so the round
        // trip is checked within that range only.
        var lane = Gen.Select(Gen.Byte, Gen.Byte, Gen.UShort, Gen.UShort, Gen.UShort[0, 511])
            .Select(l => new StatusPacket.LaneStatus(l.Item1, (TrackErrorCode)l.Item2, l.Item3, l.Item4, l.Item5));
        GeneratedInputs.Check(Gen.Select(lane, lane), p =>
        {
            byte[] packet = StatusPacket.Encode(p.Item1, p.Item2);
            Assert.True(StatusPacket.TryDecode(packet, TrackLane.Orange, out var orange));
            Assert.True(StatusPacket.TryDecode(packet, TrackLane.Blue, out var blue));
            // Both lanes come from one packet and are compared together, so mixing up orange and
            // blue would show.
            Assert.Equal((p.Item1, p.Item2), (orange, blue));
        });
        byte[] status = StatusPacket.Encode(default, default);
        byte[] command = new CommandPacket(0x80, 0x49, 0x41).ToBytes();
        // Each parser also gets the other's damaged packets. The status result is ignored, as only
        // an exception would matter, while an accepted command must repeat its raw bytes 2, 3 and
        // 5.
        GeneratedInputs.Check(Gen.OneOf(AnyBytes, Damaged(status), Damaged(command)), bytes =>
        {
            StatusPacket.TryDecode(bytes, TrackLane.Blue, out _);
            if (CommandPacket.TryParse(bytes, out CommandPacket parsed)) Assert.Equal((bytes[2], bytes[3], bytes[5]), (parsed.Orange, parsed.Blue, parsed.Race));
        });
    }

    [Fact]
    public void Firmware_payloads_give_back_their_version_and_damaged_ones_never_throw()
    {
        // Versions run from one character to the longest allowed, so the maximum length itself is
        // covered but an empty version is not.
        var version = Gen.Char["0123456789.abcFW-"].Array[1, FirmwarePayload.MaximumVersionLength].Select(c => new string(c));
        GeneratedInputs.Check(Gen.Select(version, Gen.Byte.Array[0, 256]), p =>
        {
            byte[] payload = FirmwarePayload.Build(p.Item1, p.Item2);
            Assert.True(FirmwarePayload.TryReadVersion(payload, out string read));
            Assert.Equal(p.Item1, read);
        });
        byte[] valid = FirmwarePayload.Build("1.2.3", new byte[32]);
        GeneratedInputs.Check(Gen.OneOf(AnyBytes, Damaged(valid)), bytes => FirmwarePayload.TryReadVersion(bytes, out _));
    }

    [Fact]
    public void Damaged_firmware_packages_read_as_a_package_or_none()
    {
        byte[] image = File.ReadAllBytes(RepoFiles.Day0ImagePath);
        // Builds sound archives with the expected entry names around arbitrary contents, so that
        // reading gets past the zip format to the payload, signature and manifest.
        var zipOfAnything = Gen.Select(Gen.Byte.Array[0, 200], Gen.Byte.Array[0, 64], Gen.String[0, 300]).Select(p =>
        {
            using var stream = new MemoryStream();
            // The archive must be closed before the stream is copied, because ZipArchive writes
            // its central directory on disposal. leaveOpen keeps the stream usable afterwards.
            using (var zip = new ZipArchive(stream, ZipArchiveMode.Create, leaveOpen: true))
            {
                Write(zip, FirmwarePackage.PayloadName, p.Item1);
                Write(zip, FirmwarePackage.SignatureName, p.Item2);
                Write(zip, FirmwarePackage.ManifestName, Encoding.UTF8.GetBytes(p.Item3));
            }
            return stream.ToArray();
        });
        GeneratedInputs.Check(Gen.OneOf(AnyBytes, Damaged(image), zipOfAnything), bytes => FirmwarePackage.TryRead(bytes));
    }

    [Fact]
    public void Pem_keys_and_signatures_of_any_shape_give_a_key_or_none_and_check_true_only_for_a_real_signature()
    {
        using var ecdsa = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        using var rsa = RSA.Create(2048);
        // One P-256 key and one RSA key, so that a well-formed key of another algorithm is tried
        // too.
        byte[][] spkis = [ecdsa.ExportSubjectPublicKeyInfo(), rsa.ExportSubjectPublicKeyInfo()];
        var der = Gen.OneOf(Gen.Byte.Array[0, 120], Damaged(spkis[0]), Damaged(spkis[1]));
        var label = Gen.OneOf(Gen.Const("PUBLIC KEY"), Gen.Const("RSA PUBLIC KEY"), Gen.Const("EC PRIVATE KEY"), Gen.Char["ABCKEYPUBLIC"].Array[1, 12].Select(c => new string(c)));
        // Three shapes: proper PEM around any bytes, arbitrary text, and a key block whose Base64
        // is cut at up to 64 characters, which can break it in mid-group.
        var pem = Gen.OneOf(
            Gen.Select(label, der).Select(p => PemEncoding.WriteString(p.Item1, p.Item2)),
            Gen.String[0, 200],
            Gen.Select(Gen.Int[0, 64], der).Select(p => "-----BEGIN PUBLIC KEY-----\n" + Convert.ToBase64String(p.Item2)[..Math.Min(p.Item1, Convert.ToBase64String(p.Item2).Length)] + "\n-----END PUBLIC KEY-----"));
        GeneratedInputs.Check(pem, text =>
        {
            byte[]? key = FirmwareSignature.PublicKeyFromPem(text);
            // Whatever key was read, a signature of 64 zero bytes must not pass.
            if (key is not null) Assert.False(FirmwareSignature.Verify([1, 2, 3], key, new byte[64]));
        });

        byte[] payload = FirmwarePayload.Build("2.0", new byte[64]);
        byte[] good = ecdsa.SignData(payload, HashAlgorithmName.SHA256, DSASignatureFormat.Rfc3279DerSequence);
        GeneratedInputs.Check(Gen.Select(Gen.OneOf(Gen.Byte.Array[0, 80], Damaged(good)), Gen.OneOf(Gen.Const(spkis[0]), Gen.Const(spkis[1]), der)), p =>
        {
            byte[] signature = FirmwareSignature.SignatureBytes(p.Item1);
            // Damaged can return the good signature unchanged, so true is a possible answer and is
            // judged by the platform's own check. VerifyData expects r and s side by side by
            // default, not the DER form signed above, so SignatureBytes has to have converted it.
            bool holds = FirmwareSignature.Verify(payload, p.Item2, signature);
            // Only the real key and a signature that really signs the payload may check.
            if (holds) Assert.True(p.Item2.AsSpan().SequenceEqual(spkis[0]) && ecdsa.VerifyData(payload, signature, HashAlgorithmName.SHA256));
        });
    }

    /// <summary>
    /// The entry's stream closes when the method returns, which is needed because an archive in
    /// Create mode allows only one open entry at a time.
    /// </summary>
    private static void Write(ZipArchive zip, string name, byte[] bytes)
    {
        using Stream entry = zip.CreateEntry(name).Open();
        entry.Write(bytes);
    }
}

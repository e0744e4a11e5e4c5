/*
 * Sends generated input into two places that read outside data: the track service, through a
 * TrackRig, and the release answer parser with its trusted-key check. Each test starts from a
 * valid sample and mixes purely random input with damaged copies of it, so that cases reach past
 * the first checks. The release test also varies the stored key setting itself, so the order of
 * its stages matters: the setting is filled with a known key first, and replaced only in the last
 * stage.
 */
using System.Security.Cryptography;
using CsCheck;
using Engine;
using Engine.Hosting;
using Google.Protobuf;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Tracklink;
using VORN;
using VORN.Update;

namespace Velquar.Tests.Generated;

/// <summary>
/// Generated status packets through the track service, and release-channel answers through the parsers and the
/// game's key check: each ends in a result or a refusal, never an exception, a hang or unbounded memory.
/// </summary>
[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public class TrackAndReleaseGeneratedTests
{
    [Fact]
    public void Any_packet_from_the_track_is_taken_or_ignored_and_the_lanes_stay_plausible()
    {
        byte[] status = StatusPacket.Of(orange: 0x30, orangeVoltage: 300);
        // Four shapes: arbitrary bytes, random bodies behind each of two fixed letter pairs, and a
        // valid status packet with one to five bytes overwritten. The overwritten positions run
        // from 2 to 17, so the first two bytes stay as they were.
        var packet = Gen.OneOf(
            Gen.Byte.Array[0, 40],
            Gen.Byte.Array[16, 24].Select(b => (byte[])[(byte)'Q', (byte)'X', .. b]),
            Gen.Byte.Array[0, 20].Select(b => (byte[])[(byte)'F', (byte)'W', .. b]),
            Gen.Select(Gen.Int[2, 17], Gen.Byte).Array[1, 5].Select(hits =>
            {
                byte[] copy = (byte[])status.Clone();
                foreach (var (at, value) in hits) copy[at] = value;
                return copy;
            }));
        // One rig serves all cases, so the lanes carry their state from packet to packet and the
        // checks also cover what a run of odd packets builds up to.
        using var rig = new TrackRig(frameTime: 1f / 60f);
        GeneratedInputs.Check(packet, bytes =>
        {
            rig.Feed(bytes);
            rig.Step();
            foreach (bool orange in new[] { true, false })
            {
                TrackService.PlayerInfo info = rig.Track.GetPlayerInfo(orange ? Ownership.Mine : Ownership.Theirs);
                Assert.InRange((int)info.Error, 0, 255);
                // A NaN or an infinity would spread through later sums, so both values must stay
                // finite whatever the packet held.
                Assert.True(float.IsFinite(info.LapTime) && float.IsFinite(info.VoltageLevel));
                // The estimate must stay within its range even when the voltage in the packet is
                // far outside it.
                Assert.InRange(rig.Track.GetChargeEstimatedADC(orange), 0f, TrackService.UpperADC);
            }
        }, print: Convert.ToHexString);
    }

    [Fact]
    public void Any_release_answer_parses_or_is_refused_by_the_parser_and_its_signing_key_is_trusted_or_not()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        using var log = new LogCapture();
        Platform.Ble.BlePlugin.Register();
        AndroidPlugin.Reset();
        VORN.Ble.Config();
        using var trusted = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        string trustedPem = trusted.ExportSubjectPublicKeyInfoPem();
        // A key on an unknown curve stands ahead of the good one, so the check has to get past an
        // entry it cannot use.
        PlayerPrefs.SetString(VORNService.TrustedReleaseKeys.SettingKey, UnusableKeys.UnknownCurvePem() + "\n" + trustedPem);
        byte[] release = new NextReleaseRes
        {
            Release = new ReleaseInfo { Version = "1.1.0", SigningKey = trustedPem, Signature = ByteString.CopyFrom(new byte[64]), Released = true },
        }.ToByteArray();

        // Candidate keys range from random text to the trusted key itself, with the last shape
        // replacing one character of the trusted text to give near misses.
        var key = Gen.OneOf(
            Gen.String[0, 80],
            Gen.Const(trustedPem),
            Gen.Const(UnusableKeys.UnknownCurvePem()),
            Gen.Select(Gen.Int[0, trustedPem.Length - 1], Gen.Char).Select(p => trustedPem.Remove(p.Item1, 1).Insert(p.Item1, p.Item2.ToString())));
        // Random bytes mostly fail in the parser, damaged releases may still parse with altered
        // fields, and the last shape is well formed so that its key always reaches the trust
        // check.
        var answer = Gen.OneOf(
            Gen.Byte.Array[0, 120],
            Gen.Select(Gen.Int[0, release.Length - 1], Gen.Byte).Array[1, 4].Select(hits =>
            {
                byte[] copy = (byte[])release.Clone();
                foreach (var (at, value) in hits) copy[at] = value;
                return copy;
            }),
            Gen.Select(key, Gen.String[0, 20]).Select(p => new NextReleaseRes { Release = new ReleaseInfo { Version = p.Item2, SigningKey = p.Item1 } }.ToByteArray()));

        GeneratedInputs.Check(answer, bytes =>
        {
            NextReleaseRes parsed;
            try
            {
                parsed = NextReleaseRes.Parser.ParseFrom(bytes);
            }
            catch (InvalidProtocolBufferException)
            {
                // The channel's own refusal: the call fails and the client tries again or reports the error.
                return;
            }
            // An answer may parse and still carry no release, in which case there is no key to
            // check.
            if (parsed.Release is not { } info) return;
            bool isTrusted = VORNService.TrustedReleaseKeys.IsTrusted(info.SigningKey);
            // Keys are compared after parsing and not as text, since a changed character may leave
            // the key itself the same. A trusted verdict is right only if the key equals the
            // stored one.
            if (isTrusted) Assert.Equal(Utils.CreatePublicKey(trustedPem), Utils.CreatePublicKey(info.SigningKey));
        }, print: Convert.ToHexString);

        // Whatever else the trusted-keys setting holds, a key written whole after it on a line of its own counts.
        var block = Gen.OneOf(
            Gen.String[0, 60],
            Gen.Const(UnusableKeys.UnknownCurvePem()),
            Gen.Select(Gen.Int[0, trustedPem.Length], Gen.String[0, 8]).Select(p => trustedPem[..p.Item1] + p.Item2),
            Gen.Const("-----BEGIN PUBLIC KEY-----\n"), Gen.Const("-----END PUBLIC KEY-----\n"));
        // Up to three blocks are joined with nothing between them, so the text before the good key
        // can be a cut-off key, a begin line with no end, or an end line with no begin.
        GeneratedInputs.Check(block.Array[0, 3].Select(string.Concat), stored =>
        {
            // Each stored setting is written to the settings file, so one per case.
            PlayerPrefs.SetString(VORNService.TrustedReleaseKeys.SettingKey, stored + "\n" + trustedPem);
            // Nothing is rebuilt between the cases, so the check must work from the setting just
            // written.
            Assert.True(VORNService.TrustedReleaseKeys.IsTrusted(trustedPem));
        });
        // Refusing a key or an answer is a normal outcome, so none of the cases above may have
        // logged an error.
        Assert.Empty(log.Errors);
        AndroidPlugin.Reset();
    }
}

/*
 * Feeds generated bytes to the peer-message parsers and checks that each input gives either a
 * message or an error, never both or neither. The generators build on one another: JsonPiece makes
 * fragments, JsonLike joins them, and Frames mixes raw bytes, typed JSON-like text and damaged
 * copies of real messages. Two further checks go the other way, writing valid messages and reading
 * them back. GeneratedInputs.Check runs the cases and uses Printable to show a failing one.
 */
using System.Text;
using CsCheck;
using Kovarin;
using Kovarin.Net;
using Velquar.Tests.Net;

namespace Velquar.Tests.Generated;

/// <summary>
/// Generated peer frames and discovery payloads: whatever a peer sends is read as a message or refused with a
/// reason, never an exception, a hang or unbounded memory; and what this phone writes reads back as written.
/// </summary>
[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]
public class PeerInputGeneratedTests
{
    /// <summary>
    /// Besides the catalogue's own names the list holds a discovery type, a plain system type and a
    /// blank line, so the type lookup also meets names that a peer could send but that are no
    /// ordinary message.
    /// </summary>
    private static readonly string[] TypeLines = [.. NetMessageCatalogue.TypeNames, "Kovarin.Net.DiscoveryMessage", "System.Object", ""];

    // JSON-like text from the pieces a payload is made of, so that many cases get past the first character.
    private static readonly Gen<string> JsonPiece = Gen.OneOf(
        Gen.Const("{"), Gen.Const("}"), Gen.Const("["), Gen.Const("]"), Gen.Const(","), Gen.Const(":"), Gen.Const("//"),
        Gen.Const("\"State\""), Gen.Const("\"Id\""), Gen.Const("\"RandomSeed\""), Gen.Const("\"AppState\""), Gen.Const("\"Name\""),
        Gen.Const("\"OrangeInfo\""), Gen.Const("\"Flags\""), Gen.Const("\"Settings\""), Gen.Const("\"NewValue\""),
        Gen.Const("true"), Gen.Const("null"), Gen.Const("\"PlayerQuit\""), Gen.Const("\"\\u00c9\\ud800\""),
        Gen.Int.Select(i => i.ToString(System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Double.Select(d => d.ToString("R", System.Globalization.CultureInfo.InvariantCulture)),
        Gen.Long.Select(l => l + "0000"),
        Gen.String[0, 6].Select(s => "\"" + s + "\""));

    /// <summary>
    /// Pieces are joined without regard to grammar, so most results are malformed. Some pieces are
    /// hard in themselves: a long with four zeros added usually no longer fits 64 bits, and one
    /// string holds half of a surrogate pair.
    /// </summary>
    private static readonly Gen<string> JsonLike = JsonPiece.Array[0, 24].Select(string.Concat);

    /// <summary>
    /// The three shapes reach different depths: random bytes mostly test the framing, a type line
    /// followed by JSON-like text tests the payload reader, and damaged samples come close to valid
    /// frames.
    /// </summary>
    private static readonly Gen<byte[]> Frames = Gen.OneOf(
        Gen.Byte.Array[0, 200],
        Gen.Select(Gen.Int[0, TypeLines.Length - 1].Select(i => TypeLines[i]), JsonLike).Select(p => Encoding.UTF8.GetBytes(p.Item1 + "\n" + p.Item2 + "\n")),
        Gen.Select(Gen.Int[0, MessageSamples.All.Count - 1].Select(i => MessageSamples.All.Keys.ElementAt(i)), Gen.Select(Gen.Int, Gen.Byte).Array[1, 4], Gen.Int[0, 1100])
            .Select(p => Damaged(NetMessageCatalogue.BuildFrame(MessageSamples.All[p.Item1].Create()), p.Item2, p.Item3)));

    [Fact]
    public void Any_peer_frame_is_read_or_refused_with_a_reason()
    {
        GeneratedInputs.Check(Frames, frame =>
        {
            bool parsed = NetMessageCatalogue.TryParseFrame(frame, out NetMessage? message, out string? error);
            // The flag, the message and the error must agree: success means a message and no
            // error, refusal means an error and no message.
            Assert.True(parsed ? message is not null && error is null : message is null && error is not null);
            // A message that was read can be written again, as the host's relay does.
            if (message is not null) Assert.NotNull(message.Serialize());
        }, print: Printable);
    }

    [Fact]
    public void Any_discovery_payload_is_read_or_refused_and_every_name_and_id_this_phone_sends_reads_back()
    {
        GeneratedInputs.Check(Gen.OneOf(Gen.Byte.Array[0, 200], JsonLike.Select(Encoding.UTF8.GetBytes)), payload =>
        {
            bool parsed = NetMessageCatalogue.TryParseDiscovery(payload, out DiscoveryMessage? message, out string? error);
            Assert.True(parsed ? message is not null && error is null : message is null && error is not null);
        }, print: Printable);

        // Names of up to 40 generated characters and ids from zero upwards must survive the trip
        // through UTF-8 bytes unchanged.
        GeneratedInputs.Check(Gen.Select(Gen.String[0, 40], Gen.Int[0, int.MaxValue]), p =>
        {
            byte[] payload = Encoding.UTF8.GetBytes(new DiscoveryMessage(p.Item1, p.Item2).Serialize());
            // Arguments are evaluated from left to right, so error is already filled in when it is
            // passed on as the failure text.
            Assert.True(NetMessageCatalogue.TryParseDiscovery(payload, out DiscoveryMessage? read, out string? error), error);
            Assert.Equal((p.Item1, p.Item2), (read.Name, read.Id));
        });
    }

    [Fact]
    public void Frames_this_phone_writes_read_back_as_written()
    {
        // Each generator casts to NetMessage so that messages of different types can be mixed in
        // one OneOf below.
        var sync = Gen.Select(Gen.Int, Gen.Int).Select(p => (NetMessage)new SyncMessage(p.Item1, p.Item2));
        var appState = Gen.Select(Gen.Enum<MobileAppState>(), Gen.Enum<TransitionStyle>(), Gen.Int)
            .Select(p => (NetMessage)new AppStateMessage(p.Item1, p.Item2, p.Item3));
        var handshake = Gen.Select(Gen.String[0, 60], Gen.String[0, 60]).Select(p => (NetMessage)new HandShakeConnectionMessage(p.Item1, true, p.Item2));
        var loss = Gen.Enum<NetworkConnectionMessage.ConnectionStates>().Select(s => (NetMessage)new NetworkConnectionMessage(s));
        GeneratedInputs.Check(Gen.OneOf(sync, appState, handshake, loss), message =>
        {
            byte[] frame = NetMessageCatalogue.BuildFrame(message);
            Assert.True(NetMessageCatalogue.TryParseFrame(frame, out NetMessage? read, out string? error), error);
            // The messages are compared by their serialized text, which covers the fields that are
            // written without needing equality on each message type.
            Assert.Equal(message.Serialize(), read.Serialize());
        });
    }

    /// <summary>
    /// Overwrites some bytes of a copy, then cuts or pads it to the wanted length. A 100-byte frame
    /// with length 40 keeps its first 40 bytes; with length 150 it gains 50 zero bytes. Padding
    /// stops 8 bytes past the maximum frame size, so frames just over the limit can occur. The
    /// frame must not be empty, because its length is the divisor for the positions.
    /// </summary>
    private static byte[] Damaged(byte[] frame, (int At, byte Value)[] hits, int length)
    {
        byte[] copy = (byte[])frame.Clone();
        // The cast to uint turns a negative position into a large positive one, so the remainder
        // is a valid index for any int.
        foreach (var (at, value) in hits) copy[(int)((uint)at % (uint)copy.Length)] = value;
        return length <= copy.Length ? copy[..length] : [.. copy, .. new byte[Math.Min(length, NetMessageCatalogue.MaxFrameSize + 8) - copy.Length]];
    }

    /// <summary>
    /// Hex comes first because it is exact; bytes that are not valid UTF-8 lose their value in the
    /// text after it.
    /// </summary>
    private static string Printable(byte[] bytes) => Convert.ToHexString(bytes) + " " + Encoding.UTF8.GetString(bytes);
}

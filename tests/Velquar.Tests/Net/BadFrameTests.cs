/*
 * Checks how NetMessageCatalogue reads frames and discovery payloads it must refuse, and the
 * loosely written ones it must accept. A frame is a line with the class name followed by a line
 * with a JSON payload, and the theories feed such frames as text or raw bytes. Refusal is a false
 * result with a null message and a reason, never an exception. A final random test damages the
 * frames of MessageSamples and holds the parser to the same contract.
 */
using System.Text;
using Kovarin.Net;

namespace Velquar.Tests.Net;

public sealed class BadFrameTests
{
    /// <summary>
    /// The fields shared by the player event payloads, without braces or a closing comma, so that a
    /// case adds its own fields after them. It is a constant because attribute arguments must be
    /// constants.
    /// </summary>
    private const string Stamp = "\"Timestamp\":1,\"IsOrangePlayer\":true,\"Id\":7";

    /// <summary>
    /// The second argument needs only to occur somewhere in the error. Several cases sit one step
    /// past a limit: 2147483648 is int.MaxValue + 1 and 256 is byte.MaxValue + 1. Lines end at \n
    /// alone, so in the \r\n case the carriage return stays in the class name, makes it unknown and
    /// is reported in escaped form. The same split cuts the payload with the "// seed" comment in
    /// the middle of its object.
    /// </summary>
    [Theory]
    // Framing and class names: only the fixed table decides, never a type looked up from the text.
    [InlineData("", "no type line")]
    [InlineData("\n{\"RandomSeed\":1}\n", "no type line")]
    [InlineData("Kovarin.Net.Nope\n{}\n", "unknown type Kovarin.Net.Nope")]
    [InlineData("System.IO.FileInfo\n{}\n", "unknown type System.IO.FileInfo")]
    [InlineData("Kovarin.Net.NetMessage\n{}\n", "unknown type")]
    [InlineData("Kovarin.Net.PlayerEventMessage\n{}\n", "unknown type")]
    [InlineData("Kovarin.Net.DiscoveryMessage\n{\"Name\":\"A\",\"Id\":1}\n", "unknown type")]
    [InlineData("kovarin.net.syncmessage\n{}\n", "unknown type")]
    [InlineData("Kovarin.Net.SyncMessage\r\n{}\r\n", "unknown type Kovarin.Net.SyncMessage\\u000d")]
    // Payloads that are not one JSON object.
    [InlineData("Kovarin.Net.SyncMessage", "bad Kovarin.Net.SyncMessage payload")]
    [InlineData("Kovarin.Net.SyncMessage\n\n", "bad Kovarin.Net.SyncMessage payload")]
    [InlineData("Kovarin.Net.SyncMessage\n{\"RandomSeed\":1\n", "bad")]
    [InlineData("Kovarin.Net.SyncMessage\n[1]\n", "bad")]
    [InlineData("Kovarin.Net.SyncMessage\n{\"RandomSeed\":1, // seed\n\"Id\":2}\n", "bad")]
    [InlineData("Kovarin.Net.SetPitDownMessage\n{" + Stamp + ",\"NewValue\":true}x\n", "bad")]
    [InlineData("Kovarin.Net.TrackStateMessage\nnull\n", "bad")]
    // Values of the wrong kind or out of range.
    [InlineData("Kovarin.Net.SyncMessage\n{\"Id\":2147483648}\n", "bad Kovarin.Net.SyncMessage payload")]
    [InlineData("Kovarin.Net.SyncMessage\n{\"Id\":\"seven\"}\n", "bad Kovarin.Net.SyncMessage payload")]
    [InlineData("Kovarin.Net.SyncMessage\n{\"Id\":[7]}\n", "bad Kovarin.Net.SyncMessage payload")]
    [InlineData("Kovarin.Net.SetPitDownMessage\n{" + Stamp + ",\"NewValue\":1}\n", "bad")]
    [InlineData("Kovarin.Net.AttackEventMessage\n{\"Timestamp\":1,\"IsOrangePlayer\":true,\"Id\":\"x\"}\n", "bad")]
    [InlineData("Kovarin.Net.TrackStateMessage\n{\"OrangeInfo\":{\"SwitchStatus\":256}}\n", "bad")]
    [InlineData("Kovarin.Net.RedFlagEventMessage\n{\"Flags\":{\"OrangeFlags\":{}}}\n", "bad")]
    // Enumerations that steer the screens, the race or the track.
    [InlineData("Kovarin.Net.AppStateMessage\n{\"AppState\":18,\"TransitionStyle\":1,\"Id\":1}\n", "\"AppState\" holds 18, which is no MobileAppState")]
    [InlineData("Kovarin.Net.AppStateMessage\n{\"AppState\":-1,\"TransitionStyle\":1,\"Id\":1}\n", "no MobileAppState")]
    [InlineData("Kovarin.Net.AppStateMessage\n{\"AppState\":6,\"TransitionStyle\":3,\"Id\":1}\n", "no TransitionStyle")]
    [InlineData("Kovarin.Net.NetworkConnectionMessage\n{\"State\":\"\"}\n", "\"State\" names no ConnectionStates")]
    [InlineData("Kovarin.Net.NetworkConnectionMessage\n{}\n", "names no ConnectionStates")]
    [InlineData("Kovarin.Net.NetworkConnectionMessage\n{\"State\":\"noWifi\"}\n", "names no ConnectionStates")]
    [InlineData("Kovarin.Net.NetworkConnectionMessage\n{\"State\":\"None,NoWifi\"}\n", "names no ConnectionStates")]
    [InlineData("Kovarin.Net.NetworkConnectionMessage\n{\"State\":\"7\"}\n", "\"State\" holds 7, which is no ConnectionStates")]
    [InlineData("Kovarin.Net.AttackEventMessage\n{" + Stamp + ",\"EventType\":8,\"AttackType\":1}\n", "\"EventType\" holds 8, which is no AttackEventType")]
    [InlineData("Kovarin.Net.AttackEventMessage\n{" + Stamp + ",\"EventType\":1,\"AttackType\":8}\n", "\"AttackType\" holds 8, which is no AttackType")]
    [InlineData("Kovarin.Net.AppEventMessage\n{" + Stamp + ",\"EventType\":6}\n", "no AppEventType")]
    [InlineData("Kovarin.Net.RedFlagEventMessage\n{\"Flags\":{\"OrangeFlags\":[1,4],\"BlueFlags\":[]}}\n", "\"Flags.OrangeFlags\" holds 4, which is no RedFlag")]
    [InlineData("Kovarin.Net.RedFlagEventMessage\n{\"Flags\":{\"OrangeFlags\":[],\"BlueFlags\":[-1]}}\n", "no RedFlag")]
    [InlineData("Kovarin.Net.SetRaceSettingsMessage\n{\"Settings\":{\"AIDifficulty\":3}}\n", "\"Settings.AIDifficulty\" holds 3")]
    [InlineData("Kovarin.Net.SetRaceSettingsMessage\n{\"Settings\":{\"HostColor\":2}}\n", "\"Settings.HostColor\" holds 2")]
    [InlineData("Kovarin.Net.TrackStateMessage\n{\"BlueInfo\":{\"Error\":256}}\n", "\"BlueInfo.Error\" holds 256")]
    // Numbers that are not finite.
    [InlineData("Kovarin.Net.SetPitChargeMessage\n{" + Stamp + ",\"NewValue\":{\"ChargeSpeed\":\"NaN\",\"MaintainCharge\":false}}\n", "\"NewValue.ChargeSpeed\" is not a finite number")]
    [InlineData("Kovarin.Net.TrackStateMessage\n{\"OrangeInfo\":{\"LapTime\":\"Infinity\"}}\n", "\"OrangeInfo.LapTime\" is not a finite number")]
    [InlineData("Kovarin.Net.SetLoopMessage\n{\"Timestamp\":\"-Infinity\",\"NewValue\":true}\n", "\"Timestamp\" is not a finite number")]
    public void A_bad_frame_fails_with_a_reason_and_no_exception(string frame, string reason)
    {
        // An exception out of the parser would fail the test here, which is how the "no exception"
        // half of the name is checked.
        bool parsed = NetMessageCatalogue.TryParseFrame(Encoding.UTF8.GetBytes(frame), out NetMessage? message, out string? error);

        Assert.False(parsed);
        Assert.Null(message);
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The offsets count bytes from the start of the frame. In the first case the class name and
    /// its line break take 24 bytes, so 30 is the place of the digit 1; in the others 39 is the
    /// place just before the A of the name. The inserted bytes are one that UTF-8 never uses, an
    /// overlong form, an encoded surrogate and a sequence cut short. The last case has no line
    /// break either, so the size has to be checked before the type line for its reason to appear.
    /// </summary>
    public static TheoryData<byte[], string> BadBytes => new()
    {
        { Frame("Kovarin.Net.SyncMessage\n{\"Id\":1}\n", 30, 0xFF), "not UTF-8" },
        { Frame("Kovarin.Net.ClientInfoMessage\n{\"Name\":\"AB\"}\n", 39, 0xC0, 0xAF), "not UTF-8" },
        { Frame("Kovarin.Net.ClientInfoMessage\n{\"Name\":\"AB\"}\n", 39, 0xED, 0xA0, 0x80), "not UTF-8" },
        { Frame("Kovarin.Net.ClientInfoMessage\n{\"Name\":\"AB\"}\n", 39, 0xE2, 0x82), "not UTF-8" },
        { new byte[NetMessageCatalogue.MaxFrameSize + 1], "larger than a packet" },
    };

    [Theory]
    [MemberData(nameof(BadBytes))]
    public void Bytes_that_are_not_a_frame_fail_cleanly(byte[] frame, string reason)
    {
        Assert.False(NetMessageCatalogue.TryParseFrame(frame, out _, out string? error));
        Assert.Contains(reason, error);
    }

    /// <summary>
    /// The second string holds the fields read, joined by a space. A key that is absent reads as 0,
    /// so the payload ending in "}x" gives "1 0". Trailing text is accepted for this class, while
    /// SetPitDownMessage is refused for the same ending in the bad frames above.
    /// </summary>
    public static TheoryData<string, string> JsonConversions => new()
    {
        // Numbers written as text, floats rounded half to even, booleans as 1 and 0, comments, trailing text.
        { "Kovarin.Net.SyncMessage\n{\"RandomSeed\":\"7\",\"Id\":2.5}\n", "7 2" },
        { "Kovarin.Net.SyncMessage\n{\"RandomSeed\":1.5,\"Id\":true}\n", "2 1" },
        { "Kovarin.Net.SyncMessage\n{\"RandomSeed\":-3,\"Id\":4,}\n", "-3 4" },
        { "Kovarin.Net.SyncMessage\n{\"RandomSeed\":1,\"Id\":2} // from the host\n", "1 2" },
        { "Kovarin.Net.SyncMessage\n{\"RandomSeed\":1}x\n", "1 0" },
        // Json reads an integer beyond 64 bits as 0.
        { "Kovarin.Net.SyncMessage\n{\"RandomSeed\":5,\"Id\":-99999999999999999999999}\n", "5 0" },
        { "Kovarin.Net.HandShakeConnectionMessage\n{\"RaceID\":5,\"TrackID\":true}\n", "5 True" },
        { "Kovarin.Net.HandShakeConnectionMessage\n{\"RaceID\":\"http://r\",\"TrackID\":\"t//1\"}\n", "http://r t//1" },
        { "Kovarin.Net.NetworkConnectionMessage\n{\"State\":1}\n", "NoWifi" },
        { "Kovarin.Net.AppStateMessage\n{\"AppState\":\"6\",\"TransitionStyle\":1.0,\"Id\":\"123\"}\n", "6 1 123" },
    };

    [Theory]
    [MemberData(nameof(JsonConversions))]
    public void Payloads_written_by_Json_are_read_with_its_conversions(string frame, string values)
    {
        Assert.True(NetMessageCatalogue.TryParseFrame(Encoding.UTF8.GetBytes(frame), out NetMessage? message, out string? error), error);
        // Only the classes in the table have an arm, and a new class there needs one too, or its
        // text cannot match. The enumerations of AppStateMessage are cast to int so that the
        // expected text holds numbers instead of names.
        string read = message switch
        {
            SyncMessage m => m.RandomSeed + " " + m.Id,
            HandShakeConnectionMessage m => m.RaceID + " " + m.TrackID,
            NetworkConnectionMessage m => m.State.ToString(),
            AppStateMessage m => (int)m.AppState + " " + (int)m.TransitionStyle + " " + m.Id,
            _ => "unexpected " + message,
        };
        Assert.Equal(values, read);
    }

    [Fact]
    public void A_logged_class_name_has_its_control_characters_escaped_and_is_cut()
    {
        // The name is 516 characters long and has an escape character in it, so the limit of 200
        // below can hold only if the name is cut. The escaped form must still show, because the
        // control character comes before the cut.
        string name = "Kovarin.Net.\u001b[2J" + new string('X', 500);

        Assert.False(NetMessageCatalogue.TryParseFrame(Encoding.UTF8.GetBytes(name + "\n{}\n"), out _, out string? error));
        Assert.DoesNotContain('\u001b', error);
        Assert.Contains("\\u001b[2J", error);
        Assert.True(error.Length < 200);
    }

    [Fact]
    public void A_bad_discovery_payload_fails_cleanly()
    {
        // Three different failures: an id far beyond the int range, an array where an object is
        // needed, and a byte between two braces that is not UTF-8.
        Assert.False(NetMessageCatalogue.TryParseDiscovery("{\"Name\":\"A\",\"Id\":1e99}"u8, out _, out string? error));
        Assert.NotNull(error);
        Assert.False(NetMessageCatalogue.TryParseDiscovery("[\"A\",1]"u8, out _, out error));
        Assert.NotNull(error);
        Assert.False(NetMessageCatalogue.TryParseDiscovery([0x7B, 0xFF, 0x7D], out _, out error));
        Assert.Contains("not UTF-8", error);
    }

    /// <summary>
    /// Runs 300 damaged copies of each sample. It asks only for a consistent answer, since a random
    /// change may hit a digit or a letter of a name and leave a frame that still reads.
    /// </summary>
    [Fact]
    public void Damaged_copies_of_every_frame_never_throw()
    {
        // The fixed seed makes the draws the same in each run, so a failing round can be reached
        // again.
        var random = new Random(4102);
        foreach (var (create, _) in MessageSamples.All.Values)
        {
            byte[] original = NetMessageCatalogue.BuildFrame(create());
            for (int round = 0; round < 300; round++)
            {
                // Each round damages a fresh copy; writing into the original would pile up the
                // damage until hardly any frame came near to being valid.
                byte[] damaged = (byte[])original.Clone();
                // The upper bound is exclusive, so one to three bytes are overwritten, at places
                // that may coincide.
                for (int hits = random.Next(1, 4); hits > 0; hits--)
                    damaged[random.Next(damaged.Length)] = (byte)random.Next(256);
                // About half of the rounds also cut the frame, to any length from zero up to the
                // whole.
                int length = random.Next(2) == 0 ? damaged.Length : random.Next(damaged.Length + 1);

                bool parsed = NetMessageCatalogue.TryParseFrame(damaged.AsSpan(0, length), out NetMessage? message, out string? error);

                // Exactly one of message and error may be set, and it must agree with the returned
                // flag.
                Assert.True(parsed ? message is not null && error is null : message is null && error is not null);
            }
        }
    }

    /// <summary>
    /// Puts the bytes in front of index at, which counts encoded bytes and equals the character
    /// index only while the text before it is ASCII. The bytes are added after encoding, because a
    /// string could not carry invalid UTF-8 through the encoder.
    /// </summary>
    private static byte[] Frame(string text, int at, params byte[] inserted)
    {
        byte[] bytes = Encoding.UTF8.GetBytes(text);
        return [.. bytes[..at], .. inserted, .. bytes[at..]];
    }
}

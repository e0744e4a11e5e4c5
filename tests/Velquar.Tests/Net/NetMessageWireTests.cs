/*
 * Pins the wire format of the network messages: the payload text of each sample, the frame built
 * around it, and the way back from bytes to an object. The theory runs over the entries of
 * MessageSamples, while the facts check the catalogue's list of names and some payloads and frames
 * written out by hand. A fixed clock is set up for each test before it creates a message, so that
 * time stamps agree with the stored payloads.
 */
using System.Text;
using Kovarin.Net;

namespace Velquar.Tests.Net;

public sealed class NetMessageWireTests : IDisposable
{
    private readonly FixedClock _clock = FixedClock.SecondsAfterEpoch(MessageSamples.StampSeconds);

    public void Dispose() => _clock.Dispose();

    [Fact]
    public void The_catalogue_holds_every_framed_class_and_nothing_else()
    {
        Assert.Equal(MessageSamples.All.Keys.Order(), NetMessageCatalogue.TypeNames.Order());
        // A discovery payload is broadcast bare, without a type line, so its class needs no entry
        // among the framed ones.
        Assert.False(NetMessageCatalogue.Contains("Kovarin.Net.DiscoveryMessage"));
        Assert.False(NetMessageCatalogue.Contains("Kovarin.Net.PlayerEventMessage"));
    }

    [Theory]
    [MemberData(nameof(MessageSamples.TypeNames), MemberType = typeof(MessageSamples))]
    public void Each_class_writes_its_exact_payload_and_frame_and_reads_them_back(string typeName)
    {
        var (create, payload) = MessageSamples.All[typeName];
        NetMessage message = create();

        Assert.Equal(typeName, NetMessageCatalogue.TypeName(message));
        Assert.Equal(payload, message.Serialize());
        byte[] frame = NetMessageCatalogue.BuildFrame(message);
        // The type name and the payload each end in one line feed, and no byte order mark leads
        // the frame.
        Assert.Equal(Encoding.UTF8.GetBytes(typeName + "\n" + payload + "\n"), frame);

        // The receiver builds it on another day: the payload, time stamp included, must come back unchanged.
        using var later = FixedClock.SecondsAfterEpoch(999_999);
        Assert.True(NetMessageCatalogue.TryParseFrame(frame, out NetMessage? received, out string? error), error);
        Assert.IsType(message.GetType(), received);
        Assert.Equal(payload, received.Serialize());
        // The second way back skips the frame: the runtime type and the payload text alone must be
        // enough to rebuild the message.
        Assert.Equal(payload, NetMessage.Deserialize(message.GetType(), payload).Serialize());
    }

    [Fact]
    public void The_worked_examples_give_these_frames()
    {
        var lobby = new AppStateMessage(Kovarin.MobileAppState.Lobby, Kovarin.TransitionStyle.SlideForward, 123);
        byte[] frame = NetMessageCatalogue.BuildFrame(lobby);
        // 27 bytes of type name, a line feed, 43 bytes of payload and a line feed make 72.
        Assert.Equal(72, frame.Length);
        Assert.Equal("Kovarin.Net.AppStateMessage\n{\"AppState\":6,\"TransitionStyle\":1,\"Id\":123}\n", Encoding.UTF8.GetString(frame));

        Assert.Equal("""{"Name":"ABC","Id":123}""", new DiscoveryMessage("ABC", 123).Serialize());
        // This state is written by its name, whereas the enums in the frame above are written as
        // numbers.
        Assert.Equal(
            "Kovarin.Net.NetworkConnectionMessage\n{\"State\":\"PlayerQuit\"}\n",
            Encoding.UTF8.GetString(NetMessageCatalogue.BuildFrame(new NetworkConnectionMessage(NetworkConnectionMessage.ConnectionStates.PlayerQuit))));
        Assert.Equal(
            "Kovarin.Net.SyncMessage\n{\"RandomSeed\":-205,\"Id\":123}\n",
            Encoding.UTF8.GetString(NetMessageCatalogue.BuildFrame(new SyncMessage(-205, 123))));
    }

    [Fact]
    public void The_worked_attack_example_carries_the_time_stamp_as_a_number()
    {
        using var now = new FixedClock(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Local));
        var attack = new AttackEventMessage(Kovarin.AttackEventType.LaunchedAttack, Kovarin.AttackType.Elemental_Strong, false, 123);

        string payload = attack.Serialize();
        // The digits are cut out between the 13-character prefix and the first comma, so the
        // expected text below takes the stamp as written, and the parse then proves that these
        // digits give back the exact float.
        string stamp = payload["{\"Timestamp\":".Length..payload.IndexOf(',')];
        Assert.Equal("{\"Timestamp\":" + stamp + ",\"IsOrangePlayer\":false,\"Id\":123,\"EventType\":1,\"AttackType\":3}", payload);
        Assert.Equal(attack.Timestamp, float.Parse(stamp, System.Globalization.CultureInfo.InvariantCulture));
    }
}

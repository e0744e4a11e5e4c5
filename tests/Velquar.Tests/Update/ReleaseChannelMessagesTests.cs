/*
 * Pins the wire form of the generated release messages. Expected bytes are spelled out in hex and
 * compared with ToByteArray, or handed to Parser.ParseFrom to see how the result reads. The
 * remaining tests cover behaviour that callers lean on: defaults, oneof switching, unknown fields,
 * null refusal and the schema's names. No server or channel is involved, and the tests share
 * nothing but the ReleaseHex constant.
 */
using Google.Protobuf;
using Google.Protobuf.WellKnownTypes;
using VORN.Update;

namespace Velquar.Tests.Update;

public class ReleaseChannelMessagesTests
{
    /// <summary>
    /// A tag byte is the field number times 8 plus the wire type. 0A is field 1 with a length (03,
    /// "abc"), 22 is field 4 ("1.0") and 28 is field 5 as a varint, where Cdn is 2. An empty label
    /// still writes 0A00, because a oneof member that was set is sent even when empty; a label left
    /// unset writes nothing.
    /// </summary>
    [Theory]
    [InlineData("abc", "1.0", true, "0A03616263" + "2203312E30" + "2802")]
    [InlineData("", null, false, "0A00")]
    [InlineData(null, null, false, "")]
    public void NextReleaseRequestEncodesAsOnTheWire(string? label, string? version, bool cdn, string hex)
    {
        var request = new NextReleaseReq();
        // Text setters throw on null, so a null row has to skip the assignment.
        if (label is not null) request.ChannelLabel = label;
        if (version is not null) request.CurrentVersion = version;
        if (cdn) request.Delivery = Delivery.Cdn;

        Assert.Equal(hex, Convert.ToHexString(request.ToByteArray()));
    }

    // Fields 3, 7, 9, 13 and 15, written in field order; the release nested as field 1 of the answer.
    private const string ReleaseHex = "1A03312E31" + "3801" + "4A01AB" + "6A020801" + "7A0B" + "68747470733A2F2F782F70";

    [Fact]
    public void ReleaseInAnAnswerEncodesAndParsesBack()
    {
        // The properties are set from the highest field number down, yet the bytes come out in
        // ascending order.
        var release = new ReleaseInfo
        {
            PayloadUrl = "https://x/p",
            ReleasedAt = new Timestamp { Seconds = 1 },
            Signature = ByteString.CopyFrom(0xAB),
            Released = true,
            Version = "1.1",
        };
        var answer = new NextReleaseRes { Release = release };

        byte[] bytes = answer.ToByteArray();
        // 0A opens field 1 and 1B is the length of the nested release: 5 + 2 + 3 + 4 + 13 = 27
        // bytes. Changing a value in ReleaseHex means recounting it.
        Assert.Equal("0A1B" + ReleaseHex, Convert.ToHexString(bytes));

        var parsed = NextReleaseRes.Parser.ParseFrom(bytes).Release;
        Assert.Equal("1.1", parsed.Version);
        Assert.True(parsed.Released);
        Assert.Equal([0xAB], parsed.Signature.ToByteArray());
        Assert.Equal(1, parsed.ReleasedAt.Seconds);
        Assert.Equal(ReleaseInfo.PayloadOneofCase.PayloadUrl, parsed.PayloadCase);
        Assert.Equal("https://x/p", parsed.PayloadUrl);
        // Generated messages compare by content, so this also catches a field the checks above
        // leave out.
        Assert.Equal(release, parsed);
    }

    [Fact]
    public void AbsentFieldsReadAsDefaultsNeverNull()
    {
        // These bytes hold field 3 alone, the version "1.1".
        var release = ReleaseInfo.Parser.ParseFrom(Convert.FromHexString("1A03312E31"));
        // A message-typed field reads as null when absent, so callers must check it; bytes and
        // strings read as empty instead.
        Assert.Null(release.ReleasedAt);
        Assert.True(release.Signature.IsEmpty);
        Assert.Equal("", release.PayloadUrl);
        // Zero bytes are a valid message with no field set, not a parse error.
        Assert.Null(NextReleaseRes.Parser.ParseFrom([]).Release);
    }

    [Fact]
    public void OneofKeepsOnlyTheLastMemberSet()
    {
        var request = new NextReleaseReq { ChannelLabel = "abc" };
        // Setting the serial clears the label, since both belong to the Requester oneof. Reading
        // the cleared member gives "" rather than throwing, so RequesterCase is what tells them
        // apart.
        request.Serial = "42";
        Assert.Equal(NextReleaseReq.RequesterOneofCase.Serial, request.RequesterCase);
        Assert.Equal("", request.ChannelLabel);

        // 72 is field 14 with a length: one payload byte, 01.
        var bytesOnly = ReleaseInfo.Parser.ParseFrom(Convert.FromHexString("720101"));
        Assert.Equal(ReleaseInfo.PayloadOneofCase.PayloadBytes, bytesOnly.PayloadCase);
        Assert.Equal("", bytesOnly.PayloadUrl);

        // When both members arrive, the later one on the wire wins: field 15 (7A, "a") replaces
        // field 14.
        var thenUrl = ReleaseInfo.Parser.ParseFrom(Convert.FromHexString("720101" + "7A0161"));
        Assert.Equal(ReleaseInfo.PayloadOneofCase.PayloadUrl, thenUrl.PayloadCase);
        Assert.Equal("a", thenUrl.PayloadUrl);
    }

    [Fact]
    public void FieldsAreWrittenByNumberNotByDeclaration()
    {
        var request = new PublishReleaseReq { ChannelLabel = "c", Version = "v", PublicKey = "k", Hide = true };
        // Fields 1, 3, 4 and 5 in turn: label, key, hide, version. The version is assigned before
        // the key but is written last.
        Assert.Equal("0A0163" + "1A016B" + "2001" + "2A0176", Convert.ToHexString(request.ToByteArray()));
    }

    [Fact]
    public void UnknownFieldsSurviveAndCountInEquality()
    {
        // Field 2 with the single byte FF, which StageReleaseRes does not know. It is kept aside
        // on parsing and written back unchanged.
        byte[] wire = Convert.FromHexString("1201FF");
        var answer = StageReleaseRes.Parser.ParseFrom(wire);

        Assert.Equal(wire, answer.ToByteArray());
        Assert.NotEqual(new StageReleaseRes(), answer);
    }

    [Fact]
    public void NullTextIsRefusedAndTheOldValueKept()
    {
        var request = new NextReleaseReq { CurrentVersion = "1.0" };
        // The setter checks before it assigns, which is why the old text survives the throw.
        var error = Assert.Throws<ArgumentNullException>(() => request.CurrentVersion = null!);
        Assert.Equal("value", error.ParamName);
        Assert.Equal("1.0", request.CurrentVersion);
    }

    [Fact]
    public void SchemaNamesAndMethodsAreThoseOfTheService()
    {
        Assert.Equal("update/channel.proto", ChannelReflection.Descriptor.Name);
        Assert.Equal("vorn.update.ReleaseInfo", ReleaseInfo.Descriptor.FullName);
        var service = Channel.Descriptor;
        Assert.Equal("vorn.update.Channel", service.FullName);
        // The comparison includes order, so moving a method in the schema fails here just as
        // renaming one does.
        Assert.Equal(
            ["GetChannel", "StageRelease", "PublishRelease", "UpdateRelease", "ListReleases", "NextRelease", "GetRelease", "RotateKey", "CopyRelease"],
            service.Methods.Select(m => m.Name));
        Assert.True(service.FindMethodByName("StageRelease").IsClientStreaming);
    }
}

/*
 * Pins the wire format of the generated identity messages and the shape of their services.
 * Messages are serialized, compared as hex with bytes worked out by hand, and parsed back. A
 * change of field number, field type or method order in the schema shows up here.
 */
using Google.Protobuf;
using VORN.Identity;

namespace Velquar.Tests.Update;

public class IdentityMessagesTests
{
    /// <summary>
    /// In 0801 the byte 08 is the tag of field 1 as a varint and 01 is the value. The number 7 has
    /// no name in the enum, yet must survive the round trip.
    /// </summary>
    [Theory]
    [InlineData(GuestUpgradeReq.Types.OauthType.Kws, "")]
    [InlineData(GuestUpgradeReq.Types.OauthType.Vorn, "0801")]
    [InlineData((GuestUpgradeReq.Types.OauthType)7, "0807")]
    public void UpgradeRequestEncodesItsOauthType(GuestUpgradeReq.Types.OauthType oauth, string hex)
    {
        byte[] bytes = new GuestUpgradeReq { Oauth = oauth }.ToByteArray();
        Assert.Equal(hex, Convert.ToHexString(bytes));
        Assert.Equal(oauth, GuestUpgradeReq.Parser.ParseFrom(bytes).Oauth);
    }

    [Fact]
    public void RegisterAnswerKeepsTheUnusedFieldTwoAfterItsOwnFields()
    {
        var answer = new GuestRegisterRes { DisplayName = "abc" };
        Assert.Equal("1A03616263", Convert.ToHexString(answer.ToByteArray()));

        // The bytes 12 01 78 are field 2 with one character, which the message does not know. The
        // parser keeps it, so the two messages differ, and it is written after the known field 3
        // although it was read first.
        var parsed = GuestRegisterRes.Parser.ParseFrom(Convert.FromHexString("120178" + "1A03616263"));
        Assert.Equal("abc", parsed.DisplayName);
        Assert.NotEqual(answer, parsed);
        Assert.Equal("1A03616263" + "120178", Convert.ToHexString(parsed.ToByteArray()));
    }

    [Fact]
    public void DeprecatedAppIdIsStillAFullField()
    {
#pragma warning disable CS0612 // the field is deprecated in the schema but still part of the message
        var request = new ProfileGetDisplayNameReq { KwsAppId = -1 };
        byte[] bytes = request.ToByteArray();
        // The tag 18 is field 3 as a varint. A negative number is written as 64 bits in groups of
        // seven, so -1 takes ten bytes: nine FF and a final 01.
        Assert.Equal("18" + "FFFFFFFFFFFFFFFFFF" + "01", Convert.ToHexString(bytes));
        Assert.Equal(-1, ProfileGetDisplayNameReq.Parser.ParseFrom(bytes).KwsAppId);
#pragma warning restore CS0612
    }

    [Theory]
    [InlineData("guest", "vorn.identity.Guest", new[] { "Register", "Upgrade" })]
    [InlineData("profile", "vorn.identity.Profile", new[] { "GetGameSparks", "GetDisplayName", "RefreshGameSparksToken" })]
    public void ServicesHaveTheirMethodsInSchemaOrder(string file, string service, string[] methods)
    {
        var descriptor = file == "guest" ? Guest.Descriptor : Profile.Descriptor;
        Assert.Equal("identity/" + file + ".proto", descriptor.File.Name);
        Assert.Equal(service, descriptor.FullName);
        // The sequences are compared in order, so swapping two methods fails as well as renaming
        // one.
        Assert.Equal(methods, descriptor.Methods.Select(m => m.Name));
    }
}

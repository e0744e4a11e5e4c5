using VORN;

namespace Velquar.Tests.Ble;

public sealed class UtilsTests : IDisposable
{
    public void Dispose() => PluginAccess.Reset();

    /// <summary>
    /// The prefix is a capital letter O and an x, not a zero, and an empty array gets a word of its
    /// own.
    /// </summary>
    [Theory]
    [InlineData(new byte[0], "<empty>")]
    [InlineData(new byte[] { 0x51, 0x58 }, "Ox5158")]
    [InlineData(new byte[] { 0x0A, 0xFF }, "Ox0AFF")]
    [InlineData(new byte[] { 0x00 }, "Ox00")]
    public void ByteArrayToString_writes_Ox_and_upper_case_pairs(byte[] bytes, string text) =>
        Assert.Equal(text, Utils.ByteArrayToString(bytes));

    /// <summary>
    /// A null result marks input that must throw FormatException. One lower-case "0x" is removed at
    /// most, so "0x0x" fails on its second x, "0x0a0" on its odd digit count, and "Ox0A", the form
    /// ByteArrayToString writes, cannot be read back.
    /// </summary>
    [Theory]
    [InlineData("0x0aFF", new byte[] { 0x0A, 0xFF })]
    [InlineData("0aff", new byte[] { 0x0A, 0xFF })]
    [InlineData("0x", new byte[0])]
    [InlineData("", new byte[0])]
    [InlineData("0x0x", null)]
    [InlineData("0x0a0", null)]
    [InlineData("0X0a", null)]
    [InlineData("Ox0A", null)]
    [InlineData("g0", null)]
    [InlineData("0a ff", null)]
    public void StringToByteArray_reads_pairs_after_an_optional_0x(string hex, byte[]? bytes)
    {
        if (bytes is null) Assert.Throws<FormatException>(() => Utils.StringToByteArray(hex));
        else Assert.Equal(bytes, Utils.StringToByteArray(hex));
    }

    [Fact]
    public void Signature_helpers_answer_none_without_the_plugin_and_forward_to_it()
    {
        byte[] data = { 1, 2, 3 };
        Assert.Null(Utils.CreatePublicKey("PEM"));
        Assert.Null(Utils.CreateSignatureBytes(data));
        Assert.False(Utils.VerifySignature(data, data, data));

        var calls = new List<string>();
        PluginAccess.CreatePublicKey = pem => { calls.Add("key " + pem); return new byte[] { 9 }; };
        PluginAccess.CreateSignatureBytes = sig => { calls.Add("sig " + sig.Length); return new byte[] { 8 }; };
        // Comparing p with data is by reference, so this also proves that the payload is handed on
        // without a copy. The 9 and 8 show that the key and signature came from the two hooks
        // above.
        PluginAccess.VerifySignature = (p, k, s) => p == data && k![0] == 9 && s![0] == 8;

        // Null input is answered before the hook is reached, which the empty call list confirms.
        Assert.Null(Utils.CreatePublicKey(null));
        Assert.Null(Utils.CreateSignatureBytes(null));
        Assert.Empty(calls);
        Assert.True(Utils.VerifySignature(data, Utils.CreatePublicKey("PEM"), Utils.CreateSignatureBytes(data)));
        Assert.Equal(new[] { "key PEM", "sig 3" }, calls);
    }
}

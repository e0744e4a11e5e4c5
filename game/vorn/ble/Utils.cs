namespace VORN;

/// <summary>Byte helpers: the signature helpers of the secure firmware update, and hex text.</summary>
public static class Utils
{
    private const string LogHexPrefix = "Ox";
    private const string HexPrefix = "0x";

    /// <summary>Key bytes of a PEM public key, made by the plug-in; null for a null text or without the plug-in.</summary>
    public static byte[]? CreatePublicKey(string? signingPublicKeyPEM) =>
        signingPublicKeyPEM is null ? null : PluginAccess.CreatePublicKey(signingPublicKeyPEM);

    /// <summary>The signature in the form the plug-in checks; null for null bytes or without the plug-in.</summary>
    public static byte[]? CreateSignatureBytes(byte[]? signatureBytes) =>
        signatureBytes is null ? null : PluginAccess.CreateSignatureBytes(signatureBytes);

    /// <summary>The plug-in's check of the payload's signature; false without the plug-in.</summary>
    public static bool VerifySignature(byte[]? payload, byte[]? signingKey, byte[]? signature) =>
        PluginAccess.VerifySignature(payload, signingKey, signature);

    /// <summary>Log text of bytes: "&lt;empty&gt;", or "Ox" and two upper-case hex digits per byte (0x0A 0xFF gives Ox0AFF).</summary>
    public static string ByteArrayToString(byte[] bytes)
    {
        ArgumentNullException.ThrowIfNull(bytes);
        return bytes.Length == 0 ? "<empty>" : LogHexPrefix + Convert.ToHexString(bytes);
    }

    /// <summary>Bytes of a hex text with an optional leading "0x"; throws <see cref="FormatException"/> for an odd length or a non-hex character.</summary>
    public static byte[] StringToByteArray(string hex)
    {
        ArgumentNullException.ThrowIfNull(hex);
        var digits = hex.AsSpan();
        if (digits.StartsWith(HexPrefix, StringComparison.Ordinal)) digits = digits[HexPrefix.Length..];
        return Convert.FromHexString(digits);
    }
}

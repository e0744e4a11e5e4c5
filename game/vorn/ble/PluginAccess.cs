namespace VORN;

/// <summary>
/// The BLE plug-in calls made by <see cref="Utils"/> and <see cref="Log"/>. Each slot answers as the plug-in does
/// where it is not available (no bytes, false, nothing) until the plug-in bridge is assigned to it.
/// </summary>
internal static class PluginAccess
{
    private static readonly Func<string, byte[]?> NoPublicKey = static _ => null;
    private static readonly Func<byte[], byte[]?> NoSignatureBytes = static _ => null;
    private static readonly Func<byte[]?, byte[]?, byte[]?, bool> NoVerification = static (_, _, _) => false;
    private static readonly Action<bool> NoDebugLog = static _ => { };

    /// <summary>The plug-in's "CreatePublicKey": key bytes from a PEM text.</summary>
    public static Func<string, byte[]?> CreatePublicKey { get; set; } = NoPublicKey;

    /// <summary>The plug-in's "CreateSignatureBytes".</summary>
    public static Func<byte[], byte[]?> CreateSignatureBytes { get; set; } = NoSignatureBytes;

    /// <summary>The plug-in's "VerifySignature" (payload, key bytes, signature bytes).</summary>
    public static Func<byte[]?, byte[]?, byte[]?, bool> VerifySignature { get; set; } = NoVerification;

    /// <summary>The plug-in's "EnableVORNDebugLog" switch.</summary>
    public static Action<bool> EnableVORNDebugLog { get; set; } = NoDebugLog;

    /// <summary>Back to "no plug-in" (tests).</summary>
    internal static void Reset()
    {
        CreatePublicKey = NoPublicKey;
        CreateSignatureBytes = NoSignatureBytes;
        VerifySignature = NoVerification;
        EnableVORNDebugLog = NoDebugLog;
    }
}

namespace VORN;

/// <summary>
/// The BLE plug-in calls made by <see cref="Utils"/> and <see cref="Log"/>, through <see cref="AndroidPlugin"/>:
/// where the plug-in is not there they answer no bytes, false, nothing. Tests may put other calls in a slot.
/// </summary>
internal static class PluginAccess
{
    private static readonly Func<string, byte[]?> PluginPublicKey = AndroidPlugin.CreatePublicKey;
    private static readonly Func<byte[], byte[]?> PluginSignatureBytes = AndroidPlugin.CreateSignatureBytes;
    private static readonly Func<byte[]?, byte[]?, byte[]?, bool> PluginVerification = AndroidPlugin.VerifySignature;
    private static readonly Action<bool> PluginDebugLog = AndroidPlugin.EnableVORNDebugLog;

    /// <summary>The plug-in's "CreatePublicKey": key bytes from a PEM text.</summary>
    public static Func<string, byte[]?> CreatePublicKey { get; set; } = PluginPublicKey;

    /// <summary>The plug-in's "CreateSignatureBytes".</summary>
    public static Func<byte[], byte[]?> CreateSignatureBytes { get; set; } = PluginSignatureBytes;

    /// <summary>The plug-in's "VerifySignature" (payload, key bytes, signature bytes).</summary>
    public static Func<byte[]?, byte[]?, byte[]?, bool> VerifySignature { get; set; } = PluginVerification;

    /// <summary>The plug-in's "EnableVORNDebugLog" switch.</summary>
    public static Action<bool> EnableVORNDebugLog { get; set; } = PluginDebugLog;

    /// <summary>Back to the plug-in's own calls (tests).</summary>
    internal static void Reset()
    {
        CreatePublicKey = PluginPublicKey;
        CreateSignatureBytes = PluginSignatureBytes;
        VerifySignature = PluginVerification;
        EnableVORNDebugLog = PluginDebugLog;
    }
}

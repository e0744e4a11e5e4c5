using Engine;

namespace VORN;

/// <summary>
/// The manufacturing public key (key id 3) with which the plug-in authenticates the track when it sets up the
/// secure session: a P-256 point, X then Y, 32 bytes each. It is a stored setting, so that a track of another
/// production run can be paired without a new build; the track's own key is the default.
/// </summary>
public static class ManufacturingKey
{
    public const int KeyId = 3;
    public const int Length = 64;

    /// <summary>Stored setting: the key as 128 hex digits, with or without a leading "0x".</summary>
    public const string SettingKey = "VORN_MANUFACTURING_PUBLIC_KEY";

    private static readonly byte[] DefaultKey =
    [
        0x26, 0x73, 0x2a, 0x58, 0x06, 0xdd, 0xa0, 0x26, 0xd0, 0xaf, 0x03, 0xcc, 0x81, 0x56, 0xe0, 0xd9,
        0xf5, 0x5b, 0xe0, 0x67, 0x87, 0x61, 0xbe, 0xa1, 0xc3, 0xa5, 0x40, 0xd2, 0x33, 0xce, 0x11, 0x07,
        0x36, 0x26, 0x1a, 0x62, 0x14, 0xb0, 0x80, 0xbe, 0x81, 0x01, 0x20, 0x04, 0xb1, 0x39, 0x77, 0x95,
        0x8b, 0xe6, 0x84, 0x32, 0x75, 0x39, 0x40, 0xed, 0x27, 0xb7, 0x18, 0x39, 0x68, 0x28, 0x0d, 0xf4,
    ];

    /// <summary>A copy of the built-in key.</summary>
    public static byte[] Default => (byte[])DefaultKey.Clone();

    /// <summary>The stored key; the built-in one when none is stored or the stored text is not a 64-byte key. Main thread.</summary>
    public static byte[] Load()
    {
        string stored = PlayerPrefs.GetString(SettingKey, "");
        if (stored.Length == 0) return Default;
        try
        {
            byte[] key = Utils.StringToByteArray(stored.Trim());
            if (key.Length == Length) return key;
        }
        catch (FormatException)
        {
        }
        Debug.LogWarning("VORN: the stored manufacturing public key is not " + Length + " bytes of hex; using the built-in key");
        return Default;
    }
}

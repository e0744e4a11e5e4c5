using System.Globalization;
using System.Text;

namespace Kovarin.Service;

/// <summary>Random version-4 UUIDs as text, and the hex writer they use.</summary>
public static class Uuid
{
    /// <summary>A random version-4 UUID in the 8-4-4-4-12 form, lower-case hex.</summary>
    public static string CreateUuid()
    {
        var bytes = new byte[16];
        // The parameterless generator is seeded unpredictably by the runtime.
        new Random().NextBytes(bytes);
        bytes[6] = (byte)((bytes[6] & 0x0F) | 0x40);
        bytes[8] = (byte)((bytes[8] & 0x3F) | 0x80);
        string hex = ByteArrayToHexString(bytes);
        return hex[..8] + "-" + hex[8..12] + "-" + hex[12..16] + "-" + hex[16..20] + "-" + hex[20..];
    }

    /// <summary>Two lower-case hex digits per byte.</summary>
    public static string ByteArrayToHexString(byte[] ba)
    {
        ArgumentNullException.ThrowIfNull(ba);
        var text = new StringBuilder(ba.Length * 2);
        foreach (byte b in ba) text.Append(b.ToString("x2", CultureInfo.InvariantCulture));
        return text.ToString();
    }
}

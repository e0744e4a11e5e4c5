using System.Text;

namespace Platform.TrackSim;

/// <summary>
/// A firmware image of the simulated track, the bytes a signature covers: the magic "VQTF", format 1, the
/// length of the version text, the version (printable ASCII), then the program body.
/// </summary>
public static class FirmwarePayload
{
    public const int MaximumVersionLength = 32;
    public const byte Format = 1;
    private static ReadOnlySpan<byte> Magic => "VQTF"u8;

    public static byte[] Build(string version, ReadOnlySpan<byte> body)
    {
        if (!IsVersion(version)) throw new ArgumentException("not a firmware version: '" + version + "'", nameof(version));
        byte[] text = Encoding.ASCII.GetBytes(version);
        var bytes = new byte[Magic.Length + 2 + text.Length + body.Length];
        Magic.CopyTo(bytes);
        bytes[4] = Format;
        bytes[5] = (byte)text.Length;
        text.CopyTo(bytes, 6);
        body.CopyTo(bytes.AsSpan(6 + text.Length));
        return bytes;
    }

    /// <summary>The version an image carries; false for bytes that are not an image of this track.</summary>
    public static bool TryReadVersion(ReadOnlySpan<byte> payload, out string version)
    {
        version = "";
        if (payload.Length < 6 || !payload[..4].SequenceEqual(Magic) || payload[4] != Format) return false;
        int length = payload[5];
        if (length == 0 || length > MaximumVersionLength || payload.Length < 6 + length) return false;
        string text = Encoding.ASCII.GetString(payload.Slice(6, length));
        if (!IsVersion(text)) return false;
        version = text;
        return true;
    }

    private static bool IsVersion(string? text) =>
        !string.IsNullOrEmpty(text) && text.Length <= MaximumVersionLength && text.All(c => c is > ' ' and <= '~');
}

/*
 * Converts an UncompressedGIF to its cache bytes and back. Write and TryRead must visit the fields
 * in the same order, because nothing but position identifies a field; the helpers share that
 * position through the ref cursor at. ColorTable is not stored, so the channels must be filled
 * with BuildRGBATables before Write, and BuildColorTable must run after a successful TryRead. Bad
 * content comes back as false with a reason, and gif stays null until the last check has passed.
 */
using System.Buffers.Binary;

namespace Kovarin.Service.AssetService;

/// <summary>
/// The decoded-GIF cache file, little-endian: "KGIF", format version, width, height, frame count, then each
/// frame's index bytes and the red, green, blue and alpha channels of the colour table, each as a 32-bit length
/// and its bytes. Reading checks every length against the limits and the bytes left before allocating.
/// </summary>
public static class UncompressedGifFormat
{
    /// <summary>
    /// Raise this when the layout changes, so that TryRead rejects files of the old layout instead
    /// of misreading them.
    /// </summary>
    public const int Version = 1;
    private const int MaxColors = 256;
    private static ReadOnlySpan<byte> Magic => "KGIF"u8;

    public static byte[] Write(UncompressedGIF gif)
    {
        ArgumentNullException.ThrowIfNull(gif);
        // Must equal exactly what is written below, since TryRead rejects leftover bytes. One 2x1
        // frame with two colours takes 4 + 16 + (4 + 2) + 16 + 8 = 50 bytes.
        long size = 4 + 4 * 4 + gif.TextureBytes.Sum(f => 4L + f.Length) + 4 * 4 + gif._r.Length + gif._g.Length + gif._b.Length + gif._a.Length;
        var bytes = new byte[size];
        int at = 0;
        Magic.CopyTo(bytes);
        at += 4;
        Int(bytes, ref at, Version);
        Int(bytes, ref at, gif.Width);
        Int(bytes, ref at, gif.Height);
        Int(bytes, ref at, gif.TextureBytes.Length);
        foreach (byte[] frame in gif.TextureBytes) Block(bytes, ref at, frame);
        Block(bytes, ref at, gif._r);
        Block(bytes, ref at, gif._g);
        Block(bytes, ref at, gif._b);
        Block(bytes, ref at, gif._a);
        return bytes;
    }

    /// <summary>The record in <paramref name="bytes"/>; false with the reason when it is truncated, altered or too large.</summary>
    public static bool TryRead(byte[]? bytes, out UncompressedGIF? gif, out string error)
    {
        gif = null;
        var data = new ReadOnlySpan<byte>(bytes ?? []);
        int at = 0;
        // The magic and four integers make 20 bytes, so the header reads below need no bounds
        // checks. Null input counts as empty and fails here.
        if (data.Length < 20 || !data[..4].SequenceEqual(Magic)) return Fail("not a decoded-GIF cache file", out error);
        at += 4;
        if (ReadInt(data, ref at) != Version) return Fail("written in another format version", out error);
        int width = ReadInt(data, ref at);
        int height = ReadInt(data, ref at);
        int frames = ReadInt(data, ref at);
        // The product is taken as long because 65535 x 65535 = 4,294,836,225 overflows an int.
        if (width is < 1 or > ushort.MaxValue || height is < 1 or > ushort.MaxValue || (long)width * height > GifLimits.MaxFramePixels)
            return Fail($"unusable size {width}x{height}", out error);
        if (frames is < 0 or > GifLimits.MaxFrames || (long)frames * width * height > GifLimits.MaxTotalPixels)
            return Fail($"unusable frame count {frames}", out error);
        var textureBytes = new byte[frames][];
        for (int i = 0; i < frames; i++)
        {
            // Only an upper limit: a 4x2 image accepts frames of 0 to 8 bytes.
            if (!TryBlock(data, ref at, width * height, out textureBytes[i])) return Fail($"frame {i} is truncated or too long", out error);
        }
        var channels = new byte[4][];
        for (int c = 0; c < 4; c++)
        {
            // Channels of unequal length pass here; BuildColorTable throws on them.
            if (!TryBlock(data, ref at, MaxColors, out channels[c])) return Fail("the colour table is truncated or too long", out error);
        }
        if (at != data.Length) return Fail("bytes follow the record", out error);
        gif = new UncompressedGIF
        {
            Width = width,
            Height = height,
            TextureBytes = textureBytes,
            _r = channels[0],
            _g = channels[1],
            _b = channels[2],
            _a = channels[3],
        };
        error = string.Empty;
        return true;
    }

    private static void Int(byte[] bytes, ref int at, int value)
    {
        BinaryPrimitives.WriteInt32LittleEndian(bytes.AsSpan(at), value);
        at += 4;
    }

    private static void Block(byte[] bytes, ref int at, byte[] block)
    {
        Int(bytes, ref at, block.Length);
        block.CopyTo(bytes, at);
        at += block.Length;
    }

    private static int ReadInt(ReadOnlySpan<byte> data, ref int at)
    {
        int value = BinaryPrimitives.ReadInt32LittleEndian(data[at..]);
        at += 4;
        return value;
    }

    private static bool TryBlock(ReadOnlySpan<byte> data, ref int at, int maxLength, out byte[] block)
    {
        block = [];
        if (data.Length - at < 4) return false;
        int length = ReadInt(data, ref at);
        // Comparing with the bytes left, rather than adding length to at, cannot overflow on a
        // huge stored length.
        if (length < 0 || length > maxLength || length > data.Length - at) return false;
        block = data.Slice(at, length).ToArray();
        at += length;
        return true;
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}

/*
 * Builds images and WAVE files in memory, so tests need no media files on disk. Png encodes what
 * Texture draws, and Wav16 turns samples into bytes that Wav wraps in a header.
 */
using System.Buffers.Binary;
using Engine.Imaging;
using Engine.Rendering;

namespace Engine.Tests.Content;

/// <summary>Small generated media files.</summary>
internal static class TestMedia
{
    /// <summary>A PNG whose bottom-left pixel is red and the rest blue, with a translucent top-right pixel.</summary>
    public static byte[] Png(int width = 3, int height = 2) => Texture(width, height).EncodeToPNG();

    public static Texture2D Texture(int width, int height)
    {
        var texture = new Texture2D(width, height);
        for (int y = 0; y < height; y++)
        {
            for (int x = 0; x < width; x++) texture.SetPixel(x, y, new Color32(0, 0, 255, 255));
        }
        // Row 0 is the bottom row. In a 1x1 texture both marks hit the same pixel and the
        // translucent one, written last, stays.
        texture.SetPixel(0, 0, new Color32(255, 0, 0, 255));
        texture.SetPixel(width - 1, height - 1, new Color32(10, 200, 30, 128));
        return texture;
    }

    /// <summary>A RIFF WAVE file; <paramref name="sampleBytes"/> is the raw data chunk.</summary>
    public static byte[] Wav(int format, int channels, int rate, int bits, byte[] sampleBytes)
    {
        // The header takes 44 bytes: 12 for RIFF, 24 for the format chunk and 8 before the data.
        byte[] file = new byte[44 + sampleBytes.Length];
        var s = file.AsSpan();
        "RIFF"u8.CopyTo(s);
        // The RIFF size leaves out its own first 8 bytes, hence 36 and not 44.
        BinaryPrimitives.WriteInt32LittleEndian(s[4..], 36 + sampleBytes.Length);
        "WAVEfmt "u8.CopyTo(s[8..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[16..], 16);
        BinaryPrimitives.WriteInt16LittleEndian(s[20..], (short)format);
        BinaryPrimitives.WriteInt16LittleEndian(s[22..], (short)channels);
        BinaryPrimitives.WriteInt32LittleEndian(s[24..], rate);
        // Bytes per second: 8000 Hz mono at 16 bits gives 16000, with 2 bytes per sample frame in
        // the next field.
        BinaryPrimitives.WriteInt32LittleEndian(s[28..], rate * channels * bits / 8);
        BinaryPrimitives.WriteInt16LittleEndian(s[32..], (short)(channels * bits / 8));
        BinaryPrimitives.WriteInt16LittleEndian(s[34..], (short)bits);
        "data"u8.CopyTo(s[36..]);
        BinaryPrimitives.WriteInt32LittleEndian(s[40..], sampleBytes.Length);
        sampleBytes.CopyTo(s[44..]);
        return file;
    }

    public static byte[] Wav16(int channels, int rate, params short[] samples)
    {
        byte[] data = new byte[samples.Length * 2];
        for (int i = 0; i < samples.Length; i++) BinaryPrimitives.WriteInt16LittleEndian(data.AsSpan(i * 2), samples[i]);
        // Format 1 is uncompressed PCM.
        return Wav(1, channels, rate, 16, data);
    }
}

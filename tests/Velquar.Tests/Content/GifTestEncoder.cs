/*
 * Builds the GIF bytes that the decoder tests read. Encode passes the frame size on to
 * EncodeFrames, which writes header, screen descriptor and padded colour table, then for each
 * frame its extension, descriptor and LZW data, and last the trailer. Lzw compresses one frame
 * through a BitWriter and can be called alone to test a decoder without the container. Nothing is
 * kept between calls.
 */
namespace Velquar.Tests.Content;

/// <summary>Writes small GIF89a files with a global colour table and a real LZW encoder, for decoder tests.</summary>
internal static class GifTestEncoder
{
    public static byte[] Encode(int width, int height, (byte R, byte G, byte B)[] colors, params byte[][] frames) =>
        EncodeFrames(width, height, width, height, colors, frames);

    /// <summary>Frames of their own size, placed at the logical screen's corner; they may be larger than the screen.</summary>
    public static byte[] EncodeFrames(int width, int height, int frameWidth, int frameHeight, (byte R, byte G, byte B)[] colors, params byte[][] frames)
    {
        // The table holds 2 << sizeBits entries, the smallest such size that fits the colours: 4
        // colours give sizeBits 1, and 5 give 2 with a table of 8.
        int sizeBits = 0;
        while (2 << sizeBits < colors.Length) sizeBits++;
        int entries = 2 << sizeBits;
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        U16(gif, width);
        U16(gif, height);
        gif.Add((byte)(0x80 | sizeBits));
        gif.Add(0);
        gif.Add(0);
        for (int i = 0; i < entries; i++)
        {
            var c = i < colors.Length ? colors[i] : ((byte)0, (byte)0, (byte)0);
            gif.Add(c.Item1);
            gif.Add(c.Item2);
            gif.Add(c.Item3);
        }
        foreach (byte[] frame in frames)
        {
            // A graphic control extension, which the decoder steps over.
            gif.AddRange(new byte[] { 0x21, 0xF9, 0x04, 0x00, 0x0A, 0x00, 0x00, 0x00 });
            gif.Add(0x2C);
            U16(gif, 0);
            U16(gif, 0);
            U16(gif, frameWidth);
            U16(gif, frameHeight);
            gif.Add(0);
            int minCode = Math.Max(2, sizeBits + 1);
            gif.Add((byte)minCode);
            byte[] data = Lzw(frame, minCode);
            for (int at = 0; at < data.Length; at += 255)
            {
                int n = Math.Min(255, data.Length - at);
                gif.Add((byte)n);
                gif.AddRange(data.AsSpan(at, n).ToArray());
            }
            gif.Add(0);
        }
        gif.Add(0x3B);
        return gif.ToArray();
    }

    /// <summary>
    /// Needs at least one index, each below 1 &lt;&lt; minCode.
    /// </summary>
    public static byte[] Lzw(byte[] indices, int minCode)
    {
        var bits = new BitWriter();
        int clear = 1 << minCode, end = clear + 1;
        int codeSize = minCode + 1, next = end + 1;
        var table = new Dictionary<(int, byte), int>();
        bits.Write(clear, codeSize);
        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            byte c = indices[i];
            if (table.TryGetValue((prefix, c), out int code))
            {
                prefix = code;
                continue;
            }
            bits.Write(prefix, codeSize);
            table[(prefix, c)] = next++;
            // The reader adds each entry one code later than this writer, so the width grows when
            // next passes 1 << codeSize, not when it reaches it: at 3 bits, next 8 keeps the width
            // and 9 makes it 4.
            if (next > 1 << codeSize && codeSize < 12) codeSize++;
            // Codes have at most 12 bits, so a full table is given up. The clear code goes out at
            // the old width before the width falls back.
            if (next == 4096)
            {
                bits.Write(clear, codeSize);
                table.Clear();
                codeSize = minCode + 1;
                next = end + 1;
            }
            prefix = c;
        }
        bits.Write(prefix, codeSize);
        // No entry is added for the last prefix, but the reader's table still grows, so the count
        // moves on to give the end code the right width.
        next++;
        if (next > 1 << codeSize && codeSize < 12) codeSize++;
        bits.Write(end, codeSize);
        return bits.ToArray();
    }

    private static void U16(List<byte> bytes, int value)
    {
        bytes.Add((byte)value);
        bytes.Add((byte)(value >> 8));
    }

    private sealed class BitWriter
    {
        private readonly List<byte> _bytes = new();
        private int _buffer;
        private int _count;

        /// <summary>
        /// Codes are packed from the lowest bit up: 4, 0 and 3 at 3 bits each make the first byte
        /// 0xC4. Fewer than 8 bits wait between calls.
        /// </summary>
        public void Write(int code, int size)
        {
            _buffer |= code << _count;
            _count += size;
            while (_count >= 8)
            {
                _bytes.Add((byte)_buffer);
                _buffer >>= 8;
                _count -= 8;
            }
        }

        public byte[] ToArray()
        {
            var result = new List<byte>(_bytes);
            if (_count > 0) result.Add((byte)_buffer);
            return result.ToArray();
        }
    }
}

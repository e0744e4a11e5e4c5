namespace Velquar.Benchmarks;

/// <summary>
/// Writes a GIF89a animation for the decoder benchmarks, so that no data files are needed: a 64-colour global
/// table and full-size frames of drifting colour bands with some noise, LZW-compressed.
/// </summary>
public static class BenchGif
{
    private const int ColorBits = 6;
    private const int Colors = 1 << ColorBits;
    private const int MaxCodes = 4096;

    public static byte[] Animation(int width, int height, int frames)
    {
        var gif = new List<byte>();
        gif.AddRange("GIF89a"u8.ToArray());
        U16(gif, width);
        U16(gif, height);
        gif.Add(0x80 | ((ColorBits - 1) << 4) | (ColorBits - 1));
        gif.Add(0);
        gif.Add(0);
        for (int i = 0; i < Colors; i++)
        {
            gif.Add((byte)(i * 4));
            gif.Add((byte)(255 - i * 4));
            gif.Add((byte)(i * 37));
        }
        var random = new Random(7);
        var indices = new byte[width * height];
        for (int f = 0; f < frames; f++)
        {
            for (int y = 0; y < height; y++)
            {
                for (int x = 0; x < width; x++)
                {
                    int band = ((x + f * 6) / 8 + y / 12) % 48;
                    indices[y * width + x] = (byte)(random.Next(12) == 0 ? 48 + random.Next(16) : band);
                }
            }
            // Graphic control: 100 ms a frame, no transparency.
            gif.AddRange(new byte[] { 0x21, 0xF9, 0x04, 0x00, 0x0A, 0x00, 0x00, 0x00 });
            gif.Add(0x2C);
            U16(gif, 0);
            U16(gif, 0);
            U16(gif, width);
            U16(gif, height);
            gif.Add(0);
            gif.Add(ColorBits);
            byte[] data = Compress(indices, ColorBits);
            for (int at = 0; at < data.Length; at += 255)
            {
                int n = Math.Min(255, data.Length - at);
                gif.Add((byte)n);
                gif.AddRange(new ArraySegment<byte>(data, at, n));
            }
            gif.Add(0);
        }
        gif.Add(0x3B);
        return gif.ToArray();
    }

    /// <summary>GIF LZW: codes from minCode + 1 bits up to 12, least significant bit first; a clear code when the table fills.</summary>
    private static byte[] Compress(byte[] indices, int minCode)
    {
        var output = new List<byte>();
        int buffer = 0, count = 0;
        void Emit(int code, int size)
        {
            buffer |= code << count;
            count += size;
            while (count >= 8)
            {
                output.Add((byte)buffer);
                buffer >>= 8;
                count -= 8;
            }
        }

        int clear = 1 << minCode, end = clear + 1;
        int codeSize = minCode + 1, next = end + 1;
        var table = new Dictionary<int, int>();
        Emit(clear, codeSize);
        int prefix = indices[0];
        for (int i = 1; i < indices.Length; i++)
        {
            int key = (prefix << 8) | indices[i];
            if (table.TryGetValue(key, out int code))
            {
                prefix = code;
                continue;
            }
            Emit(prefix, codeSize);
            table[key] = next++;
            if (next > 1 << codeSize && codeSize < 12) codeSize++;
            if (next == MaxCodes)
            {
                Emit(clear, codeSize);
                table.Clear();
                codeSize = minCode + 1;
                next = end + 1;
            }
            prefix = indices[i];
        }
        Emit(prefix, codeSize);
        // The decoder adds an entry for that last code, which can widen the end code.
        if (next + 1 > 1 << codeSize && codeSize < 12) codeSize++;
        Emit(end, codeSize);
        if (count > 0) output.Add((byte)buffer);
        return output.ToArray();
    }

    private static void U16(List<byte> bytes, int value)
    {
        bytes.Add((byte)value);
        bytes.Add((byte)(value >> 8));
    }
}

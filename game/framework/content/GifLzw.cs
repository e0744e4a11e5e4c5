namespace Kovarin.Service.AssetService;

/// <summary>The GIF variant of LZW: variable code width from the minimum code size up to 12 bits, least significant bit first.</summary>
public static class GifLzw
{
    private const int MaxCodes = 4096;

    /// <summary>
    /// The block's colour indices, image width x image height bytes (at most <paramref name="maxPixels"/>), rows from
    /// the top; fewer when the data ends early. Throws <see cref="InvalidDataException"/> for data that no encoder
    /// produces.
    /// </summary>
    public static byte[] Decode(GifImageBlock block, int maxPixels = int.MaxValue)
    {
        var output = new byte[PixelCount(block, maxPixels)];
        int written = Decode(block, output);
        if (written < output.Length) Array.Resize(ref output, written);
        return output;
    }

    /// <summary>How many colour indices <see cref="Decode(GifImageBlock, int)"/> gives at most.</summary>
    public static int PixelCount(GifImageBlock block, int maxPixels = int.MaxValue) =>
        Math.Min(block.Width * block.Height, Math.Max(0, maxPixels));

    /// <summary>
    /// Decodes into <paramref name="output"/> (at most its length, and at most the image's size) and returns how
    /// many indices were written, so a caller with a buffer of its own makes no array.
    /// </summary>
    public static int Decode(GifImageBlock block, Span<byte> output)
    {
        int minCodeSize = block.LzwMinimumCodeSize;
        if (minCodeSize is < 2 or > 8) throw new InvalidDataException($"LZW minimum code size {minCodeSize} is outside 2 to 8.");
        int pixels = Math.Min(block.Width * block.Height, output.Length);
        // The code table lives on the stack: 16 KB, the same for every frame.
        Span<short> prefix = stackalloc short[MaxCodes];
        Span<byte> suffix = stackalloc byte[MaxCodes];
        Span<byte> stack = stackalloc byte[MaxCodes + 1];
        int clear = 1 << minCodeSize;
        int end = clear + 1;
        for (int i = 0; i < clear; i++)
        {
            prefix[i] = -1;
            suffix[i] = (byte)i;
        }

        byte[] data = block.Data;
        int dataPos = 0, bitBuffer = 0, bitCount = 0;
        int codeSize = minCodeSize + 1;
        int nextCode = end + 1;
        int oldCode = -1;
        byte first = 0;
        int outPos = 0;
        while (outPos < pixels)
        {
            while (bitCount < codeSize && dataPos < data.Length)
            {
                bitBuffer |= data[dataPos++] << bitCount;
                bitCount += 8;
            }
            if (bitCount < codeSize) break;
            int code = bitBuffer & ((1 << codeSize) - 1);
            bitBuffer >>= codeSize;
            bitCount -= codeSize;

            if (code == clear)
            {
                codeSize = minCodeSize + 1;
                nextCode = end + 1;
                oldCode = -1;
                continue;
            }
            if (code == end) break;
            if (oldCode < 0)
            {
                if (code >= clear) throw new InvalidDataException($"LZW code {code} cannot start a sequence.");
                first = (byte)code;
                output[outPos++] = first;
                oldCode = code;
                continue;
            }
            if (code > nextCode || code == nextCode && nextCode >= MaxCodes) throw new InvalidDataException($"LZW code {code} is not defined yet.");

            int inCode = code;
            int sp = 0;
            if (code == nextCode)
            {
                stack[sp++] = first;
                code = oldCode;
            }
            while (code > end)
            {
                stack[sp++] = suffix[code];
                code = prefix[code];
            }
            first = suffix[code];
            stack[sp++] = first;
            if (nextCode < MaxCodes)
            {
                prefix[nextCode] = (short)oldCode;
                suffix[nextCode] = first;
                nextCode++;
                if (nextCode == 1 << codeSize && codeSize < 12) codeSize++;
            }
            oldCode = inCode;
            while (sp > 0 && outPos < pixels) output[outPos++] = stack[--sp];
        }
        return outPos;
    }
}

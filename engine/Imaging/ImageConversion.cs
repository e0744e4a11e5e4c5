using Engine.Rendering;
using StbImageSharp;
using StbImageWriteSharp;

namespace Engine.Imaging;

/// <summary>
/// PNG and JPEG decoding into textures and PNG, JPEG and EXR encoding of textures, all on the CPU.
/// Files store the top row first; textures store the bottom row first, so rows are flipped both ways.
/// </summary>
public static class ImageConversion
{
    /// <summary>Larger images are refused before any pixel memory is taken.</summary>
    public const int MaxDimension = 16384;

    public const int DefaultJpgQuality = 75;

    /// <summary>
    /// Decodes PNG or JPEG <paramref name="data"/> into <paramref name="texture"/>, giving it the image's size, and
    /// marks it for upload. False (texture unchanged) when the data is no readable PNG or JPEG image.
    /// </summary>
    public static bool LoadImage(Texture2D texture, byte[] data) => TryLoadImage(texture, data, out _);

    /// <summary>As <see cref="LoadImage"/>, with the reason of a failure.</summary>
    public static bool TryLoadImage(Texture2D texture, byte[] data, out string error)
    {
        ArgumentNullException.ThrowIfNull(texture);
        if (!TryDecode(data, out int width, out int height, out Color32[] pixels, out error)) return false;
        texture.Reinitialize(width, height);
        texture.SetPixels32(pixels);
        texture.Apply();
        return true;
    }

    /// <summary>A new texture holding the decoded image, or null with the reason.</summary>
    public static Texture2D? DecodeTexture(byte[] data, string name, out string error)
    {
        if (!TryDecode(data, out int width, out int height, out Color32[] pixels, out error)) return null;
        var texture = new Texture2D(width, height) { Name = name };
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>The image's pixels, rows from the bottom up.</summary>
    public static bool TryDecode(byte[]? data, out int width, out int height, out Color32[] pixels, out string error)
    {
        width = height = 0;
        pixels = [];
        if (data is null || data.Length == 0)
        {
            error = "No image data.";
            return false;
        }
        if (!IsPng(data) && !IsJpeg(data))
        {
            error = "The data is no PNG or JPEG image.";
            return false;
        }
        if (IsJpeg(data) && !JpegHeaderIsComplete(data))
        {
            error = "The JPEG header is damaged or cut short.";
            return false;
        }
        try
        {
            var info = ImageInfo.FromStream(new MemoryStream(data, writable: false));
            if (info is not { } header || header.Width <= 0 || header.Height <= 0)
            {
                error = "The image header cannot be read.";
                return false;
            }
            if (header.Width > MaxDimension || header.Height > MaxDimension)
            {
                error = $"The image is {header.Width}x{header.Height}; at most {MaxDimension} pixels a side are allowed.";
                return false;
            }
            var image = ImageResult.FromMemory(data, StbImageSharp.ColorComponents.RedGreenBlueAlpha);
            width = image.Width;
            height = image.Height;
            pixels = new Color32[width * height];
            byte[] rgba = image.Data;
            for (int y = 0; y < height; y++)
            {
                int src = (height - 1 - y) * width * 4;
                int dst = y * width;
                for (int x = 0; x < width; x++, src += 4)
                {
                    pixels[dst + x] = new Color32(rgba[src], rgba[src + 1], rgba[src + 2], rgba[src + 3]);
                }
            }
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is not OutOfMemoryException)
        {
            width = height = 0;
            pixels = [];
            error = "The image cannot be decoded: " + e.Message;
            return false;
        }
    }

    public static byte[] EncodeToPNG(this Texture2D texture)
    {
        byte[] rgba = TopDownRgba(texture);
        using var output = new MemoryStream();
        new ImageWriter().WritePng(rgba, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output);
        return output.ToArray();
    }

    /// <summary>Baseline JPEG of the colour channels (alpha is dropped); <paramref name="quality"/> 1..100.</summary>
    public static byte[] EncodeToJPG(this Texture2D texture, int quality = DefaultJpgQuality)
    {
        byte[] rgba = TopDownRgba(texture);
        using var output = new MemoryStream();
        new ImageWriter().WriteJpg(rgba, texture.Width, texture.Height, StbImageWriteSharp.ColorComponents.RedGreenBlueAlpha, output, Math.Clamp(quality, 1, 100));
        return output.ToArray();
    }

    /// <summary>Uncompressed scanline OpenEXR with half-float R, G, B, A channels (the stored values divided by 255).</summary>
    public static byte[] EncodeToEXR(this Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        return ExrWriter.WriteHalfRgba(texture.Width, texture.Height, texture.GetPixels32());
    }

    private static byte[] TopDownRgba(Texture2D texture)
    {
        ArgumentNullException.ThrowIfNull(texture);
        int w = texture.Width, h = texture.Height;
        var pixels = texture.Pixels;
        byte[] rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            int src = (h - 1 - y) * w;
            int dst = y * w * 4;
            for (int x = 0; x < w; x++, dst += 4)
            {
                var p = pixels[src + x];
                rgba[dst] = p.r;
                rgba[dst + 1] = p.g;
                rgba[dst + 2] = p.b;
                rgba[dst + 3] = p.a;
            }
        }
        return rgba;
    }

    // The decoder never returns on some JPEGs whose header segments run past the end of the data, so the segments
    // up to the start of the scan are checked first: each must lie wholly inside the data.
    private static bool JpegHeaderIsComplete(byte[] d)
    {
        int p = 2;
        while (p < d.Length)
        {
            if (d[p] != 0xFF) return false;
            while (p < d.Length && d[p] == 0xFF) p++;
            if (p >= d.Length) return false;
            int marker = d[p++];
            if (marker is 0xD8 or 0xD9) return false;
            if (marker is (>= 0xD0 and <= 0xD7) or 0x01) continue;
            if (p + 2 > d.Length) return false;
            int length = (d[p] << 8) | d[p + 1];
            if (length < 2 || p + length > d.Length) return false;
            if (marker == 0xDA) return true;
            p += length;
        }
        return false;
    }

    private static bool IsPng(byte[] d) => d.Length >= 8 && d[0] == 0x89 && d[1] == 0x50 && d[2] == 0x4E && d[3] == 0x47;

    private static bool IsJpeg(byte[] d) => d.Length >= 3 && d[0] == 0xFF && d[1] == 0xD8 && d[2] == 0xFF;
}

namespace Engine.Rendering;

/// <summary>
/// An RGBA32 image kept on the CPU. <see cref="Apply"/> marks the pixels for upload; the GPU copy is made when a
/// draw first needs it, and never without a GPU. Pixel rows run from the bottom of the image up.
/// </summary>
public sealed class Texture2D : Texture
{
    private Color32[] _pixels;

    public Texture2D(int width, int height)
        : base(width, height)
    {
        _pixels = new Color32[width * height];
        Name = $"Texture2D {width}x{height}";
    }

    /// <summary>Gives the texture a new size; the pixels become transparent black until set.</summary>
    public void Reinitialize(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, not {width}x{height}.");
        if (width != Width || height != Height) _pixels = new Color32[width * height];
        else Array.Clear(_pixels);
        Width = width;
        Height = height;
        UploadPending = true;
    }

    /// <summary>True after <see cref="Apply"/> until the GPU copy has been brought up to date.</summary>
    internal bool UploadPending { get; set; } = true;

    public Color32[] GetPixels32() => (Color32[])_pixels.Clone();

    public void SetPixels32(Color32[] pixels)
    {
        ArgumentNullException.ThrowIfNull(pixels);
        if (pixels.Length != _pixels.Length) throw new ArgumentException($"Expected {_pixels.Length} pixels for {Width}x{Height}, got {pixels.Length}.", nameof(pixels));
        Array.Copy(pixels, _pixels, pixels.Length);
    }

    /// <summary>
    /// The texture's own pixels, rows from the bottom, for filling in place without a copy; the span is good until
    /// the next <see cref="Reinitialize"/>, and what is written is sent to the GPU after <see cref="Apply"/>.
    /// </summary>
    public Span<Color32> GetPixelData() => _pixels;

    public Color GetPixel(int x, int y) => _pixels[Index(x, y)];

    public void SetPixel(int x, int y, Color color) => _pixels[Index(x, y)] = color;

    /// <summary>Sends the pixels to the GPU before the texture is next drawn.</summary>
    public void Apply() => UploadPending = true;

    /// <summary>
    /// Copies the rectangle <paramref name="source"/> of the active render target (bottom-left origin) into this
    /// texture at (<paramref name="destX"/>, <paramref name="destY"/>). Without a GPU the pixels are left as they are.
    /// </summary>
    public void ReadPixels(Rect source, int destX, int destY)
    {
        int x0 = (int)source.x, y0 = (int)source.y, w = (int)source.width, h = (int)source.height;
        if (w <= 0 || h <= 0) return;
        if (destX < 0 || destY < 0 || destX + w > Width || destY + h > Height) throw new ArgumentOutOfRangeException(nameof(source), "The rectangle does not fit in the texture at that position.");
        Color[]? read = Graphics.Backend.ReadPixels(x0, y0, w, h);
        if (read is null) return;
        for (int y = 0; y < h; y++)
        {
            for (int x = 0; x < w; x++) _pixels[Index(destX + x, destY + y)] = read[y * w + x];
        }
    }

    internal ReadOnlySpan<Color32> Pixels => _pixels;

    private int Index(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) throw new ArgumentOutOfRangeException(nameof(x), $"Pixel ({x}, {y}) is outside {Width}x{Height}.");
        return y * Width + x;
    }
}

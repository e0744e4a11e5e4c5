using Engine;

namespace Kovarin.MeshPainting;

/// <summary>
/// The paint mask's shaders worked on the CPU, texel for texel as the GPU does them: the brush, the channel copy
/// and the reduction to one texel, each result stored in 8 bits. Without a GPU the paintable group keeps its mask
/// here, and the GPU tests check their read-back against it. The mask is grey: one byte a texel, rows from the bottom.
/// </summary>
internal static class PaintMaskReference
{
    /// <summary>
    /// The source texel a target texel reads: the one under its centre, nudged a tenth of a source texel so that a
    /// centre on a texel boundary (a 1024 map under a 256 mask) always picks the same side.
    /// </summary>
    public static int NearestTexel(int index, int targetSize, int sourceSize)
    {
        int t = (int)Math.Floor((index + 0.5) / targetSize * sourceSize + 0.1);
        return Math.Clamp(t, 0, sourceSize - 1);
    }

    /// <summary>A value 0..1 as the 8 bits a render target stores (nearest).</summary>
    public static byte Quantize(float value) => (byte)Math.Clamp(MathF.Floor(value * 255f + 0.5f), 0f, 255f);

    /// <summary>
    /// What one brush frame adds under the brush, in 8-bit steps: rounded up, so that a spot held for the fill time
    /// is white however the frame time divides it.
    /// </summary>
    public static int BrushStep(float alpha)
    {
        if (!(alpha > 0f)) return 0;
        return (int)Math.Clamp(MathF.Ceiling(MathF.Min(alpha, 1f) * 255f - 1e-3f), 0f, 255f);
    }

    /// <summary>The local surface point a position-map texel holds, or null where the map covers no surface.</summary>
    public static Vector3? Decode(Color32 texel, Vector3 center, Vector3 extents)
    {
        if (texel.a < 128) return null;
        return new Vector3(
            center.x + (texel.r / 255f * 2f - 1f) * extents.x,
            center.y + (texel.g / 255f * 2f - 1f) * extents.y,
            center.z + (texel.b / 255f * 2f - 1f) * extents.z);
    }

    /// <summary>A local point as the colour of a position-map texel (the inverse of <see cref="Decode"/> up to 8 bits).</summary>
    public static Color32 Encode(Vector3 local, Vector3 center, Vector3 extents) => new(
        Quantize((local.x - center.x) / extents.x * 0.5f + 0.5f),
        Quantize((local.y - center.y) / extents.y * 0.5f + 0.5f),
        Quantize((local.z - center.z) / extents.z * 0.5f + 0.5f),
        255);

    /// <summary>Brush: every texel whose surface point lies within <paramref name="brushSize"/> of the brush brightens by one step, up to white.</summary>
    public static void Paint(byte[] mask, int size, Color32[] positionMap, int mapWidth, int mapHeight,
        Vector3 center, Vector3 extents, Vector3 brushPosition, float brushSize, float alpha) =>
        Paint(mask, SurfacePoints(size, positionMap, mapWidth, mapHeight, center, extents), brushPosition, brushSize, alpha);

    /// <summary>The surface point each texel of a mask of <paramref name="size"/> reads from the position map (w 1), or none (w 0).</summary>
    public static Vector4[] SurfacePoints(int size, Color32[] positionMap, int mapWidth, int mapHeight, Vector3 center, Vector3 extents)
    {
        var points = new Vector4[size * size];
        for (int y = 0; y < size; y++)
        {
            int my = NearestTexel(y, size, mapHeight);
            for (int x = 0; x < size; x++)
            {
                Vector3? local = Decode(positionMap[my * mapWidth + NearestTexel(x, size, mapWidth)], center, extents);
                if (local is { } p) points[y * size + x] = new Vector4(p.x, p.y, p.z, 1f);
            }
        }
        return points;
    }

    /// <summary>The brush over texels whose surface points <see cref="SurfacePoints"/> has found.</summary>
    public static void Paint(byte[] mask, Vector4[] surface, Vector3 brushPosition, float brushSize, float alpha)
    {
        int step = BrushStep(alpha);
        if (step == 0) return;
        for (int i = 0; i < surface.Length; i++)
        {
            Vector4 s = surface[i];
            if (s.w == 0f) continue;
            float dx = s.x - brushPosition.x, dy = s.y - brushPosition.y, dz = s.z - brushPosition.z;
            if (MathF.Sqrt(dx * dx + dy * dy + dz * dz) > brushSize) continue;
            mask[i] = (byte)Math.Min(255, mask[i] + step);
        }
    }

    /// <summary>Channel copy: the mask becomes one channel of <paramref name="source"/>.</summary>
    public static void Copy(byte[] mask, int size, Color32[] source, int sourceWidth, int sourceHeight, Channel channel)
    {
        for (int y = 0; y < size; y++)
        {
            int sy = NearestTexel(y, size, sourceHeight);
            for (int x = 0; x < size; x++)
            {
                Color32 c = source[sy * sourceWidth + NearestTexel(x, size, sourceWidth)];
                mask[y * size + x] = channel switch
                {
                    Channel.Red => c.r,
                    Channel.Green => c.g,
                    Channel.Blue => c.b,
                    _ => c.a,
                };
            }
        }
    }

    /// <summary>
    /// The mean brightness as the reduction finds it: halves of 2 × 2 means (the first pass reads the mask's
    /// brightness), each stored in 8 bits, until one texel is left.
    /// </summary>
    public static byte Reduce(byte[] mask, int width, int height) => Reduce(mask, width, height, new byte[mask.Length]);

    /// <summary>The same, worked in <paramref name="scratch"/> (at least the mask's length), so nothing is allocated.</summary>
    public static byte Reduce(byte[] mask, int width, int height, byte[] scratch)
    {
        Array.Copy(mask, scratch, width * height);
        int w = width, h = height;
        // In place: texel (x, y) of a pass is written after every texel before it has been read.
        do
        {
            int nw = Math.Max(w / 2, 1), nh = Math.Max(h / 2, 1);
            for (int y = 0; y < nh; y++)
            {
                for (int x = 0; x < nw; x++)
                {
                    int x0 = Math.Min(2 * x, w - 1), x1 = Math.Min(2 * x + 1, w - 1);
                    int y0 = Math.Min(2 * y, h - 1), y1 = Math.Min(2 * y + 1, h - 1);
                    int sum = scratch[y0 * w + x0] + scratch[y0 * w + x1] + scratch[y1 * w + x0] + scratch[y1 * w + x1];
                    // The mean to the nearest 8-bit step, halves up.
                    scratch[y * nw + x] = (byte)((sum + 2) >> 2);
                }
            }
            w = nw;
            h = nh;
        }
        while (w > 1 || h > 1);
        return scratch[0];
    }
}

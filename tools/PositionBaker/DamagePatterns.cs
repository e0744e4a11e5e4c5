using Engine;
using Engine.Rendering;
using Kovarin.MeshPainting;

namespace PositionBaking;

/// <summary>
/// Four burn patterns over a car's surface, one per channel: soot in blotches of a smooth noise of the surface
/// point, so a pattern runs on across the edges between faces. 0 is charred, 255 clean; texels that hold no
/// surface are clean, so an unpainted mask measures only the car; so is the body's underside, which no laser from
/// above reaches.
/// </summary>
internal static class DamagePatterns
{
    /// <summary>Surface points below this height are the underside of the body (ModelMaker's car stands it 4 mm up on its wheels).</summary>
    private const float UndersideHeight = 0.0045f;

    /// <summary>Blotches a car length (5 cm) holds about four of.</summary>
    private const float Frequency = 80f;

    public static Texture2D Make(Texture2D positions, Bounds bounds, int size)
    {
        Color32[] map = positions.GetPixels32();
        var damage = new Texture2D(size, size) { Name = "damage" };
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            int py = PaintMaskReference.NearestTexel(y, size, positions.Height);
            for (int x = 0; x < size; x++)
            {
                Vector3? local = PaintMaskReference.Decode(map[py * positions.Width + PaintMaskReference.NearestTexel(x, size, positions.Width)], bounds.Center, bounds.Extents);
                pixels[y * size + x] = local is { } p && p.y >= UndersideHeight
                    ? new Color32(Clean(p, 0), Clean(p, 1), Clean(p, 2), Clean(p, 3))
                    : new Color32(255, 255, 255, 255);
            }
        }
        damage.SetPixels32(pixels);
        return damage;
    }

    /// <summary>How clean pattern <paramref name="pattern"/> leaves the point: mostly charred, with clean patches.</summary>
    private static byte Clean(Vector3 p, int pattern)
    {
        Vector3 q = p * Frequency + new Vector3(17.3f, 5.1f, 9.7f) * pattern;
        float n = 0.65f * Noise(q) + 0.35f * Noise(q * 2.3f + new Vector3(3.7f, 1.3f, 8.1f));
        float t = Math.Clamp((n - 0.55f) / 0.18f, 0f, 1f);
        return PaintMaskReference.Quantize(t * t * (3f - 2f * t));
    }

    private static float Noise(Vector3 p)
    {
        int x = (int)MathF.Floor(p.x), y = (int)MathF.Floor(p.y), z = (int)MathF.Floor(p.z);
        float fx = Smooth(p.x - x), fy = Smooth(p.y - y), fz = Smooth(p.z - z);
        float Lerp(float a, float b, float t) => a + (b - a) * t;
        float Plane(int k) => Lerp(Lerp(Hash(x, y, k), Hash(x + 1, y, k), fx), Lerp(Hash(x, y + 1, k), Hash(x + 1, y + 1, k), fx), fy);
        return Lerp(Plane(z), Plane(z + 1), fz);
    }

    private static float Smooth(float t) => t * t * (3f - 2f * t);

    private static float Hash(int x, int y, int z)
    {
        uint h = unchecked((uint)(x * 374761393 + y * 668265263 + z * 2147483647));
        h = unchecked((h ^ (h >> 13)) * 1274126177u);
        h ^= h >> 16;
        return (h & 0xFFFFFF) / (float)0xFFFFFF;
    }
}

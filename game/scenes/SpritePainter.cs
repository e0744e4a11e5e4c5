using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// Paints the scenes' white sprites in code, to be tinted by each image's colour; edges are anti-aliased through
/// the alpha channel from a signed distance per pixel.
/// </summary>
internal static class SpritePainter
{
    /// <summary>A square texture whose alpha at each pixel centre is <paramref name="alpha"/>(x, y, size), clamped to 0..1.</summary>
    public static Texture2D Paint(string name, int size, Func<float, float, int, float> alpha)
    {
        var texture = new Texture2D(size, size) { Name = name };
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte a = (byte)MathF.Round(255f * Math.Clamp(alpha(x + 0.5f, y + 0.5f, size), 0f, 1f));
                pixels[y * size + x] = new Color32(255, 255, 255, a);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>A square texture two pixels wider than the corners, 9-sliced at the corner radius.</summary>
    public static Sprite Sliced(string name, int radius, Func<float, float, int, float> alpha)
    {
        int size = radius * 2 + 2;
        var texture = Paint(name, size, alpha);
        return new Sprite(name, texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), new Vector4(radius, radius, radius, radius));
    }

    /// <summary>A rounded rectangle of the given corner radius, 9-sliced at its corners.</summary>
    public static Sprite RoundedBox(string name, int radius) =>
        Sliced(name, radius, (x, y, size) => Coverage(RoundedBoxDistance(x, y, size, radius)));

    /// <summary>Signed distance from a pixel centre to a square of <paramref name="size"/> with rounded corners; negative inside.</summary>
    public static float RoundedBoxDistance(float x, float y, int size, float radius)
    {
        float half = size / 2f;
        float qx = MathF.Abs(x - half) - (half - radius);
        float qy = MathF.Abs(y - half) - (half - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    /// <summary>Signed distance from a pixel centre to the circle that fills the texture, a pixel in from its edge; negative inside.</summary>
    public static float CircleDistance(float x, float y, int size)
    {
        float half = size / 2f;
        float dx = x - half, dy = y - half;
        return MathF.Sqrt(dx * dx + dy * dy) - (half - 1f);
    }

    /// <summary>How much of a pixel a shape covers, from its signed distance in pixels.</summary>
    public static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}

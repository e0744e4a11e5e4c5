using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// White sprites drawn in code for the gallery, tinted by each image's colour: rounded rectangles and a ring
/// for 9-slicing, and a small dot. Edges are anti-aliased through the alpha channel.
/// </summary>
public sealed class GallerySprites
{
    public GallerySprites()
    {
        Card = Rounded("gallery-card", 12);
        Button = Rounded("gallery-button", 8);
        Pill = Rounded("gallery-pill", 24);
        Outline = Ring("gallery-outline", 8, 1.5f);
        Dot = Circle("gallery-dot", 10);
    }

    /// <summary>A rounded rectangle with a 12 px corner.</summary>
    public Sprite Card { get; }

    public Sprite Button { get; }

    /// <summary>Rounded enough to make a pill or a circle of any rectangle up to 48 px high.</summary>
    public Sprite Pill { get; }

    /// <summary>The outline of a button, 1.5 px wide.</summary>
    public Sprite Outline { get; }

    /// <summary>A 10 px disc, drawn at its own size.</summary>
    public Sprite Dot { get; }

    private static Sprite Rounded(string name, int radius) =>
        Sliced(name, radius, (x, y, size) => Coverage(RoundedBoxDistance(x, y, size, radius)));

    private static Sprite Ring(string name, int radius, float width) =>
        Sliced(name, radius, (x, y, size) => Coverage(MathF.Abs(RoundedBoxDistance(x, y, size, radius) + width / 2f) - width / 2f));

    private static Sprite Circle(string name, int diameter)
    {
        var texture = Paint(name, diameter, (x, y, size) => Coverage(RoundedBoxDistance(x, y, size, size / 2f)));
        return Sprite.FromTexture(name, texture);
    }

    /// <summary>A square texture two pixels wider than the corners, 9-sliced at the corner radius.</summary>
    private static Sprite Sliced(string name, int radius, Func<float, float, int, float> alpha)
    {
        int size = radius * 2 + 2;
        var texture = Paint(name, size, alpha);
        return new Sprite(name, texture, new Rect(0f, 0f, size, size), new Vector2(0.5f, 0.5f), new Vector4(radius, radius, radius, radius));
    }

    private static Texture2D Paint(string name, int size, Func<float, float, int, float> alpha)
    {
        var texture = new Texture2D(size, size) { Name = name };
        var pixels = new Color32[size * size];
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                byte a = (byte)MathF.Round(255f * alpha(x + 0.5f, y + 0.5f, size));
                pixels[y * size + x] = new Color32(255, 255, 255, a);
            }
        }
        texture.SetPixels32(pixels);
        texture.Apply();
        return texture;
    }

    /// <summary>Signed distance from a pixel centre to a square of <paramref name="size"/> with rounded corners; negative inside.</summary>
    private static float RoundedBoxDistance(float x, float y, int size, float radius)
    {
        float half = size / 2f;
        float qx = MathF.Abs(x - half) - (half - radius);
        float qy = MathF.Abs(y - half) - (half - radius);
        float outside = MathF.Sqrt(MathF.Max(qx, 0f) * MathF.Max(qx, 0f) + MathF.Max(qy, 0f) * MathF.Max(qy, 0f));
        return outside + MathF.Min(MathF.Max(qx, qy), 0f) - radius;
    }

    private static float Coverage(float distance) => Math.Clamp(0.5f - distance, 0f, 1f);
}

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

    private static Sprite Rounded(string name, int radius) => SpritePainter.RoundedBox(name, radius);

    private static Sprite Ring(string name, int radius, float width) =>
        SpritePainter.Sliced(name, radius, (x, y, size) =>
            SpritePainter.Coverage(MathF.Abs(SpritePainter.RoundedBoxDistance(x, y, size, radius) + width / 2f) - width / 2f));

    private static Sprite Circle(string name, int diameter)
    {
        var texture = SpritePainter.Paint(name, diameter, (x, y, size) =>
            SpritePainter.Coverage(SpritePainter.RoundedBoxDistance(x, y, size, size / 2f)));
        return Sprite.FromTexture(name, texture);
    }
}

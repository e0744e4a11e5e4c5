using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// The colours and sprites of the race screen. The sprites are white shapes drawn in code and tinted by each
/// image's colour; edges are anti-aliased through the alpha channel.
/// </summary>
public sealed class RaceScreenLooks
{
    public static readonly ScreenColor Background = new(14, 18, 30);
    public static readonly Color Orange = new Color32(255, 120, 20, 255);
    public static readonly Color Blue = new Color32(38, 141, 230, 255);
    public static readonly Color Panel = new Color32(26, 34, 54, 235);
    public static readonly Color PanelEdge = new Color32(60, 74, 104, 255);
    public static readonly Color TextPrimary = new Color32(240, 244, 250, 255);
    public static readonly Color TextSecondary = new Color32(160, 172, 196, 255);
    public static readonly Color Accent = new Color32(0, 191, 243, 255);
    public static readonly Color Disabled = new Color32(70, 78, 96, 255);
    public static readonly Color StopRed = new Color32(235, 45, 45, 255);
    public static readonly Color StopYellow = new Color32(250, 200, 30, 255);
    public static readonly Color StopGreen = new Color32(40, 200, 80, 255);
    public static readonly Color FlagYellow = new Color32(250, 200, 30, 255);
    public static readonly Color FlagRed = new Color32(235, 45, 45, 255);
    public static readonly Color AttackGlow = new Color32(190, 80, 255, 255);
    public static readonly Color BatteryEmpty = new Color32(230, 50, 40, 255);
    public static readonly Color BatteryMid = new Color32(245, 190, 30, 255);
    public static readonly Color BatteryCharged = new Color32(60, 215, 90, 255);

    public const int CornerRadius = 24;
    private const int ShapeSize = 128;

    // The shapes are painted once per process and shared by every screen that shows them (several scenes and
    // panels make their own looks); on the first thread that asks, which may be a worker ahead of the scene.
    private static readonly Lazy<Sprite[]> Shapes = new(PaintShapes);

    public RaceScreenLooks()
    {
        Sprite[] shapes = Shapes.Value;
        (Disc, Ring, PauseBars, Flag, Bolt, Car, Box) = (shapes[0], shapes[1], shapes[2], shapes[3], shapes[4], shapes[5], shapes[6]);
        AttackIcons = AttackIconPainter.Paint();
    }

    /// <summary>Paints the shapes and attack icons on a worker, so that the first screen to need them finds them painted.</summary>
    public static void PaintAhead() => Task.Run(() =>
    {
        _ = Shapes.Value;
        _ = AttackIconPainter.Paint();
    });

    public Sprite Disc { get; }
    public Sprite Ring { get; }
    public Sprite PauseBars { get; }
    public Sprite Flag { get; }
    public Sprite Bolt { get; }
    public Sprite Car { get; }

    /// <summary>A rounded rectangle, 9-sliced at its corners.</summary>
    public Sprite Box { get; }

    /// <summary>Indexed by attack type value; none for no attack.</summary>
    public Sprite?[] AttackIcons { get; }

    public static Color LaneColor(bool orange) => orange ? Orange : Blue;

    private static Sprite[] PaintShapes() =>
    [
        Shape("race-disc", (x, y) => Coverage(MathF.Sqrt(x * x + y * y) - 0.98f)),
        Shape("race-ring", (x, y) => Coverage(MathF.Abs(MathF.Sqrt(x * x + y * y) - 0.9f) - 0.08f)),
        Shape("race-pause", (x, y) => Coverage(MathF.Max(MathF.Abs(MathF.Abs(x) - 0.3f) - 0.14f, MathF.Abs(y) - 0.6f))),
        Shape("race-flag", FlagCoverage),
        Shape("race-bolt", (x, y) => BoltInside(x, y) ? 1f : 0f),
        Shape("race-car", CarCoverage),
        SpritePainter.RoundedBox("race-box", CornerRadius),
    ];

    private static float FlagCoverage(float x, float y)
    {
        float pole = MathF.Max(MathF.Abs(x + 0.6f) - 0.07f, MathF.Abs(y) - 0.9f);
        float cloth = MathF.Max(MathF.Abs(x - 0.05f) - 0.58f, MathF.Abs(y - 0.4f + x * 0.1f) - 0.42f);
        return Coverage(MathF.Min(pole, cloth));
    }

    private static float CarCoverage(float x, float y)
    {
        float body = MathF.Max(MathF.Abs(x) - 0.9f, MathF.Abs(y + 0.05f) - 0.28f);
        float cabin = MathF.Max(MathF.Abs(x + 0.05f) - 0.45f, MathF.Abs(y - 0.3f) - 0.22f);
        float wheels = MathF.Min(MathF.Sqrt((x + 0.5f) * (x + 0.5f) + (y + 0.38f) * (y + 0.38f)) - 0.2f,
            MathF.Sqrt((x - 0.5f) * (x - 0.5f) + (y + 0.38f) * (y + 0.38f)) - 0.2f);
        return Coverage(MathF.Min(MathF.Min(body, cabin), wheels));
    }

    private static bool BoltInside(float x, float y) =>
        (y >= 0f && y <= 0.9f && x >= -0.1f - y * 0.4f && x <= 0.3f - y * 0.4f) ||
        (y < 0.1f && y >= -0.9f && x >= -0.3f - y * 0.4f && x <= 0.1f - y * 0.4f);

    /// <summary>A white shape on a clear square; <paramref name="coverage"/> takes coordinates from -1 to 1.</summary>
    private static Sprite Shape(string name, Func<float, float, float> coverage)
    {
        var texture = SpritePainter.Paint(name, ShapeSize, (px, py, size) => coverage(px / size * 2f - 1f, py / size * 2f - 1f));
        return Sprite.FromTexture(name, texture);
    }

    // Shape distances are in units of half the texture; one pixel is 2 / ShapeSize of them.
    private static float Coverage(float distance) => SpritePainter.Coverage(distance * ShapeSize / 2f);
}

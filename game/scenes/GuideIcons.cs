/*
 * Paints the guide buttons' icons in code, each from a test that says whether a point lies in the
 * shape.
 */
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>The guides' play and replay icons: white shapes the buttons tint.</summary>
internal static class GuideIcons
{
    private const int Size = 128;

    /// <summary>
    /// The half-height shrinks from about 0.7 at x = -0.5 to 0 at the tip, x = 0.7.
    /// </summary>
    public static Sprite Play { get; } = Shape("guide-play", static (x, y) => x >= -0.5f && x <= 0.7f && MathF.Abs(y) <= (0.7f - x) * 0.58f ? 1f : 0f);

    public static Sprite Replay { get; } = Shape("guide-replay", static (x, y) =>
    {
        float r = MathF.Sqrt(x * x + y * y);
        // The band runs from radius 0.48 to 0.76, less a 45 degree wedge.
        bool ring = MathF.Abs(r - 0.62f) <= 0.14f && !(x > 0f && y > 0f && y < x);
        bool head = x >= 0.35f && x <= 0.95f && y <= 0.1f && y >= -0.5f + MathF.Abs(x - 0.65f) * 1.2f;
        return ring || head ? 1f : 0f;
    });

    private static Sprite Shape(string name, Func<float, float, float> inside)
    {
        var texture = SpritePainter.Paint(name, Size, (px, py, size) => inside(px / size * 2f - 1f, py / size * 2f - 1f));
        return Sprite.FromTexture(name, texture);
    }
}

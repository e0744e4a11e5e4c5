using Engine.Rendering;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// One drawn icon per attack type, white on clear for tinting: one, two or three rockets for the elemental
/// attacks, one, two or three spinning blades for the disrupt attacks, and a spike strip for the lap trap.
/// </summary>
internal static class AttackIconPainter
{
    private const int Size = 128;

    // Painted once per process, on the first thread that asks: the race screen and the popup layer both show them.
    private static readonly Lazy<Sprite?[]> Painted = new(PaintAll);

    /// <summary>Indexed by attack type value; none for no attack. The sprites are shared; the array is the caller's own.</summary>
    public static Sprite?[] Paint() => [.. Painted.Value];

    private static Sprite?[] PaintAll() =>
    [
        null,
        Icon("attack-rocket-1", (x, y) => Rockets(x, y, 1)),
        Icon("attack-rocket-2", (x, y) => Rockets(x, y, 2)),
        Icon("attack-rocket-3", (x, y) => Rockets(x, y, 3)),
        Icon("attack-blade-1", (x, y) => Blades(x, y, 1)),
        Icon("attack-blade-2", (x, y) => Blades(x, y, 2)),
        Icon("attack-blade-3", (x, y) => Blades(x, y, 3)),
        Icon("attack-trap", Spikes),
    ];

    /// <summary>Distance to <paramref name="count"/> rockets side by side, each a body with a pointed nose and two fins.</summary>
    private static float Rockets(float x, float y, int count)
    {
        float scale = count == 1 ? 1f : count == 2 ? 0.72f : 0.58f;
        float spacing = 0.62f;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float cx = (i - (count - 1) / 2f) * spacing;
            float cy = count == 3 && i == 1 ? 0.15f : 0f;
            best = MathF.Min(best, Rocket((x - cx) / scale, (y - cy) / scale) * scale);
        }
        return best;
    }

    private static float Rocket(float x, float y)
    {
        float ax = MathF.Abs(x);
        float body = MathF.Max(ax - 0.2f, MathF.Abs(y + 0.05f) - 0.5f);
        // The nose narrows from the body's top to a point; the fins spread out at its foot.
        float nose = MathF.Max(MathF.Max(ax - 0.2f * (0.85f - y) / 0.4f, 0.45f - y), y - 0.85f);
        float fins = MathF.Max(MathF.Max(ax - (0.2f + 0.3f * (-0.25f - y) / 0.55f), y + 0.25f), -0.8f - y);
        return MathF.Min(MathF.Min(body, nose), fins);
    }

    /// <summary>Distance to <paramref name="count"/> four-pointed blades in a row.</summary>
    private static float Blades(float x, float y, int count)
    {
        float scale = count == 1 ? 1f : count == 2 ? 0.62f : 0.48f;
        float spacing = count == 2 ? 0.95f : 0.66f;
        float best = float.MaxValue;
        for (int i = 0; i < count; i++)
        {
            float cx = (i - (count - 1) / 2f) * spacing;
            best = MathF.Min(best, Blade((x - cx) / scale, y / scale) * scale);
        }
        return best;
    }

    private static float Blade(float x, float y)
    {
        float r = MathF.Sqrt(x * x + y * y);
        float angle = MathF.Atan2(y, x);
        // Four curved points around a hub with a hole.
        float edge = 0.32f + 0.55f * MathF.Pow(MathF.Abs(MathF.Cos(2f * (angle + 0.25f * r))), 6f);
        return MathF.Max(r - edge, 0.11f - r);
    }

    /// <summary>A strip with a row of spikes on it.</summary>
    private static float Spikes(float x, float y)
    {
        float strip = MathF.Max(MathF.Abs(x) - 0.9f, MathF.Abs(y + 0.45f) - 0.12f);
        float cell = (x + 0.9f) / 0.36f;
        float local = (cell - MathF.Floor(cell) - 0.5f) * 0.36f;
        float spike = MathF.Max(MathF.Max(MathF.Abs(local) - 0.16f * (0.55f - y) / 0.8f, -0.35f - y), y - 0.55f);
        spike = MathF.Max(spike, MathF.Abs(x) - 0.9f);
        return MathF.Min(strip, spike);
    }

    private static Sprite Icon(string name, Func<float, float, float> distance)
    {
        var texture = SpritePainter.Paint(name, Size, (px, py, size) =>
            SpritePainter.Coverage(distance(px / size * 2f - 1f, py / size * 2f - 1f) * Size / 2f));
        return Sprite.FromTexture(name, texture);
    }
}

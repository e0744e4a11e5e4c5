using System.Numerics;

namespace ModelMaker;

/// <summary>
/// The physical track to the scale of its model-target database (game/assets/ARTracking): a stadium 0.92 m by
/// 0.48 m outside to outside, centred on the origin on the ground, long along x. The track band runs from the
/// inner rail to the outer rail; the orange lane is the outer one, the blue lane the inner one. Positions along a
/// lane start in the middle of the front straight (z &lt; 0) and run towards +x, in the order of the outline file.
/// </summary>
internal static class TrackLayout
{
    public const float Length = 0.92f;
    public const float Width = 0.48f;
    public const float OuterRadius = Width / 2f;
    public const float StraightHalf = Length / 2f - OuterRadius;
    public const float InnerRadius = 0.10f;
    public const float OrangeLaneRadius = 0.205f;
    public const float BlueLaneRadius = 0.135f;
    public const float DividerRadius = 0.17f;
    public const float RailHeight = 0.012f;
    public const float SurfaceHeight = 0.004f;

    /// <summary>The point at <paramref name="t"/> (0..1) around the stadium of radius <paramref name="radius"/>, and the direction of travel there.</summary>
    public static (Vector2 Point, Vector2 Direction) At(float radius, float t)
    {
        float straight = 2f * StraightHalf, arc = MathF.PI * radius;
        float total = 2f * straight + 2f * arc;
        float s = (t - MathF.Floor(t)) * total;
        // Front straight, second half: from x = 0 to the right end.
        if (s < StraightHalf) return (new Vector2(s, -radius), Vector2.UnitX);
        s -= StraightHalf;
        if (s < arc)
        {
            float a = -MathF.PI / 2f + s / radius;
            return (new Vector2(StraightHalf + radius * MathF.Cos(a), radius * MathF.Sin(a)), new Vector2(-MathF.Sin(a), MathF.Cos(a)));
        }
        s -= arc;
        if (s < straight) return (new Vector2(StraightHalf - s, radius), -Vector2.UnitX);
        s -= straight;
        if (s < arc)
        {
            float a = MathF.PI / 2f + s / radius;
            return (new Vector2(-StraightHalf + radius * MathF.Cos(a), radius * MathF.Sin(a)), new Vector2(-MathF.Sin(a), MathF.Cos(a)));
        }
        s -= arc;
        return (new Vector2(-StraightHalf + s, -radius), Vector2.UnitX);
    }

    /// <summary>A closed outline of the stadium of that radius, <paramref name="count"/> points evenly spaced.</summary>
    public static List<Vector2> Outline(float radius, int count)
    {
        var points = new List<Vector2>(count);
        for (int i = 0; i < count; i++) points.Add(At(radius, (float)i / count).Point);
        return points;
    }

    /// <summary>The yaw in degrees (clockwise seen from above) of something facing along <paramref name="direction"/>.</summary>
    public static float Yaw(Vector2 direction) => MathF.Atan2(direction.X, direction.Y) * 180f / MathF.PI;
}

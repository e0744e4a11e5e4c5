namespace Engine.Tests.Rendering;

/// <summary>Colours equal to within one step of an 8-bit channel.</summary>
internal sealed class ColorComparer : IEqualityComparer<Color>
{
    private const float Tolerance = 1f / 255f + 1e-3f;

    public bool Equals(Color a, Color b) =>
        MathF.Abs(a.r - b.r) <= Tolerance && MathF.Abs(a.g - b.g) <= Tolerance && MathF.Abs(a.b - b.b) <= Tolerance && MathF.Abs(a.a - b.a) <= Tolerance;

    public int GetHashCode(Color obj) => 0;
}

namespace Engine;

/// <summary>
/// The shared race generator. Both phones seed it with the same value through <see cref="InitState"/> and then
/// draw from it in the same order, so their draws agree; until then it is seeded from the clock.
/// Draws that must not shift that shared sequence (particles, jitter, colours) go to <see cref="Cosmetic"/>.
/// </summary>
public static class EngineRandom
{
    private static readonly RandomGenerator Shared = new(ClockSeed());

    /// <summary>A separate generator for purely visual randomness; clock-seeded.</summary>
    public static RandomGenerator Cosmetic { get; } = new(ClockSeed() ^ 0x2C1B3C6D);

    public static void InitState(int seed) => Shared.InitState(seed);

    public static uint Next() => Shared.Next();

    public static float Value => Shared.Value;

    public static int Range(int min, int maxExclusive) => Shared.Range(min, maxExclusive);

    public static float Range(float min, float maxInclusive) => Shared.Range(min, maxInclusive);

    public static Vector3 InsideUnitSphere => Shared.InsideUnitSphere;

    public static Vector3 OnUnitSphere => Shared.OnUnitSphere;

    public static Vector2 InsideUnitCircle => Shared.InsideUnitCircle;

    public static Quaternion RotationUniform => Shared.RotationUniform;

    public static Color ColorHSV(float hueMin = 0f, float hueMax = 1f, float saturationMin = 0f, float saturationMax = 1f,
        float valueMin = 0f, float valueMax = 1f, float alphaMin = 1f, float alphaMax = 1f) =>
        Shared.ColorHSV(hueMin, hueMax, saturationMin, saturationMax, valueMin, valueMax, alphaMin, alphaMax);

    private static int ClockSeed() => unchecked((int)DateTime.UtcNow.Ticks ^ Environment.TickCount);
}

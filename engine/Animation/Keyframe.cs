namespace Engine;

/// <summary>
/// A key of an <see cref="AnimationCurve"/>: a value at a time with the slopes on either side. An infinite out
/// tangent (or an infinite in tangent on the next key) holds the value constant until the next key.
/// </summary>
public readonly record struct Keyframe(float Time, float Value, float InTangent, float OutTangent)
{
    public Keyframe(float time, float value)
        : this(time, value, 0f, 0f)
    {
    }

    /// <summary>A key whose value holds until the next key.</summary>
    public static Keyframe Step(float time, float value) => new(time, value, float.PositiveInfinity, float.PositiveInfinity);
}

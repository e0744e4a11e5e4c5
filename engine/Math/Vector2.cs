/*
 * Provides two-component float vector arithmetic for the engine. Static methods and operators
 * return new values, while the instance Normalize, Set and Scale and the indexer setter change the
 * vector they are called on. Length-based methods build on SqrMagnitude or Magnitude, and those
 * that divide by a length first deal with the zero case. The limits for normalising and for
 * approximate equality are shared with Vector3, so changing them there changes behaviour here too.
 * The == operator is tolerant, whereas Equals and GetHashCode work on exact components.
 */
using System.Globalization;

namespace Engine;

/// <summary>A 2D point or direction (X right, Y up). <c>==</c> is true within a squared distance of 1e-10.</summary>
public struct Vector2 : IEquatable<Vector2>, IFormattable
{
    public float x;
    public float y;

    public Vector2(float x, float y)
    {
        this.x = x;
        this.y = y;
    }

    public static Vector2 Zero => new(0f, 0f);
    public static Vector2 One => new(1f, 1f);
    public static Vector2 Up => new(0f, 1f);
    public static Vector2 Down => new(0f, -1f);
    public static Vector2 Left => new(-1f, 0f);
    public static Vector2 Right => new(1f, 0f);
    /// <summary>
    /// Useful as the starting value of a running Min, since any finite component replaces it;
    /// NegativeInfinity does the same for Max.
    /// </summary>
    public static Vector2 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity);
    public static Vector2 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            _ => throw new IndexOutOfRangeException("Vector2 index must be 0 or 1."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                default: throw new IndexOutOfRangeException("Vector2 index must be 0 or 1.");
            }
        }
    }

    public readonly Vector2 Normalized => Normalize(this);

    public readonly float Magnitude() => MathF.Sqrt(x * x + y * y);

    public readonly float SqrMagnitude() => x * x + y * y;

    /// <summary>
    /// Overwrites this vector; the Normalized property returns the result and leaves the vector
    /// alone.
    /// </summary>
    public void Normalize() => this = Normalize(this);

    public void Set(float newX, float newY)
    {
        x = newX;
        y = newY;
    }

    public void Scale(Vector2 scale)
    {
        x *= scale.x;
        y *= scale.y;
    }

    public static float Magnitude(Vector2 v) => MathF.Sqrt(v.x * v.x + v.y * v.y);

    public static float SqrMagnitude(Vector2 v) => v.x * v.x + v.y * v.y;

    public static Vector2 Normalize(Vector2 v)
    {
        float mag = Magnitude(v);
        // A vector at or below the threshold becomes Zero instead of being divided by a tiny
        // length, so callers must not assume the result has length 1.
        return mag > Vector3.NormalizeThreshold ? v / mag : Zero;
    }

    public static float Dot(Vector2 a, Vector2 b) => a.x * b.x + a.y * b.y;

    public static float Distance(Vector2 a, Vector2 b) => Magnitude(a - b);

    public static Vector2 Scale(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);

    public static Vector2 Min(Vector2 a, Vector2 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y));

    public static Vector2 Max(Vector2 a, Vector2 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y));

    public static Vector2 Lerp(Vector2 a, Vector2 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates along the line: from 0 to 10, t 1.5 gives 15.
    /// </summary>
    public static Vector2 LerpUnclamped(Vector2 a, Vector2 b, float t) => new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t);

    public static Vector2 MoveTowards(Vector2 current, Vector2 target, float maxDistanceDelta)
    {
        Vector2 d = target - current;
        float sq = SqrMagnitude(d);
        // The zero test prevents a division by zero below. Comparing squares avoids a square root
        // when the target is within reach, and returning target itself lands on it exactly,
        // without overshoot. A negative delta skips the reach test and moves away from the target.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        // From (0, 0) to (3, 4) with a delta of 2, the distance is 5 and the step is (1.2, 1.6).
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is zero.</summary>
    public static float Angle(Vector2 from, Vector2 to)
    {
        // One square root of the product gives both lengths multiplied together, the divisor that
        // turns the dot product into a cosine.
        float denominator = MathF.Sqrt(SqrMagnitude(from) * SqrMagnitude(to));
        if (denominator < 1e-15f) return 0f;
        // Rounding can push the cosine of nearly parallel vectors just past 1 or -1, where Acos
        // would return NaN, hence the clamp.
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, positive for a counter-clockwise turn (X towards Y).</summary>
    public static float SignedAngle(Vector2 from, Vector2 to) =>
        Angle(from, to) * Mathf.Sign(from.x * to.y - from.y * to.x);

    /// <summary><paramref name="v"/> turned 90 degrees counter-clockwise.</summary>
    public static Vector2 Perpendicular(Vector2 v) => new(-v.y, v.x);

    /// <summary>
    /// The normal must have unit length, as it is not normalised here. Direction (1, -1) against
    /// normal (0, 1) has dot -1 and reflects to (1, 1).
    /// </summary>
    public static Vector2 Reflect(Vector2 direction, Vector2 normal) => direction - 2f * Dot(normal, direction) * normal;

    public static Vector2 ClampMagnitude(Vector2 v, float maxLength)
    {
        float sq = SqrMagnitude(v);
        // The division only runs when sq exceeds a square, so sq is above zero there. Vectors
        // already within the limit come back unchanged; (3, 4) limited to 2 becomes (1.2, 1.6).
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static Vector2 operator +(Vector2 a, Vector2 b) => new(a.x + b.x, a.y + b.y);
    public static Vector2 operator -(Vector2 a, Vector2 b) => new(a.x - b.x, a.y - b.y);
    public static Vector2 operator -(Vector2 a) => new(-a.x, -a.y);
    public static Vector2 operator *(Vector2 a, Vector2 b) => new(a.x * b.x, a.y * b.y);
    public static Vector2 operator /(Vector2 a, Vector2 b) => new(a.x / b.x, a.y / b.y);
    public static Vector2 operator *(Vector2 a, float d) => new(a.x * d, a.y * d);
    public static Vector2 operator *(float d, Vector2 a) => new(a.x * d, a.y * d);
    public static Vector2 operator /(Vector2 a, float d) => new(a.x / d, a.y / d);

    /// <summary>
    /// Being tolerant, this is not transitive: a can equal b and b equal c while a differs from c.
    /// </summary>
    public static bool operator ==(Vector2 a, Vector2 b) => SqrMagnitude(a - b) < Vector3.EqualitySqrThreshold;
    public static bool operator !=(Vector2 a, Vector2 b) => !(a == b);

    /// <summary>
    /// Exact comparison, unlike ==, so that equal vectors share a hash code and work as dictionary
    /// keys. A NaN component equals another NaN here.
    /// </summary>
    public readonly bool Equals(Vector2 other) => x.Equals(other.x) && y.Equals(other.y);

    public override readonly bool Equals(object? obj) => obj is Vector2 other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider = null)
    {
        // A null provider means the invariant culture, not the current one, so the decimal
        // separator does not vary by machine.
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)})";
    }
}

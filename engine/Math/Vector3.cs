/*
 * Holds three floats as a mutable value type and supplies the arithmetic, length, interpolation,
 * angle and projection maths on them. Set, Scale, Normalize and the index setter change the
 * instance they are called on, while the static methods and operators return new values. Lerp and
 * Slerp clamp t and hand over to their unclamped versions, and Slerp makes its turn through
 * Quaternion. Near-zero lengths are caught before the divisions in Normalize, Slerp, Angle and the
 * projections, which then return a fallback.
 */
using System.Globalization;

namespace Engine;

/// <summary>
/// A point or direction in the left-handed, Y-up world (X right, Z forward). <c>==</c> is true within a squared
/// distance of 1e-10; <see cref="Equals(Vector3)"/> is exact.
/// </summary>
public struct Vector3 : IEquatable<Vector3>, IFormattable
{
    /// <summary>Below this length a vector normalises to zero.</summary>
    public const float NormalizeThreshold = 1e-5f;

    /// <summary>
    /// Compared with a squared distance, so it stands for a distance of 1e-5. Vector4 uses the same
    /// constant for its own ==.
    /// </summary>
    internal const float EqualitySqrThreshold = 1e-10f;

    public float x;
    public float y;
    public float z;

    public Vector3(float x, float y, float z)
    {
        this.x = x;
        this.y = y;
        this.z = z;
    }

    public Vector3(float x, float y)
    {
        this.x = x;
        this.y = y;
        z = 0f;
    }

    public static Vector3 Zero => new(0f, 0f, 0f);
    public static Vector3 One => new(1f, 1f, 1f);
    public static Vector3 Up => new(0f, 1f, 0f);
    public static Vector3 Down => new(0f, -1f, 0f);
    public static Vector3 Left => new(-1f, 0f, 0f);
    public static Vector3 Right => new(1f, 0f, 0f);
    public static Vector3 Forward => new(0f, 0f, 1f);
    public static Vector3 Back => new(0f, 0f, -1f);
    public static Vector3 PositiveInfinity => new(float.PositiveInfinity, float.PositiveInfinity, float.PositiveInfinity);
    public static Vector3 NegativeInfinity => new(float.NegativeInfinity, float.NegativeInfinity, float.NegativeInfinity);

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => x,
            1 => y,
            2 => z,
            _ => throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2."),
        };
        set
        {
            switch (index)
            {
                case 0: x = value; break;
                case 1: y = value; break;
                case 2: z = value; break;
                default: throw new IndexOutOfRangeException("Vector3 index must be 0, 1 or 2.");
            }
        }
    }

    /// <summary>This vector with length 1, or zero when shorter than <see cref="NormalizeThreshold"/>.</summary>
    public readonly Vector3 Normalized => Normalize(this);

    public readonly float Magnitude() => MathF.Sqrt(x * x + y * y + z * z);

    public readonly float SqrMagnitude() => x * x + y * y + z * z;

    /// <summary>Normalises in place.</summary>
    public void Normalize() => this = Normalize(this);

    public void Set(float newX, float newY, float newZ)
    {
        x = newX;
        y = newY;
        z = newZ;
    }

    /// <summary>Multiplies in place, component by component.</summary>
    public void Scale(Vector3 scale)
    {
        x *= scale.x;
        y *= scale.y;
        z *= scale.z;
    }

    public static float Magnitude(Vector3 v) => MathF.Sqrt(v.x * v.x + v.y * v.y + v.z * v.z);

    public static float SqrMagnitude(Vector3 v) => v.x * v.x + v.y * v.y + v.z * v.z;

    /// <summary>
    /// The length must be strictly above the threshold; a NaN length fails that comparison too and
    /// gives Zero. For (3, 0, 4) the length is 5 and the result (0.6, 0, 0.8).
    /// </summary>
    public static Vector3 Normalize(Vector3 v)
    {
        float mag = Magnitude(v);
        return mag > NormalizeThreshold ? v / mag : Zero;
    }

    public static float Dot(Vector3 a, Vector3 b) => a.x * b.x + a.y * b.y + a.z * b.z;

    /// <summary>Cross product; in this left-handed frame Cross(Up, Forward) is Right.</summary>
    public static Vector3 Cross(Vector3 a, Vector3 b) =>
        new(a.y * b.z - a.z * b.y, a.z * b.x - a.x * b.z, a.x * b.y - a.y * b.x);

    public static float Distance(Vector3 a, Vector3 b) => Magnitude(a - b);

    public static Vector3 Scale(Vector3 a, Vector3 b) => new(a.x * b.x, a.y * b.y, a.z * b.z);

    public static Vector3 Min(Vector3 a, Vector3 b) => new(MathF.Min(a.x, b.x), MathF.Min(a.y, b.y), MathF.Min(a.z, b.z));

    public static Vector3 Max(Vector3 a, Vector3 b) => new(MathF.Max(a.x, b.x), MathF.Max(a.y, b.y), MathF.Max(a.z, b.z));

    public static Vector3 Lerp(Vector3 a, Vector3 b, float t) => LerpUnclamped(a, b, Mathf.Clamp01(t));

    /// <summary>
    /// A t outside 0..1 extrapolates along the line: from x = 2 to x = 6, t = 1.5 gives 8.
    /// </summary>
    public static Vector3 LerpUnclamped(Vector3 a, Vector3 b, float t) =>
        new(a.x + (b.x - a.x) * t, a.y + (b.y - a.y) * t, a.z + (b.z - a.z) * t);

    public static Vector3 MoveTowards(Vector3 current, Vector3 target, float maxDistanceDelta)
    {
        Vector3 d = target - current;
        float sq = SqrMagnitude(d);
        // Landing on the target when the step covers the distance prevents overshoot, and the zero
        // test keeps the division below defined. The sign is checked first because squaring loses
        // it: a step of -5 at distance 3 would otherwise count as arrival instead of moving away.
        if (sq == 0f || (maxDistanceDelta >= 0f && sq <= maxDistanceDelta * maxDistanceDelta)) return target;
        // Unit direction times step: from zero towards (3, 0, 4) with a step of 2 this gives (1.2,
        // 0, 1.6).
        return current + d / MathF.Sqrt(sq) * maxDistanceDelta;
    }

    /// <summary>Spherical interpolation: the direction turns from a to b while the length goes linearly.</summary>
    public static Vector3 Slerp(Vector3 a, Vector3 b, float t) => SlerpUnclamped(a, b, Mathf.Clamp01(t));

    public static Vector3 SlerpUnclamped(Vector3 a, Vector3 b, float t)
    {
        float magA = Magnitude(a);
        float magB = Magnitude(b);
        // A near-zero vector has no usable direction to turn from or to, so the blend is linear.
        if (magA < NormalizeThreshold || magB < NormalizeThreshold) return LerpUnclamped(a, b, t);
        Vector3 dirA = a / magA;
        Vector3 dirB = b / magB;
        // Rounding can push the dot product of two unit vectors slightly past 1, where Acos
        // returns NaN.
        float dot = Mathf.Clamp(Dot(dirA, dirB), -1f, 1f);
        float length = Mathf.LerpUnclamped(magA, magB, t);
        // Almost parallel directions have a cross product too short to give a reliable axis. A
        // normalised linear blend is practically the same over so small an angle.
        if (dot > 0.99999f) return LerpUnclamped(dirA, dirB, t).Normalized * length;
        Vector3 axis;
        if (dot < -0.99999f)
        {
            // Opposite directions leave the turning plane open, so a perpendicular axis is picked.
            // Crossing with Right fails when dirA lies near the X axis, hence the switch to Up
            // there.
            axis = Cross(dirA, MathF.Abs(dirA.x) < 0.9f ? Right : Up).Normalized;
        }
        else
        {
            axis = Cross(dirA, dirB).Normalized;
        }
        // Only the share t of the full angle is turned, in degrees for AngleAxis. From (2, 0, 0)
        // to (0, 0, 4) at t = 0.5 the turn is 45 degrees and the length 3.
        float angle = MathF.Acos(dot) * t * Mathf.Rad2Deg;
        return Quaternion.AngleAxis(angle, axis) * dirA * length;
    }

    /// <summary>Unsigned angle in degrees, 0..180; 0 when either vector is zero.</summary>
    public static float Angle(Vector3 from, Vector3 to)
    {
        // The root of the multiplied squares equals the product of both lengths, so one square
        // root serves for two.
        float denominator = MathF.Sqrt(SqrMagnitude(from) * SqrMagnitude(to));
        // The limit applies to the product of the lengths, so two tiny non-zero vectors, say 1e-8
        // long each, also give 0.
        if (denominator < 1e-15f) return 0f;
        float dot = Mathf.Clamp(Dot(from, to) / denominator, -1f, 1f);
        return MathF.Acos(dot) * Mathf.Rad2Deg;
    }

    /// <summary>Angle in degrees, negative when the turn from <paramref name="from"/> to <paramref name="to"/> is against <paramref name="axis"/>.</summary>
    public static float SignedAngle(Vector3 from, Vector3 to, Vector3 axis) =>
        Angle(from, to) * Mathf.Sign(Dot(axis, Cross(from, to)));

    /// <summary>
    /// Dividing by the squared length means onNormal need not be a unit vector: (3, 4, 0) onto (2,
    /// 0, 0) is 6 / 4 = 1.5 times it, or (3, 0, 0).
    /// </summary>
    public static Vector3 Project(Vector3 vector, Vector3 onNormal)
    {
        float sq = SqrMagnitude(onNormal);
        if (sq < Mathf.Epsilon) return Zero;
        return onNormal * (Dot(vector, onNormal) / sq);
    }

    public static Vector3 ProjectOnPlane(Vector3 vector, Vector3 planeNormal)
    {
        float sq = SqrMagnitude(planeNormal);
        // Without a usable normal there is no component to remove, so the input comes back
        // unchanged, where Project returns Zero.
        if (sq < Mathf.Epsilon) return vector;
        return vector - planeNormal * (Dot(vector, planeNormal) / sq);
    }

    /// <summary>
    /// The normal must have length 1, as it is not normalised here. With Up, (1, -1, 0) has a dot
    /// product of -1 and becomes (1, 1, 0).
    /// </summary>
    public static Vector3 Reflect(Vector3 direction, Vector3 normal) => direction - 2f * Dot(normal, direction) * normal;

    public static Vector3 ClampMagnitude(Vector3 v, float maxLength)
    {
        float sq = SqrMagnitude(v);
        // Comparing squares leaves the square root to vectors that really need shortening.
        return sq > maxLength * maxLength ? v / MathF.Sqrt(sq) * maxLength : v;
    }

    public static Vector3 operator +(Vector3 a, Vector3 b) => new(a.x + b.x, a.y + b.y, a.z + b.z);
    public static Vector3 operator -(Vector3 a, Vector3 b) => new(a.x - b.x, a.y - b.y, a.z - b.z);
    public static Vector3 operator -(Vector3 a) => new(-a.x, -a.y, -a.z);
    public static Vector3 operator *(Vector3 a, float d) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator *(float d, Vector3 a) => new(a.x * d, a.y * d, a.z * d);
    public static Vector3 operator /(Vector3 a, float d) => new(a.x / d, a.y / d, a.z / d);

    public static bool operator ==(Vector3 a, Vector3 b) => SqrMagnitude(a - b) < EqualitySqrThreshold;
    public static bool operator !=(Vector3 a, Vector3 b) => !(a == b);

    public static implicit operator Vector3(Vector2 v) => new(v.x, v.y, 0f);
    public static implicit operator Vector2(Vector3 v) => new(v.x, v.y);

    /// <summary>
    /// float.Equals also treats NaN as equal to NaN, which the subtraction in == does not.
    /// </summary>
    public readonly bool Equals(Vector3 other) => x.Equals(other.x) && y.Equals(other.y) && z.Equals(other.z);

    public override readonly bool Equals(object? obj) => obj is Vector3 other && Equals(other);

    /// <summary>
    /// Hashes the exact components, in step with Equals and not with ==: two vectors that are ==
    /// may have different hashes.
    /// </summary>
    public override readonly int GetHashCode() => HashCode.Combine(x, y, z);

    public override readonly string ToString() => ToString("F2", CultureInfo.InvariantCulture);

    public readonly string ToString(string? format, IFormatProvider? formatProvider = null)
    {
        // A null provider would make float.ToString follow the current culture, so the invariant
        // one is put in to keep the decimal point a dot.
        formatProvider ??= CultureInfo.InvariantCulture;
        return $"({x.ToString(format, formatProvider)}, {y.ToString(format, formatProvider)}, {z.ToString(format, formatProvider)})";
    }
}

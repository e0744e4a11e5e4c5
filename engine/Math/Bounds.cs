/*
 * Stores a box as centre and half size, and derives Size, Min and Max from those two fields on
 * each read. Changes to a corner, and growth to hold a point or another box, go through SetMinMax,
 * which turns two corners back into centre and extents. The containment and overlap tests compare
 * corners axis by axis.
 */
using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned box given by its centre and half size (extents).</summary>
public struct Bounds : IEquatable<Bounds>
{
    private Vector3 _center;
    private Vector3 _extents;

    public Bounds(Vector3 center, Vector3 size)
    {
        _center = center;
        _extents = size * 0.5f;
    }

    public Vector3 Center
    {
        readonly get => _center;
        set => _center = value;
    }

    /// <summary>Half of <see cref="Size"/>.</summary>
    public Vector3 Extents
    {
        readonly get => _extents;
        set => _extents = value;
    }

    public Vector3 Size
    {
        readonly get => _extents * 2f;
        set => _extents = value * 0.5f;
    }

    /// <summary>
    /// Setting one corner keeps the opposite one, so centre and extents both change. A box from -1
    /// to 1 given a Min of -3 gets extents 2 and centre -1, and Max stays 1.
    /// </summary>
    public Vector3 Min
    {
        readonly get => _center - _extents;
        set => SetMinMax(value, Max);
    }

    public Vector3 Max
    {
        readonly get => _center + _extents;
        set => SetMinMax(Min, value);
    }

    /// <summary>
    /// The corners are not sorted. A min above max on some axis gives a negative extent there, and
    /// Contains is then false for every point.
    /// </summary>
    public void SetMinMax(Vector3 min, Vector3 max)
    {
        _extents = (max - min) * 0.5f;
        _center = min + _extents;
    }

    /// <summary>Grows the box just enough to hold <paramref name="point"/>.</summary>
    public void Encapsulate(Vector3 point) => SetMinMax(Vector3.Min(Min, point), Vector3.Max(Max, point));

    /// <summary>
    /// Two opposite corners are enough, because both boxes are axis-aligned. A default Bounds is a
    /// zero-size box at the origin, so growing one keeps the origin inside.
    /// </summary>
    public void Encapsulate(Bounds bounds)
    {
        Encapsulate(bounds.Min);
        Encapsulate(bounds.Max);
    }

    /// <summary>Grows the size by <paramref name="amount"/> on every axis.</summary>
    public void Expand(float amount) => _extents += new Vector3(amount, amount, amount) * 0.5f;

    /// <summary>
    /// The amount is added to the full size, so each face moves by half of it: size 4 expanded by 1
    /// becomes 5, with extents 2.5. Negative amounts shrink the box.
    /// </summary>
    public void Expand(Vector3 amount) => _extents += amount * 0.5f;

    /// <summary>Inside or on the surface.</summary>
    public readonly bool Contains(Vector3 point)
    {
        Vector3 min = Min, max = Max;
        return point.x >= min.x && point.x <= max.x && point.y >= min.y && point.y <= max.y && point.z >= min.z && point.z <= max.z;
    }

    /// <summary>
    /// Boxes overlap only if their ranges overlap on all three axes; ranges that merely touch
    /// count.
    /// </summary>
    public readonly bool Intersects(Bounds other)
    {
        Vector3 min = Min, max = Max, oMin = other.Min, oMax = other.Max;
        return min.x <= oMax.x && max.x >= oMin.x && min.y <= oMax.y && max.y >= oMin.y && min.z <= oMax.z && max.z >= oMin.z;
    }

    public static bool operator ==(Bounds a, Bounds b) => a._center == b._center && a._extents == b._extents;
    public static bool operator !=(Bounds a, Bounds b) => !(a == b);

    public readonly bool Equals(Bounds other) => _center.Equals(other._center) && _extents.Equals(other._extents);

    public override readonly bool Equals(object? obj) => obj is Bounds other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(_center, _extents);

    public override readonly string ToString() =>
        $"Center: {_center.ToString("F2", CultureInfo.InvariantCulture)}, Extents: {_extents.ToString("F2", CultureInfo.InvariantCulture)}";
}

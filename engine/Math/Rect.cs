/*
 * Describes a rectangle by one corner plus a signed size and derives its edges, centre and tests
 * from those four floats. The edge getters sort the two ends of each axis, so Contains and
 * Overlaps, which read only the edges, also work when width or height is negative. The setters
 * write back to the stored corner and size, so changing one property changes what the others
 * return. Equality compares the stored fields, not the area covered.
 */
using System.Globalization;

namespace Engine;

/// <summary>An axis-aligned rectangle: corner (x, y) and size. A negative size is allowed (an inverted rectangle).</summary>
public struct Rect : IEquatable<Rect>
{
    public float x;
    public float y;
    public float width;
    public float height;

    public Rect(float x, float y, float width, float height)
    {
        this.x = x;
        this.y = y;
        this.width = width;
        this.height = height;
    }

    public Rect(Vector2 position, Vector2 size)
        : this(position.x, position.y, size.x, size.y)
    {
    }

    public static Rect Zero => new(0f, 0f, 0f, 0f);

    /// <summary>
    /// The arguments are not sorted: xMin 5 with xMax 2 stores x 5 and width -3, and the edge
    /// getters then report 2 and 5.
    /// </summary>
    public static Rect MinMaxRect(float xMin, float yMin, float xMax, float yMax) => new(xMin, yMin, xMax - xMin, yMax - yMin);

    public Vector2 Position
    {
        readonly get => new(x, y);
        set
        {
            x = value.x;
            y = value.y;
        }
    }

    public Vector2 Size
    {
        readonly get => new(width, height);
        set
        {
            width = value.x;
            height = value.y;
        }
    }

    /// <summary>Moving the centre keeps the size.</summary>
    public Vector2 Center
    {
        readonly get => new(x + width * 0.5f, y + height * 0.5f);
        set
        {
            x = value.x - width * 0.5f;
            y = value.y - height * 0.5f;
        }
    }

    /// <summary>Setting an edge keeps the opposite edge where it is.</summary>
    public float XMin
    {
        // Taking the smaller end handles a negative width: x 5 and width -3 give 2 here and 5 from
        // XMax.
        readonly get => MathF.Min(x, x + width);
        set
        {
            // Read the far edge before x changes, because XMax is computed from x. With x 2 and
            // width 3, setting 4 keeps the far edge at 5 and leaves width 1.
            float xMax = XMax;
            x = value;
            width = xMax - value;
        }
    }

    public float YMin
    {
        readonly get => MathF.Min(y, y + height);
        set
        {
            // As in XMin, the far edge must be captured before y is overwritten.
            float yMax = YMax;
            y = value;
            height = yMax - value;
        }
    }

    public float XMax
    {
        readonly get => MathF.Max(x, x + width);
        set => width = value - x;
    }

    public float YMax
    {
        readonly get => MathF.Max(y, y + height);
        set => height = value - y;
    }

    public Vector2 Min
    {
        readonly get => new(XMin, YMin);
        set
        {
            XMin = value.x;
            YMin = value.y;
        }
    }

    public Vector2 Max
    {
        readonly get => new(XMax, YMax);
        set
        {
            XMax = value.x;
            YMax = value.y;
        }
    }

    /// <summary>Inside or on the lower edges, outside on the upper edges.</summary>
    public readonly bool Contains(Vector2 point) =>
        point.x >= XMin && point.x < XMax && point.y >= YMin && point.y < YMax;

    /// <summary>
    /// Drops z, so the test is made in the XY plane only.
    /// </summary>
    public readonly bool Contains(Vector3 point) => Contains(new Vector2(point.x, point.y));

    /// <summary>True when the two rectangles share some area (touching edges do not count).</summary>
    public readonly bool Overlaps(Rect other) =>
        other.XMax > XMin && other.XMin < XMax && other.YMax > YMin && other.YMin < YMax;

    public static bool operator ==(Rect a, Rect b) => a.Equals(b);
    public static bool operator !=(Rect a, Rect b) => !a.Equals(b);

    /// <summary>
    /// Exact, field by field: (0, 0, 2, 2) and (2, 2, -2, -2) cover the same area but are not
    /// equal.
    /// </summary>
    public readonly bool Equals(Rect other) =>
        x.Equals(other.x) && y.Equals(other.y) && width.Equals(other.width) && height.Equals(other.height);

    public override readonly bool Equals(object? obj) => obj is Rect other && Equals(other);

    public override readonly int GetHashCode() => HashCode.Combine(x, y, width, height);

    public override readonly string ToString() => string.Create(CultureInfo.InvariantCulture,
        $"(x:{x:F2}, y:{y:F2}, width:{width:F2}, height:{height:F2})");
}

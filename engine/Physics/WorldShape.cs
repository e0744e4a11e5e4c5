/*
 * Carries one of three shapes in a single value, with Kind telling which group of fields has
 * meaning. The static factories fill the group for their kind and leave the other numbers at zero,
 * and the capsule and box factories set empty mesh arrays rather than null. Bounds switches on
 * Kind to turn the matching group into a world axis-aligned box.
 */
namespace Engine;

/// <summary>A collider's shape in world space for one physics step.</summary>
internal readonly struct WorldShape
{
    public ShapeKind Kind { get; private init; }

    // Capsule: the core segment and its radius.
    public Vector3 A { get; private init; }

    public Vector3 B { get; private init; }

    public float Radius { get; private init; }

    // Box: centre, unit axes and half extents along them.
    public Vector3 Center { get; private init; }

    public Vector3 AxisX { get; private init; }

    public Vector3 AxisY { get; private init; }

    public Vector3 AxisZ { get; private init; }

    public Vector3 Half { get; private init; }

    // Mesh: world vertices and triangle indices.
    public Vector3[] Vertices { get; private init; }

    public int[] Triangles { get; private init; }

    public static WorldShape Capsule(Vector3 a, Vector3 b, float radius) =>
        new() { Kind = ShapeKind.Capsule, A = a, B = b, Radius = radius, Vertices = Array.Empty<Vector3>(), Triangles = Array.Empty<int>() };

    public static WorldShape Box(Vector3 center, Vector3 x, Vector3 y, Vector3 z, Vector3 half) =>
        new()
        {
            Kind = ShapeKind.Box, Center = center, AxisX = x, AxisY = y, AxisZ = z, Half = half,
            Vertices = Array.Empty<Vector3>(), Triangles = Array.Empty<int>(),
        };

    /// <summary>
    /// Keeps references to the given arrays, so later writes to them change this shape too.
    /// </summary>
    public static WorldShape Mesh(Vector3[] vertices, int[] triangles) =>
        new() { Kind = ShapeKind.Mesh, Vertices = vertices, Triangles = triangles };

    public Vector3 Axis(int i) => i switch { 0 => AxisX, 1 => AxisY, _ => AxisZ };

    public Bounds Bounds()
    {
        var b = new Bounds();
        switch (Kind)
        {
            case ShapeKind.Capsule:
                var r = new Vector3(Radius, Radius, Radius);
                b.SetMinMax(Vector3.Min(A, B) - r, Vector3.Max(A, B) + r);
                break;
            case ShapeKind.Box:
                // Each world extent sums the half extents weighted by the absolute axis
                // components. With Half (2, 1, 1) turned 45° about z, x gets 0.707 * 2 + 0.707 *
                // 1, about 2.12.
                var e = new Vector3(
                    MathF.Abs(AxisX.x) * Half.x + MathF.Abs(AxisY.x) * Half.y + MathF.Abs(AxisZ.x) * Half.z,
                    MathF.Abs(AxisX.y) * Half.x + MathF.Abs(AxisY.y) * Half.y + MathF.Abs(AxisZ.y) * Half.z,
                    MathF.Abs(AxisX.z) * Half.x + MathF.Abs(AxisY.z) * Half.y + MathF.Abs(AxisZ.z) * Half.z);
                b.SetMinMax(Center - e, Center + e);
                break;
            default:
                // With no vertices there is nothing to measure, so the default Bounds is returned.
                if (Vertices.Length == 0) return b;
                // Starting from a vertex rather than zero keeps the world origin out of the box.
                var min = Vertices[0];
                var max = Vertices[0];
                foreach (var v in Vertices)
                {
                    min = Vector3.Min(min, v);
                    max = Vector3.Max(max, v);
                }
                b.SetMinMax(min, max);
                break;
        }
        return b;
    }
}

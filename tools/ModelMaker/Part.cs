using System.Numerics;

namespace ModelMaker;

/// <summary>
/// Triangles under one material, built in the game's frame: x right, y up, z forward (left-handed), a front
/// face winding clockwise seen from the front. The writer turns them into glTF's right-handed frame.
/// </summary>
internal sealed class Part
{
    public Part(string material) => Material = material;

    public string Material { get; }

    public List<Vector3> Positions { get; } = new();

    public List<Vector3> Normals { get; } = new();

    public List<int> Indices { get; } = new();

    /// <summary>Texture coordinates in the game's convention (v = 0 at the bottom of the image), one per position, or none.</summary>
    public List<Vector2> Uvs { get; } = new();

    /// <summary>
    /// Boxes whose faces are laid out side by side in the unit square of texture space, none overlapping, at one
    /// texel density, with <paramref name="gutter"/> of empty space around each face, so that every surface point
    /// has a texel of its own (a paint mask over the part needs that).
    /// </summary>
    public void AtlasBoxes(IReadOnlyList<(Vector3 Min, Vector3 Max)> boxes, float gutter)
    {
        int firstQuad = Positions.Count / 4;
        foreach (var (min, max) in boxes) Box(min, max);
        var faces = new List<(int Quad, float Width, float Height)>();
        for (int q = firstQuad; q < Positions.Count / 4; q++)
        {
            Vector3 a = Positions[q * 4], b = Positions[q * 4 + 1], d = Positions[q * 4 + 3];
            faces.Add((q, Vector3.Distance(a, d), Vector3.Distance(a, b)));
        }
        var order = faces.OrderByDescending(static f => f.Height).ThenByDescending(static f => f.Width).ToList();
        float lo = 0f, hi = 1000f;
        for (int i = 0; i < 60; i++)
        {
            float mid = (lo + hi) / 2f;
            if (Pack(order, mid, gutter) is not null) lo = mid;
            else hi = mid;
        }
        var placed = Pack(order, lo, gutter)!;
        Uvs.Clear();
        Uvs.AddRange(Enumerable.Repeat(Vector2.Zero, Positions.Count));
        foreach (var (quad, corner) in placed)
        {
            var face = faces.Find(f => f.Quad == quad);
            float w = face.Width * lo, h = face.Height * lo;
            Uvs[quad * 4] = corner;
            Uvs[quad * 4 + 1] = corner + new Vector2(0f, h);
            Uvs[quad * 4 + 2] = corner + new Vector2(w, h);
            Uvs[quad * 4 + 3] = corner + new Vector2(w, 0f);
        }
    }

    /// <summary>Shelf packing of the faces at <paramref name="scale"/> texture units a metre; null when they do not fit.</summary>
    private static List<(int Quad, Vector2 Corner)>? Pack(List<(int Quad, float Width, float Height)> faces, float scale, float gutter)
    {
        var placed = new List<(int, Vector2)>();
        float x = gutter, y = gutter, row = 0f;
        foreach (var (quad, width, height) in faces)
        {
            float w = width * scale, h = height * scale;
            if (x + w + gutter > 1f)
            {
                x = gutter;
                y += row + gutter;
                row = 0f;
            }
            if (x + w + gutter > 1f || y + h + gutter > 1f) return null;
            placed.Add((quad, new Vector2(x, y)));
            x += w + gutter;
            row = MathF.Max(row, h);
        }
        return placed;
    }

    /// <summary>Gives every vertex of the part the same texture coordinate: the part takes up no texture space.</summary>
    public void CollapseUvs(Vector2 at)
    {
        Uvs.Clear();
        Uvs.AddRange(Enumerable.Repeat(at, Positions.Count));
    }

    /// <summary>A flat quad a, b, c, d (clockwise seen from the front), lit from its front.</summary>
    public void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
    {
        Vector3 n = Vector3.Normalize(Vector3.Cross(b - a, c - a));
        int first = Positions.Count;
        Positions.AddRange([a, b, c, d]);
        Normals.AddRange([n, n, n, n]);
        Indices.AddRange([first, first + 1, first + 2, first + 2, first + 3, first]);
    }

    /// <summary>An axis-aligned box from <paramref name="min"/> to <paramref name="max"/>, every face outward.</summary>
    public void Box(Vector3 min, Vector3 max)
    {
        Vector3 P(int x, int y, int z) => new(x == 0 ? min.X : max.X, y == 0 ? min.Y : max.Y, z == 0 ? min.Z : max.Z);
        Quad(P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0)); // −z
        Quad(P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), P(0, 0, 1)); // +z
        Quad(P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), P(0, 0, 0)); // −x
        Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1)); // +x
        Quad(P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0)); // +y
        Quad(P(0, 0, 1), P(0, 0, 0), P(1, 0, 0), P(1, 0, 1)); // −y
    }

    /// <summary>A box of <paramref name="size"/> centred on <paramref name="centre"/>.</summary>
    public void BoxAt(Vector3 centre, Vector3 size) => Box(centre - size / 2f, centre + size / 2f);

    /// <summary>
    /// A flat band on the ground at height <paramref name="y"/> between two closed outlines given in the same
    /// order (counter-clockwise seen from above), facing up.
    /// </summary>
    public void Band(IReadOnlyList<Vector2> outer, IReadOnlyList<Vector2> inner, float y)
    {
        for (int i = 0; i < outer.Count; i++)
        {
            int j = (i + 1) % outer.Count;
            Vector3 o0 = new(outer[i].X, y, outer[i].Y), o1 = new(outer[j].X, y, outer[j].Y);
            Vector3 i0 = new(inner[i].X, y, inner[i].Y), i1 = new(inner[j].X, y, inner[j].Y);
            QuadFacing(o0, o1, i1, i0, Vector3.UnitY);
        }
    }

    /// <summary>A vertical wall along a closed outline from <paramref name="bottom"/> to <paramref name="top"/>, facing out (away from the outline's middle) or in.</summary>
    public void Wall(IReadOnlyList<Vector2> outline, float bottom, float top, bool facingOut)
    {
        for (int i = 0; i < outline.Count; i++)
        {
            int j = (i + 1) % outline.Count;
            Vector3 a = new(outline[i].X, bottom, outline[i].Y), b = new(outline[j].X, bottom, outline[j].Y);
            Vector3 mid = (a + b) / 2f;
            Vector3 outward = Vector3.Normalize(new Vector3(mid.X, 0f, mid.Z));
            // A straight wall's outward normal is not radial; use the edge's perpendicular on the side away from the centre.
            Vector3 edge = b - a;
            Vector3 perpendicular = Vector3.Normalize(new Vector3(edge.Z, 0f, -edge.X));
            if (Vector3.Dot(perpendicular, outward) < 0f) perpendicular = -perpendicular;
            QuadFacing(a, b, b + Vector3.UnitY * (top - bottom), a + Vector3.UnitY * (top - bottom), facingOut ? perpendicular : -perpendicular);
        }
    }

    /// <summary>A ring standing upright: a tube of square section around a circle in the plane of <paramref name="along"/> and up.</summary>
    public void Loop(Vector3 centre, Vector3 along, float radius, float width, float thickness, int segments)
    {
        Vector3 side = Vector3.Normalize(Vector3.Cross(Vector3.UnitY, along));
        for (int i = 0; i < segments; i++)
        {
            float a0 = MathF.Tau * i / segments, a1 = MathF.Tau * (i + 1) / segments;
            Vector3 d0 = along * MathF.Sin(a0) - Vector3.UnitY * MathF.Cos(a0);
            Vector3 d1 = along * MathF.Sin(a1) - Vector3.UnitY * MathF.Cos(a1);
            Vector3 h = side * (width / 2f);
            Vector3 in0 = centre + d0 * radius, in1 = centre + d1 * radius;
            Vector3 out0 = centre + d0 * (radius + thickness), out1 = centre + d1 * (radius + thickness);
            QuadFacing(in0 - h, in1 - h, in1 + h, in0 + h, -(d0 + d1)); // running surface, facing the centre
            QuadFacing(out0 - h, out0 + h, out1 + h, out1 - h, d0 + d1);
            QuadFacing(in0 + h, in1 + h, out1 + h, out0 + h, side);
            QuadFacing(in0 - h, out0 - h, out1 - h, in1 - h, -side);
        }
    }

    /// <summary>A quad whose winding is chosen so that it faces <paramref name="normal"/>.</summary>
    public void QuadFacing(Vector3 a, Vector3 b, Vector3 c, Vector3 d, Vector3 normal)
    {
        // Clockwise seen from the front in a left-handed frame means (b − a) × (c − a) points at the viewer.
        if (Vector3.Dot(Vector3.Cross(b - a, c - a), normal) < 0f) Quad(d, c, b, a);
        else Quad(a, b, c, d);
    }
}

namespace Engine.Rendering;

/// <summary>
/// Builds a ribbon of quads through a list of points on the CPU: two vertices per point, texture u running 0..1
/// along the length and v 0..1 across, each segment wound to face the given direction. Reuses its lists.
/// </summary>
internal sealed class StripBuilder
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly List<float> _lengths = new();

    /// <param name="facing">For <see cref="LineAlignment.View"/> the eye position; otherwise the normal the strip faces.</param>
    /// <param name="width">Width at t along the strip (0 at the first point, 1 at the last).</param>
    /// <param name="color">Colour at t along the strip.</param>
    public void Build(Mesh mesh, IReadOnlyList<Vector3> points, bool loop, LineAlignment alignment, Vector3 facing, Func<float, float> width, Func<float, Color> color)
    {
        _vertices.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        _lengths.Clear();
        int count = points.Count;
        if (count >= 2)
        {
            float total = 0f;
            _lengths.Add(0f);
            for (int i = 1; i < count; i++)
            {
                total += Vector3.Distance(points[i - 1], points[i]);
                _lengths.Add(total);
            }
            int rows = loop ? count + 1 : count;
            for (int row = 0; row < rows; row++)
            {
                int i = row % count;
                Vector3 p = points[i];
                Vector3 prev = points[row == 0 ? (loop ? count - 1 : 0) : (row - 1) % count];
                Vector3 next = points[row >= count - 1 ? (loop ? (row + 1) % count : count - 1) : row + 1];
                Vector3 tangent = next - prev;
                if (tangent.SqrMagnitude() < 1e-12f) tangent = Vector3.Forward;
                Vector3 normal = alignment == LineAlignment.View ? facing - p : facing;
                Vector3 side = Vector3.Cross(tangent, normal);
                side = side.SqrMagnitude() < 1e-12f ? Vector3.Right : side.Normalized;
                float t = row == count ? 1f : total > 0f ? _lengths[i] / total : (float)row / (rows - 1);
                float half = width(t) * 0.5f;
                Color c = color(t);
                _vertices.Add(p - side * half);
                _vertices.Add(p + side * half);
                _uvs.Add(new Vector2(t, 0f));
                _uvs.Add(new Vector2(t, 1f));
                _colors.Add(c);
                _colors.Add(c);
                if (row == 0) continue;
                int a = (row - 1) * 2, b = a + 1, d = row * 2, e = d + 1;
                // Clockwise seen from the side the strip faces.
                Vector3 cross = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[e] - _vertices[a]);
                Vector3 toward = alignment == LineAlignment.View ? facing - _vertices[a] : facing;
                if (Vector3.Dot(cross, toward) >= 0f) Quad(a, b, e, d);
                else Quad(a, d, e, b);
            }
        }
        mesh.SetVertices(_vertices);
        mesh.SetUVs(_uvs);
        mesh.SetColors(_colors);
        mesh.SetTriangles(_indices, 0);
    }

    private void Quad(int a, int b, int c, int d)
    {
        _indices.Add(a);
        _indices.Add(b);
        _indices.Add(c);
        _indices.Add(c);
        _indices.Add(d);
        _indices.Add(a);
    }
}

namespace Engine.Rendering;

/// <summary>
/// Boxes standing on their origin: the bottom at y = 0, centred in x and z. Each face has its own four vertices,
/// so recalculated normals stay flat.
/// </summary>
public static class BoxMesh
{
    /// <summary>A box of <paramref name="size"/> as a mesh of its own, normals recalculated.</summary>
    public static Mesh Create(string name, Vector3 size)
    {
        var vertices = new List<Vector3>(24);
        var triangles = new List<int>(36);
        AddFaces(vertices, triangles, size, bottom: true);
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        return mesh;
    }

    /// <summary>
    /// Adds the box's faces, wound to face outwards, to the lists. Without <paramref name="bottom"/> the face at
    /// y = 0 is left out, for a box that always rests on something.
    /// </summary>
    public static void AddFaces(List<Vector3> vertices, List<int> triangles, Vector3 size, bool bottom)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        ArgumentNullException.ThrowIfNull(triangles);
        Vector3 h = size / 2f;
        Vector3 P(int x, int y, int z) => new(x == 0 ? -h.x : h.x, y == 0 ? 0f : size.y, z == 0 ? -h.z : h.z);
        void Quad(Vector3 a, Vector3 b, Vector3 c, Vector3 d)
        {
            int first = vertices.Count;
            vertices.AddRange([a, b, c, d]);
            triangles.AddRange([first, first + 1, first + 2, first + 2, first + 3, first]);
        }
        Quad(P(0, 0, 0), P(0, 1, 0), P(1, 1, 0), P(1, 0, 0));
        Quad(P(1, 0, 1), P(1, 1, 1), P(0, 1, 1), P(0, 0, 1));
        Quad(P(0, 0, 1), P(0, 1, 1), P(0, 1, 0), P(0, 0, 0));
        Quad(P(1, 0, 0), P(1, 1, 0), P(1, 1, 1), P(1, 0, 1));
        Quad(P(0, 1, 0), P(0, 1, 1), P(1, 1, 1), P(1, 1, 0));
        if (bottom)
            Quad(P(0, 0, 1), P(0, 0, 0), P(1, 0, 0), P(1, 0, 1));
    }
}

using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The plain meshes the world is built from: flat ribbons along a line, quads and boxes, in metres.</summary>
internal static class WorldMeshes
{
    /// <summary>
    /// A flat band of <paramref name="width"/> along the points, lying in the plane normal to <paramref name="up"/>,
    /// visible from both sides. Its first texture coordinate runs from 0 at the first point to 1 at the last (at
    /// the first again when <paramref name="closed"/>, which a seam of its own carries), across it from 0 to 1.
    /// </summary>
    public static Mesh Ribbon(IReadOnlyList<Vector3> points, float width, Vector3 up, bool closed)
    {
        var vertices = new List<Vector3>();
        var uvs = new List<Vector2>();
        var triangles = new List<int>();
        int count = points.Count;
        int segments = closed ? count : count - 1;
        for (int i = 0; i <= segments; i++)
        {
            int at = i % count;
            Vector3 prev = points[closed ? (at - 1 + count) % count : Math.Max(0, at - 1)];
            Vector3 next = points[closed ? (at + 1) % count : Math.Min(count - 1, at + 1)];
            Vector3 side = Vector3.Normalize(Vector3.Cross(up, next - prev)) * (width / 2f);
            float u = segments > 0 ? (float)i / segments : 0f;
            vertices.Add(points[at] - side);
            vertices.Add(points[at] + side);
            uvs.Add(new Vector2(u, 0f));
            uvs.Add(new Vector2(u, 1f));
        }
        for (int i = 0; i < segments; i++)
        {
            int a = 2 * i, b = 2 * (i + 1);
            triangles.AddRange([a, a + 1, b + 1, b + 1, b, a]);
            triangles.AddRange([a, b, b + 1, b + 1, a + 1, a]);
        }
        Mesh mesh = Make("Ribbon", vertices, triangles);
        mesh.SetUVs(uvs);
        return mesh;
    }

    /// <summary>A square of <paramref name="size"/> in the object's x-z plane, visible from both sides.</summary>
    public static Mesh FlatQuad(float size)
    {
        float h = size / 2f;
        return Make("Quad", [new Vector3(-h, 0f, -h), new Vector3(-h, 0f, h), new Vector3(h, 0f, h), new Vector3(h, 0f, -h)],
            [0, 1, 2, 2, 3, 0, 0, 3, 2, 2, 1, 0]);
    }

    /// <summary>
    /// An upright panel of <paramref name="width"/> by <paramref name="height"/>, its bottom edge centred on the
    /// object's origin, seen from the object's -z side. Its texture coordinates run from 0 to 1 across and from 0 to
    /// <paramref name="vSpan"/> up.
    /// </summary>
    public static Mesh Panel(float width, float height, float vSpan)
    {
        float h = width / 2f;
        Mesh mesh = Make("Panel", [new Vector3(-h, 0f, 0f), new Vector3(-h, height, 0f), new Vector3(h, height, 0f), new Vector3(h, 0f, 0f)], [0, 1, 2, 2, 3, 0]);
        mesh.SetUVs([new Vector2(0f, 0f), new Vector2(0f, vSpan), new Vector2(1f, vSpan), new Vector2(1f, 0f)]);
        return mesh;
    }

    /// <summary>A box standing on the object's origin.</summary>
    public static Mesh Box(Vector3 size) => BoxMesh.Create("Box", size);

    /// <summary>A renderer of <paramref name="mesh"/> on a new object.</summary>
    public static MeshRenderer Place(string name, Transform parent, Mesh mesh, Material material, Vector3 localPosition)
    {
        var go = new GameObject(name, parent);
        go.Transform.LocalPosition = localPosition;
        go.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        return go.AddComponent<MeshRenderer>(r => r.SharedMaterial = material);
    }

    public static Material Material(string shader, string name, Color color) =>
        new(Shader.Find(shader) ?? throw new InvalidOperationException("The shader " + shader + " is missing.")) { Name = name, Color = color };

    private static Mesh Make(string name, List<Vector3> vertices, List<int> triangles)
    {
        var mesh = new Mesh { Name = name };
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles, 0);
        mesh.RecalculateNormals();
        return mesh;
    }
}

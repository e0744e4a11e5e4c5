using Engine.Rendering;

namespace Engine;

/// <summary>
/// The triangles of a mesh, moved with its object. It collides with boxes, spheres and capsules, not with other meshes.
/// </summary>
public sealed class MeshCollider : Collider
{
    private Mesh? _mesh;
    private Vector3[] _vertices = Array.Empty<Vector3>();
    private int[] _triangles = Array.Empty<int>();

    public Mesh? SharedMesh
    {
        get => _mesh;
        set
        {
            _mesh = value;
            _vertices = value?.Vertices ?? Array.Empty<Vector3>();
            _triangles = value?.Triangles ?? Array.Empty<int>();
        }
    }

    internal override WorldShape GetWorldShape()
    {
        var world = new Vector3[_vertices.Length];
        var m = Transform.LocalToWorldMatrix;
        for (int i = 0; i < world.Length; i++) world[i] = m.MultiplyPoint3x4(_vertices[i]);
        return WorldShape.Mesh(world, _triangles);
    }
}

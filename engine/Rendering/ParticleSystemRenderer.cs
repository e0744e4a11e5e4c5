/*
 * Rebuilds one reused mesh from the live particle list each time MeshFor is called, turning its
 * quads to that camera's right and up axes. The lists are emptied first and keep their capacity,
 * so steady particle counts need no new list storage. With no particle system on the object the
 * mesh comes out empty.
 */
namespace Engine.Rendering;

/// <summary>Draws the particles of the <see cref="ParticleSystem"/> on its object as quads facing the camera, in their colours.</summary>
public sealed class ParticleSystemRenderer : Renderer
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector2> _uvs = new();
    private readonly List<Color> _colors = new();
    private readonly List<int> _indices = new();
    private readonly Mesh _mesh = new() { Name = "particles", IsDynamic = true };
    private ParticleSystem? _system;

    internal override Mesh? CurrentMesh => _mesh;

    /// <summary>
    /// The corners are built from particle positions directly, so the object's own matrix must not
    /// be applied on top.
    /// </summary>
    internal override Matrix4x4 DrawMatrix => Matrix4x4.Identity;

    internal override Mesh? MeshFor(Camera camera)
    {
        // Looked up on demand, and again once the cached system has been destroyed.
        if (_system is null || _system.IsDestroyed) _system = GetComponent<ParticleSystem>();
        _vertices.Clear();
        _uvs.Clear();
        _colors.Clear();
        _indices.Clear();
        if (_system is not null)
        {
            Vector3 right = camera.Transform.Right, up = camera.Transform.Up;
            var particles = _system.Particles;
            for (int i = 0; i < particles.Count; i++)
            {
                var p = particles[i];
                // Half the size each way: size 2 puts the corners 1 unit from the centre along
                // each axis.
                Vector3 r = right * (p.Size * 0.5f), u = up * (p.Size * 0.5f);
                // Four corners per particle, so the second one starts at 4 and uses indices 4, 5,
                // 6, 6, 7, 4.
                int first = _vertices.Count;
                _vertices.Add(p.Position - r - u);
                _vertices.Add(p.Position - r + u);
                _vertices.Add(p.Position + r + u);
                _vertices.Add(p.Position + r - u);
                _uvs.Add(new Vector2(0f, 0f));
                _uvs.Add(new Vector2(0f, 1f));
                _uvs.Add(new Vector2(1f, 1f));
                _uvs.Add(new Vector2(1f, 0f));
                for (int k = 0; k < 4; k++) _colors.Add(p.Color);
                // Clockwise seen from the camera: up the left edge, across the top.
                _indices.Add(first);
                _indices.Add(first + 1);
                _indices.Add(first + 2);
                _indices.Add(first + 2);
                _indices.Add(first + 3);
                _indices.Add(first);
            }
        }
        // Positions go first, since the mesh checks the other lists and the indices against their
        // count.
        _mesh.SetVertices(_vertices);
        _mesh.SetUVs(_uvs);
        _mesh.SetColors(_colors);
        _mesh.SetTriangles(_indices, 0);
        return _mesh;
    }

    /// <summary>The strip's GPU buffers go with the component.</summary>
    protected internal override void OnDestroy() => Graphics.Backend.ReleaseMesh(_mesh);
}

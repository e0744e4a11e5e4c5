namespace Engine.Rendering;

/// <summary>
/// Triangles over one vertex list: positions, and optionally normals, texture coordinates and colours of the
/// same count; one index list per sub-mesh, each drawn with its own material. A front face winds clockwise seen
/// from its front (the engine's left-handed frame). The GPU copy follows changes before the next draw.
/// </summary>
public sealed class Mesh : EngineObject
{
    private readonly List<Vector3> _vertices = new();
    private readonly List<Vector3> _normals = new();
    private readonly List<Vector2> _uv = new();
    private readonly List<Vector3> _uv2 = new();
    private readonly List<Color> _colors = new();
    private readonly List<List<int>> _subMeshes = new() { new List<int>() };
    private Bounds _bounds;

    public Mesh()
    {
        Name = "Mesh";
    }

    /// <summary>Unique for the life of the process; also the hash code.</summary>
    public int InstanceId { get; } = InstanceIds.Next();

    /// <summary>Counts every change, so the GPU copy knows when it is stale.</summary>
    internal int Version { get; private set; }

    /// <summary>A hint that the mesh changes every frame (line strips, particles): its GPU buffers are updated in place.</summary>
    public bool IsDynamic { get; set; }

    public int VertexCount => _vertices.Count;

    public int SubMeshCount
    {
        get => _subMeshes.Count;
        set
        {
            if (value < 1) throw new ArgumentOutOfRangeException(nameof(value), "A mesh has at least one sub-mesh.");
            while (_subMeshes.Count > value) _subMeshes.RemoveAt(_subMeshes.Count - 1);
            while (_subMeshes.Count < value) _subMeshes.Add(new List<int>());
            Changed();
        }
    }

    /// <summary>A copy of the positions; assign to replace them.</summary>
    public Vector3[] Vertices
    {
        get => _vertices.ToArray();
        set => SetVertices(value);
    }

    public Vector3[] Normals
    {
        get => _normals.ToArray();
        set => SetNormals(value);
    }

    public Vector2[] Uv
    {
        get => _uv.ToArray();
        set => SetUVs(value);
    }

    /// <summary>The second texture coordinates (three per vertex), for shaders that read more than the first; a copy.</summary>
    public Vector3[] Uv2
    {
        get => _uv2.ToArray();
        set => SetUV2(value);
    }

    public Color[] Colors
    {
        get => _colors.ToArray();
        set => SetColors(value);
    }

    /// <summary>The indices of every sub-mesh in order; assigning makes a single sub-mesh.</summary>
    public int[] Triangles
    {
        get => _subMeshes.SelectMany(static s => s).ToArray();
        set
        {
            SubMeshCount = 1;
            SetTriangles(value, 0);
        }
    }

    /// <summary>The box around the positions, in the mesh's own space; kept up to date by <see cref="SetVertices(IReadOnlyList{Vector3})"/>.</summary>
    public Bounds Bounds
    {
        get => _bounds;
        set => _bounds = value;
    }

    /// <summary>Replaces the positions. Other vertex lists whose count no longer matches are dropped, as are indices past the end.</summary>
    public void SetVertices(IReadOnlyList<Vector3> vertices)
    {
        ArgumentNullException.ThrowIfNull(vertices);
        Copy(vertices, _vertices);
        RecalculateBounds();
        Changed();
    }

    public void SetNormals(IReadOnlyList<Vector3> normals) => SetAttribute(normals, _normals, "normals");

    public void SetUVs(IReadOnlyList<Vector2> uvs) => SetAttribute(uvs, _uv, "texture coordinates");

    public void SetColors(IReadOnlyList<Color> colors) => SetAttribute(colors, _colors, "colours");

    public void SetUV2(IReadOnlyList<Vector3> uvs) => SetAttribute(uvs, _uv2, "second texture coordinates");

    /// <summary>Sets the triangles of sub-mesh <paramref name="subMesh"/>: three indices each, into the current positions.</summary>
    public void SetTriangles(IReadOnlyList<int> triangles, int subMesh)
    {
        ArgumentNullException.ThrowIfNull(triangles);
        if ((uint)subMesh >= (uint)_subMeshes.Count) throw new ArgumentOutOfRangeException(nameof(subMesh), $"The mesh has {_subMeshes.Count} sub-meshes.");
        if (triangles.Count % 3 != 0) throw new ArgumentException($"Triangles need three indices each, not {triangles.Count}.", nameof(triangles));
        for (int i = 0; i < triangles.Count; i++)
        {
            if ((uint)triangles[i] >= (uint)_vertices.Count) throw new ArgumentException($"Index {triangles[i]} is outside the {_vertices.Count} vertices.", nameof(triangles));
        }
        Copy(triangles, _subMeshes[subMesh]);
        Changed();
    }

    public int[] GetTriangles(int subMesh) => _subMeshes[subMesh].ToArray();

    /// <summary>Empties the mesh: no vertices, one empty sub-mesh.</summary>
    public void Clear()
    {
        _vertices.Clear();
        _normals.Clear();
        _uv.Clear();
        _uv2.Clear();
        _colors.Clear();
        _subMeshes.RemoveRange(1, _subMeshes.Count - 1);
        _subMeshes[0].Clear();
        _bounds = default;
        Changed();
    }

    public void RecalculateBounds()
    {
        if (_vertices.Count == 0)
        {
            _bounds = default;
            return;
        }
        Vector3 min = _vertices[0], max = _vertices[0];
        for (int i = 1; i < _vertices.Count; i++)
        {
            min = Vector3.Min(min, _vertices[i]);
            max = Vector3.Max(max, _vertices[i]);
        }
        _bounds = new Bounds((min + max) * 0.5f, max - min);
    }

    /// <summary>Smooth normals from the triangles of every sub-mesh, facing the side from which a triangle winds clockwise.</summary>
    public void RecalculateNormals()
    {
        var sums = new Vector3[_vertices.Count];
        foreach (var indices in _subMeshes)
        {
            for (int i = 0; i + 2 < indices.Count; i += 3)
            {
                int a = indices[i], b = indices[i + 1], c = indices[i + 2];
                // Clockwise seen from the front in a left-handed frame: (b − a) × (c − a) points to the viewer.
                Vector3 n = Vector3.Cross(_vertices[b] - _vertices[a], _vertices[c] - _vertices[a]);
                sums[a] += n;
                sums[b] += n;
                sums[c] += n;
            }
        }
        _normals.Clear();
        foreach (var n in sums) _normals.Add(n.SqrMagnitude() > 0f ? n.Normalized : Vector3.Up);
        Changed();
    }

    internal IReadOnlyList<Vector3> VertexList => _vertices;

    internal IReadOnlyList<Vector3> NormalList => _normals;

    internal IReadOnlyList<Vector2> UvList => _uv;

    internal IReadOnlyList<Vector3> Uv2List => _uv2;

    internal IReadOnlyList<Color> ColorList => _colors;

    internal IReadOnlyList<int> SubMeshIndices(int subMesh) => _subMeshes[subMesh];

    private void SetAttribute<T>(IReadOnlyList<T> values, List<T> into, string what)
    {
        ArgumentNullException.ThrowIfNull(values);
        if (values.Count != 0 && values.Count != _vertices.Count) throw new ArgumentException($"Expected {_vertices.Count} {what}, got {values.Count}.", nameof(values));
        Copy(values, into);
        Changed();
    }

    private void Changed()
    {
        Version++;
        // Lists that no longer fit the positions would draw garbage.
        if (_normals.Count != _vertices.Count) _normals.Clear();
        if (_uv.Count != _vertices.Count) _uv.Clear();
        if (_uv2.Count != _vertices.Count) _uv2.Clear();
        if (_colors.Count != _vertices.Count) _colors.Clear();
        foreach (var indices in _subMeshes)
        {
            if (indices.Count > 0 && indices.Max() >= _vertices.Count) indices.Clear();
        }
    }

    private static void Copy<T>(IReadOnlyList<T> from, List<T> into)
    {
        if (ReferenceEquals(from, into)) return;
        into.Clear();
        if (into.Capacity < from.Count) into.Capacity = from.Count;
        for (int i = 0; i < from.Count; i++) into.Add(from[i]);
    }

    public override int GetHashCode() => InstanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

/*
 * Keeps a mesh's vertex attributes and indices in GPU buffers and draws index ranges from them.
 * Sync comes first: it returns at once if the mesh's version is unchanged, otherwise it packs the
 * lists into reused scratch arrays and uploads them, into new buffers or over the old ones. Range
 * then gives a sub-mesh's stretch of the element buffer, in the form Draw takes. Unload frees the
 * buffers and forgets the version, so a later Sync builds them again.
 */
using Raylib_cs;

namespace Engine.Rendering;

/// <summary>
/// The GL copy of a <see cref="Mesh"/>: a vertex array with one buffer per attribute (at raylib's attribute
/// locations) and one element buffer holding every sub-mesh's 16-bit indices one after another. Remade when the
/// mesh outgrows it or changes which attributes it has; otherwise updated in place.
/// </summary>
internal sealed unsafe class GpuMesh
{
    private const int GlFloat = 0x1406;
    private const int GlUnsignedByte = 0x1401;
    private const int PositionLocation = 0;
    private const int UvLocation = 1;
    private const int NormalLocation = 2;
    private const int ColorLocation = 3;
    private const int Uv2Location = 5;
    private const int AttribVec4 = 3;

    private readonly List<(int Offset, int Count)> _ranges = new();
    private float[] _floats = [];
    private byte[] _bytes = [];
    private ushort[] _indices = [];
    private uint _vao;
    private uint _positions, _normals, _uvs, _uv2s, _colors, _elements;
    /// <summary>
    /// Allocated room, counted in vertices and indices; it can exceed what the mesh now holds.
    /// </summary>
    private int _vertexCapacity, _indexCapacity;
    private bool _hasNormals, _hasUvs, _hasUv2s, _hasColors;
    private int _version = -1;
    private bool _tooLargeReported;

    /// <summary>Brings the GL copy up to date; false when the mesh cannot be drawn.</summary>
    public bool Sync(Mesh mesh)
    {
        // Only a changed Version is noticed, so an edit that leaves it alone never reaches the
        // GPU.
        if (mesh.Version == _version && _vao != 0) return true;
        int vertices = mesh.VertexCount;
        if (vertices > ushort.MaxValue + 1)
        {
            if (!_tooLargeReported) Debug.LogError(mesh.Name + " has " + vertices + " vertices; at most 65536 can be drawn");
            // Logged once per instance. The version stays unrecorded, so a mesh that later shrinks
            // is taken up again.
            _tooLargeReported = true;
            return false;
        }
        int indices = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++) indices += mesh.SubMeshIndices(s).Count;
        // An attribute counts as present only with exactly one entry per vertex; a shorter or
        // longer list is treated as missing.
        bool hasNormals = mesh.NormalList.Count == vertices, hasUvs = mesh.UvList.Count == vertices, hasUv2s = mesh.Uv2List.Count == vertices, hasColors = mesh.ColorList.Count == vertices;
        // Shrinking never forces a remake; the spare room stays.
        bool remake = _vao == 0 || vertices > _vertexCapacity || indices > _indexCapacity
            || hasNormals != _hasNormals || hasUvs != _hasUvs || hasUv2s != _hasUv2s || hasColors != _hasColors;

        // Draws what raylib has batched before the GL bindings change under it.
        Rlgl.DrawRenderBatchActive();
        if (remake)
        {
            Unload();
            // Room to grow, so a strip that changes length every frame is not remade every frame.
            _vertexCapacity = mesh.IsDynamic ? Math.Max(64, vertices * 2) : vertices;
            // A dynamic mesh with 40 vertices and 30 indices gets room for 80 and 96. It is
            // updated in place up to 80 vertices; at 81 it is remade with room for 162.
            _indexCapacity = mesh.IsDynamic ? Math.Max(96, indices * 2) : indices;
            _hasNormals = hasNormals;
            _hasUvs = hasUvs;
            _hasUv2s = hasUv2s;
            _hasColors = hasColors;
            _vao = Rlgl.LoadVertexArray();
        }
        Rlgl.EnableVertexArray(_vao);
        // The capacities must be set by now, since Pack sizes its array from them. The packed
        // lists share that array, so each upload has to finish before the next Pack overwrites it.
        _positions = Upload(_positions, remake, PositionLocation, 3, Pack(mesh.VertexList, vertices), vertices * 3, mesh.IsDynamic);
        if (hasNormals) _normals = Upload(_normals, remake, NormalLocation, 3, Pack(mesh.NormalList, vertices), vertices * 3, mesh.IsDynamic);
        if (hasUvs) _uvs = Upload(_uvs, remake, UvLocation, 2, Pack(mesh.UvList, vertices), vertices * 2, mesh.IsDynamic);
        if (hasUv2s) _uv2s = Upload(_uv2s, remake, Uv2Location, 3, Pack(mesh.Uv2List, vertices), vertices * 3, mesh.IsDynamic);
        if (hasColors) _colors = UploadColors(remake, mesh.ColorList, vertices, mesh.IsDynamic);

        if (_indices.Length < Math.Max(1, _indexCapacity)) _indices = new ushort[Math.Max(1, _indexCapacity)];
        _ranges.Clear();
        int at = 0;
        for (int s = 0; s < mesh.SubMeshCount; s++)
        {
            IReadOnlyList<int> list = mesh.SubMeshIndices(s);
            _ranges.Add((at, list.Count));
            // Sub-meshes of 6 and 3 indices give the ranges (0, 6) and (6, 3). The vertex limit
            // above is what lets a valid index fit in 16 bits.
            for (int i = 0; i < list.Count; i++) _indices[at++] = (ushort)list[i];
        }
        fixed (ushort* p = _indices)
        {
            if (remake) _elements = Rlgl.LoadVertexBufferElement(p, Math.Max(1, _indexCapacity) * sizeof(ushort), mesh.IsDynamic);
            else if (indices > 0) Rlgl.UpdateVertexBufferElements(_elements, p, indices * sizeof(ushort), 0);
        }
        // The vertex array must be unbound first: it remembers its element buffer, and unbinding
        // that while it is bound would detach the indices.
        Rlgl.DisableVertexArray();
        Rlgl.DisableVertexBuffer();
        Rlgl.DisableVertexBufferElement();
        _version = mesh.Version;
        return true;
    }

    /// <summary>
    /// A sub-mesh past the last one synced yields a count of 0, so there is nothing to draw.
    /// </summary>
    public (int Offset, int Count) Range(int subMesh) => subMesh < _ranges.Count ? _ranges[subMesh] : (0, 0);

    /// <summary>
    /// The offset counts indices, not bytes, from the start of the element buffer that the vertex
    /// array holds.
    /// </summary>
    public void Draw(int offset, int count)
    {
        Rlgl.EnableVertexArray(_vao);
        // Attributes the mesh lacks read a constant value.
        float* white = stackalloc float[4] { 1f, 1f, 1f, 1f };
        float* up = stackalloc float[4] { 0f, 1f, 0f, 0f };
        float* zero = stackalloc float[4] { 0f, 0f, 0f, 0f };
        // These constants belong to the GL context rather than the vertex array, so they are set
        // again for each draw.
        if (!_hasColors) Rlgl.SetVertexAttributeDefault(ColorLocation, white, AttribVec4, 4);
        if (!_hasNormals) Rlgl.SetVertexAttributeDefault(NormalLocation, up, AttribVec4, 4);
        if (!_hasUvs) Rlgl.SetVertexAttributeDefault(UvLocation, zero, AttribVec4, 4);
        Rlgl.DrawVertexArrayElements(offset, count, null);
        Rlgl.DisableVertexArray();
    }

    public void Unload()
    {
        if (_vao == 0) return;
        Rlgl.DrawRenderBatchActive();
        Rlgl.UnloadVertexArray(_vao);
        foreach (uint vbo in new[] { _positions, _normals, _uvs, _uv2s, _colors, _elements })
        {
            if (vbo != 0) Rlgl.UnloadVertexBuffer(vbo);
        }
        // Zeroed ids keep a buffer the next build doesn't need from being freed twice.
        _vao = _positions = _normals = _uvs = _uv2s = _colors = _elements = 0;
        _version = -1;
    }

    /// <summary>
    /// The vertex array must be bound, as it records the attribute layout. A remake reads the full
    /// capacity from the data, not just the floats in use, so the array must be that long.
    /// </summary>
    private uint Upload(uint buffer, bool remake, int location, int size, float[] data, int floats, bool dynamic)
    {
        fixed (float* p = data)
        {
            if (remake)
            {
                buffer = Rlgl.LoadVertexBuffer(p, _vertexCapacity * size * sizeof(float), dynamic);
                Rlgl.SetVertexAttribute((uint)location, size, GlFloat, false, 0, 0);
                Rlgl.EnableVertexAttribute((uint)location);
            }
            else if (floats > 0)
            {
                Rlgl.UpdateVertexBuffer(buffer, p, floats * sizeof(float), 0);
            }
        }
        return buffer;
    }

    private uint UploadColors(bool remake, IReadOnlyList<Color> colors, int count, bool dynamic)
    {
        if (_bytes.Length < Math.Max(4, _vertexCapacity * 4)) _bytes = new byte[Math.Max(4, _vertexCapacity * 4)];
        for (int i = 0; i < count; i++)
        {
            Color32 c = colors[i];
            _bytes[i * 4] = c.r;
            _bytes[i * 4 + 1] = c.g;
            _bytes[i * 4 + 2] = c.b;
            _bytes[i * 4 + 3] = c.a;
        }
        fixed (byte* p = _bytes)
        {
            if (remake)
            {
                _colors = Rlgl.LoadVertexBuffer(p, _vertexCapacity * 4, dynamic);
                // Normalised bytes: 255 reaches the shader as 1.0.
                Rlgl.SetVertexAttribute(ColorLocation, 4, GlUnsignedByte, true, 0, 0);
                Rlgl.EnableVertexAttribute(ColorLocation);
            }
            else if (count > 0)
            {
                Rlgl.UpdateVertexBuffer(_colors, p, count * 4, 0);
            }
        }
        return _colors;
    }

    private float[] Pack(IReadOnlyList<Vector3> values, int count)
    {
        EnsureFloats(_vertexCapacity * 3);
        for (int i = 0; i < count; i++)
        {
            _floats[i * 3] = values[i].x;
            _floats[i * 3 + 1] = values[i].y;
            _floats[i * 3 + 2] = values[i].z;
        }
        return _floats;
    }

    private float[] Pack(IReadOnlyList<Vector2> values, int count)
    {
        // Three floats per vertex is more than the two needed here, but lets both Pack overloads
        // share one array size.
        EnsureFloats(_vertexCapacity * 3);
        for (int i = 0; i < count; i++)
        {
            _floats[i * 2] = values[i].x;
            _floats[i * 2 + 1] = values[i].y;
        }
        return _floats;
    }

    private void EnsureFloats(int count)
    {
        // Only ever grows. The minimum of 3 keeps the array non-empty, because pinning an empty
        // array gives a null pointer.
        if (_floats.Length < Math.Max(3, count)) _floats = new float[Math.Max(3, count)];
    }
}

/*
 * Collects vertices and triangle indices in two growing arrays, each with its own count of used
 * entries. Graphic clears it, lets the graphic and then the modifiers edit it, and copies the used
 * parts out through the two spans. Entries past the counts are leftovers from earlier meshes, so
 * reads and writes are checked against the counts, not the array lengths.
 */
namespace Engine.UI;

/// <summary>
/// The editable mesh of a graphic while it is built: the graphic fills it, then the mesh modifiers on its
/// object rewrite it. Triangles index the vertices. Storage is kept between uses.
/// </summary>
public sealed class VertexHelper
{
    private UIVertex[] _vertices = new UIVertex[16];
    private int[] _indices = new int[24];
    private int _vertexCount;
    private int _indexCount;

    public int CurrentVertCount => _vertexCount;

    public int CurrentIndexCount => _indexCount;

    public void Clear()
    {
        // Only the counts are reset; the arrays keep their capacity for the next mesh.
        _vertexCount = 0;
        _indexCount = 0;
    }

    public UIVertex GetVertex(int index)
    {
        // The cast turns a negative index into a huge number, so one comparison rejects both ends.
        if ((uint)index >= (uint)_vertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        // UIVertex is a struct, so the caller gets a copy; changes take effect only through
        // SetUIVertex.
        return _vertices[index];
    }

    public void PopulateUIVertex(ref UIVertex vertex, int index) => vertex = GetVertex(index);

    public void SetUIVertex(UIVertex vertex, int index)
    {
        if ((uint)index >= (uint)_vertexCount) throw new ArgumentOutOfRangeException(nameof(index));
        _vertices[index] = vertex;
    }

    public int GetIndex(int index)
    {
        if ((uint)index >= (uint)_indexCount) throw new ArgumentOutOfRangeException(nameof(index));
        return _indices[index];
    }

    public void AddVert(UIVertex vertex)
    {
        if (_vertexCount == _vertices.Length) Array.Resize(ref _vertices, _vertices.Length * 2);
        _vertices[_vertexCount++] = vertex;
    }

    public void AddVert(Vector3 position, Color32 color, Vector2 uv0) => AddVert(new UIVertex(position, color, uv0));

    public void AddTriangle(int a, int b, int c)
    {
        // One doubling always suffices, since the array starts at 24 and a triangle adds three.
        // The vertex numbers themselves are not checked here.
        if (_indexCount + 3 > _indices.Length) Array.Resize(ref _indices, _indices.Length * 2);
        _indices[_indexCount++] = a;
        _indices[_indexCount++] = b;
        _indices[_indexCount++] = c;
    }

    /// <summary>Adds an axis-aligned quad as four vertices (bottom-left, top-left, top-right, bottom-right) and two triangles.</summary>
    public void AddQuad(Vector2 min, Vector2 max, Color32 color, Vector2 uvMin, Vector2 uvMax)
    {
        // Taken before the vertices are added, because AddVert moves the count. For a second quad
        // it is 4, giving triangles 4, 5, 6 and 6, 7, 4.
        int start = _vertexCount;
        AddVert(new Vector3(min.x, min.y, 0f), color, new Vector2(uvMin.x, uvMin.y));
        AddVert(new Vector3(min.x, max.y, 0f), color, new Vector2(uvMin.x, uvMax.y));
        AddVert(new Vector3(max.x, max.y, 0f), color, new Vector2(uvMax.x, uvMax.y));
        AddVert(new Vector3(max.x, min.y, 0f), color, new Vector2(uvMax.x, uvMin.y));
        AddTriangle(start, start + 1, start + 2);
        AddTriangle(start + 2, start + 3, start);
    }

    /// <summary>
    /// A view of the live array: a later Clear or growth does not update it, so copy it before
    /// editing again.
    /// </summary>
    internal ReadOnlySpan<UIVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    internal ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);
}

namespace Engine.UI;

/// <summary>
/// The UI of all canvases as an ordered list of draw commands over shared vertex and index buffers. Call
/// <see cref="Build"/> once per frame (after late update) and give the list to an <see cref="IUIRenderer"/>.
/// The buffers keep their capacity, so a frame whose UI did not grow allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];
    // Per command slot: the base vertex and world-mesh version its vertices and indices were copied with.
    private (int BaseVertex, int Version)[] _copied = new (int, int)[64];
    private UIDrawVertex[] _vertices = new UIDrawVertex[256];
    private int[] _indices = new int[384];
    private int _commandCount;
    private int _vertexCount;
    private int _indexCount;

    public ReadOnlySpan<UIDrawCommand> Commands => _commands.AsSpan(0, _commandCount);

    public ReadOnlySpan<UIDrawVertex> Vertices => _vertices.AsSpan(0, _vertexCount);

    public ReadOnlySpan<int> Indices => _indices.AsSpan(0, _indexCount);

    public void Clear()
    {
        Array.Clear(_commands, 0, _commandCount);
        _commandCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
    }

    /// <summary>Runs the UI pass and fills the list from every active root canvas.</summary>
    public void Build()
    {
        // Each command is written whole as it is taken, so only those past the new end are cleared afterwards.
        int before = _commandCount;
        _commandCount = 0;
        _vertexCount = 0;
        _indexCount = 0;
        CanvasUpdate.Run();
        var entries = System.Runtime.InteropServices.CollectionsMarshal.AsSpan(CanvasUpdate.Entries);
        for (int i = 0; i < entries.Length; i++)
        {
            ref readonly var entry = ref entries[i];
            if (!entry.Drawn || entry.Alpha <= 0f || entry.Graphic.IsDestroyed) continue;
            if (entry.Graphic.IsText) AddText((Text)entry.Graphic, entry);
            else AddMesh(entry);
        }
        if (before > _commandCount) Array.Clear(_commands, _commandCount, before - _commandCount);
    }

    private void AddMesh(in UIGraphicEntry entry)
    {
        var graphic = entry.Graphic;
        var mesh = graphic.Mesh;
        var indices = graphic.MeshIndices;
        if (mesh.Length == 0 || indices.Length == 0) return;
        int baseVertex = _vertexCount;
        int indexStart = _indexCount;
        var world = graphic.WorldVertices(entry.Alpha);
        int slot = _commandCount;
        EnsureVertices(mesh.Length);
        EnsureIndices(indices.Length);
        ref var cmd = ref NextCommand(entry, UIDrawCommandKind.Triangles);
        // The slot held this graphic's mesh at the same place last time, and nothing has been written over it since:
        // any other graphic taking this slot or place would have replaced the slot's source or moved its place.
        bool kept = ReferenceEquals(cmd.Source, graphic) && cmd.IndexStart == indexStart && cmd.IndexCount == indices.Length
            && _copied[slot] == (baseVertex, graphic.WorldVerticesVersion);
        if (!kept)
        {
            world.CopyTo(_vertices.AsSpan(baseVertex, mesh.Length));
            OffsetIndices(indices, baseVertex, _indices.AsSpan(indexStart, indices.Length));
            _copied[slot] = (baseVertex, graphic.WorldVerticesVersion);
        }
        _vertexCount += mesh.Length;
        _indexCount += indices.Length;
        Keep(ref cmd.Source, graphic);
        Keep(ref cmd.Texture, graphic.MainTexture);
        Keep(ref cmd.Material, graphic.MaterialForRendering);
        cmd.IndexStart = indexStart;
        cmd.IndexCount = indices.Length;
        Keep(ref cmd.Text, null);
        Keep(ref cmd.Font, null);
        cmd.Position = default;
        cmd.Size = default;
        cmd.FontSize = 0f;
        cmd.Color = default;
    }

    private static void OffsetIndices(ReadOnlySpan<int> indices, int offset, Span<int> target)
    {
        int i = 0;
        if (System.Numerics.Vector.IsHardwareAccelerated)
        {
            var add = new System.Numerics.Vector<int>(offset);
            for (; i <= indices.Length - System.Numerics.Vector<int>.Count; i += System.Numerics.Vector<int>.Count)
            {
                (new System.Numerics.Vector<int>(indices[i..]) + add).CopyTo(target[i..]);
            }
        }
        for (; i < indices.Length; i++) target[i] = offset + indices[i];
    }

    private void AddText(Text text, in UIGraphicEntry entry)
    {
        var runs = text.WorldRuns(entry.Alpha);
        if (runs.Length == 0) return;
        var font = text.Font;
        var material = text.MaterialForRendering;
        for (int i = 0; i < runs.Length; i++)
        {
            ref readonly var run = ref runs[i];
            ref var cmd = ref NextCommand(entry, UIDrawCommandKind.Text);
            Keep(ref cmd.Source, text);
            Keep(ref cmd.Texture, null);
            Keep(ref cmd.Material, material);
            cmd.IndexStart = 0;
            cmd.IndexCount = 0;
            Keep(ref cmd.Text, run.Text);
            Keep(ref cmd.Font, font);
            cmd.Position = run.Position;
            cmd.Size = run.Size;
            cmd.FontSize = run.FontSize;
            cmd.Color = run.Color;
        }
    }

    // A steady frame hands the same references to the same slots, so each is written only when it differs: an
    // unchanged slot then costs no write barrier. The caller sets the source, once it has looked at the old one.
    private ref UIDrawCommand NextCommand(in UIGraphicEntry entry, UIDrawCommandKind kind)
    {
        if (_commandCount == _commands.Length)
        {
            Array.Resize(ref _commands, _commands.Length * 2);
            Array.Resize(ref _copied, _commands.Length);
        }
        ref var cmd = ref _commands[_commandCount++];
        cmd.Kind = kind;
        cmd.HasClip = entry.DrawClipped;
        cmd.ClipRect = entry.Clip;
        return ref cmd;
    }

    private static void Keep<T>(ref T slot, T value) where T : class?
    {
        if (!ReferenceEquals(slot, value)) slot = value;
    }

    private void EnsureVertices(int more)
    {
        if (_vertexCount + more <= _vertices.Length) return;
        Array.Resize(ref _vertices, Math.Max(_vertices.Length * 2, _vertexCount + more));
    }

    private void EnsureIndices(int more)
    {
        if (_indexCount + more <= _indices.Length) return;
        Array.Resize(ref _indices, Math.Max(_indices.Length * 2, _indexCount + more));
    }
}

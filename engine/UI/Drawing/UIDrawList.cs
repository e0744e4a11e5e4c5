namespace Engine.UI;

/// <summary>
/// The UI of all canvases as an ordered list of draw commands over shared vertex and index buffers. Call
/// <see cref="Build"/> once per frame (after late update) and give the list to an <see cref="IUIRenderer"/>.
/// The buffers keep their capacity, so a frame whose UI did not grow allocates nothing.
/// </summary>
public sealed class UIDrawList
{
    private UIDrawCommand[] _commands = new UIDrawCommand[64];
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
        // Each command is reset as it is taken, so only those past the new end are cleared afterwards.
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
            if (entry.Graphic is Text text) AddText(text, entry);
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
        EnsureVertices(mesh.Length);
        graphic.WorldVertices(entry.Alpha).CopyTo(_vertices.AsSpan(baseVertex, mesh.Length));
        _vertexCount += mesh.Length;
        int indexStart = _indexCount;
        EnsureIndices(indices.Length);
        OffsetIndices(indices, baseVertex, _indices.AsSpan(indexStart, indices.Length));
        _indexCount += indices.Length;
        ref var cmd = ref NextCommand(entry);
        cmd.Kind = UIDrawCommandKind.Triangles;
        cmd.Texture = graphic.MainTexture;
        cmd.Material = graphic.MaterialForRendering;
        cmd.IndexStart = indexStart;
        cmd.IndexCount = indices.Length;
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
        int visible = text.VisibleLineCount;
        if (visible == 0) return;
        var lines = text.LineList;
        Rect rect = text.RectTransform?.Rect ?? Rect.Zero;
        Matrix4x4 m = text.Transform.LocalToWorldMatrix;
        // The text is drawn upright at the canvas scale; rotation is not applied to runs.
        float scale = ((Vector3)m.GetColumn(1)).Magnitude();
        Color color = text.Color;
        color.a *= entry.Alpha;
        float lineHeight = text.LineHeight;
        for (int i = 0; i < visible; i++)
        {
            var line = lines[i];
            if (line.Text.Length == 0) continue;
            Vector3 p = m.MultiplyPoint3x4(text.LineOrigin(lines, i, rect, lineHeight, visible));
            ref var cmd = ref NextCommand(entry);
            cmd.Kind = UIDrawCommandKind.Text;
            cmd.Text = line.Text;
            cmd.Font = text.Font;
            cmd.Material = text.MaterialForRendering;
            cmd.Position = new Vector2(p.x, p.y);
            cmd.Size = new Vector2(line.Width * scale, lineHeight * scale);
            cmd.FontSize = text.FontSize * scale;
            cmd.Color = color;
        }
    }

    private ref UIDrawCommand NextCommand(in UIGraphicEntry entry)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commands.Length * 2);
        ref var cmd = ref _commands[_commandCount++];
        cmd = default;
        cmd.Source = entry.Graphic;
        cmd.HasClip = entry.DrawClipped;
        cmd.ClipRect = entry.Clip;
        return ref cmd;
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

using Engine.UI;
using Raylib_cs;

namespace Engine.Rendering;

using RColor = Raylib_cs.Color;
using RVector2 = System.Numerics.Vector2;

/// <summary>
/// Draws the UI draw list onto the screen with rlgl, on top of whatever the frame drew before. Triangles are
/// batched as quads (the last corner repeated), the mode Raylib's own textured draws use, so text and meshes share
/// batches without mode switches. Clip rectangles become scissor boxes. Text is placed glyph by glyph with the
/// advances the layout measured, so what is drawn matches the measured lines. Nothing is allocated per frame.
/// Every change of texture or scissor box ends a GL draw call, and under a software GL each costs far more than the
/// vertices in it, so commands are grouped: a command joins the latest earlier group with its texture and box when
/// nothing drawn between them touches its bounds (a pixel then blends the same draws in the same order). Commands
/// that leave no mark (wholly transparent, or outside their box or the window) are not drawn.
/// </summary>
internal sealed class RaylibUIRenderer : IUIRenderer
{
    private readonly RaylibRenderBackend _backend;
    private bool _scissorOn;
    private int _scissorX, _scissorY, _scissorWidth, _scissorHeight;

    // Per command: its bounds in window pixels (y down), its scissor box, and the next command of its group.
    private PixelBox[] _bounds = new PixelBox[64];
    private int[] _next = new int[64];
    // Per group: texture, scissor box (width 0: none), first and last command.
    private UIDrawGroup[] _groups = new UIDrawGroup[32];
    private int _groupCount;

    public RaylibUIRenderer(RaylibRenderBackend backend)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
    }

    /// <summary>Draws every command in order. Call between BeginDrawing and EndDrawing with the screen as the target.</summary>
    public void Render(UIDrawList list)
    {
        var commands = list.Commands;
        if (commands.Length == 0) return;
        float screenHeight = Screen.Height;
        GroupCommands(commands, list.Vertices, list.Indices, screenHeight);
        // UI meshes wind either way (a mirrored scale flips them), so none may be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int g = 0; g < _groupCount; g++)
            {
                ref readonly UIDrawGroup group = ref _groups[g];
                ApplyScissor(group.Clip);
                for (int i = group.First; i >= 0; i = _next[i])
                {
                    ref readonly var cmd = ref commands[i];
                    if (cmd.Kind == UIDrawCommandKind.Triangles) DrawTriangles(cmd, group.Texture, list.Vertices, list.Indices, screenHeight);
                    else DrawText(cmd, screenHeight);
                }
            }
        }
        finally
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            Rlgl.DrawRenderBatchActive();
            Rlgl.EnableBackfaceCulling();
        }
    }

    private void GroupCommands(ReadOnlySpan<UIDrawCommand> commands, ReadOnlySpan<UIDrawVertex> vertices, ReadOnlySpan<int> indices, float screenHeight)
    {
        if (_bounds.Length < commands.Length)
        {
            int size = Math.Max(commands.Length, _bounds.Length * 2);
            _bounds = new PixelBox[size];
            _next = new int[size];
        }
        _groupCount = 0;
        var window = new PixelBox(0f, 0f, Screen.Width, screenHeight);
        uint fontTexture = 0;
        for (int i = 0; i < commands.Length; i++)
        {
            ref readonly var cmd = ref commands[i];
            PixelBox clip = window;
            ScissorBox scissor = default;
            if (cmd.HasClip)
            {
                if (!ScissorFor(cmd.ClipRect, screenHeight, out scissor)) continue;
                clip = new PixelBox(scissor.X, scissor.Y, scissor.X + scissor.Width, scissor.Y + scissor.Height);
            }
            uint texture;
            PixelBox bounds;
            if (cmd.Kind == UIDrawCommandKind.Triangles)
            {
                if (!TriangleBounds(cmd, vertices, indices, screenHeight, out bounds)) continue;
                texture = TextureId(cmd.Texture);
            }
            else
            {
                if (string.IsNullOrEmpty(cmd.Text) || cmd.FontSize <= 0f || cmd.Color.a == 0) continue;
                if (fontTexture == 0) fontTexture = TextFont.Get().Texture.Id;
                texture = fontTexture;
                // Glyph quads reach past the measured line by their bearings and padding: two draw sizes is ample.
                float margin = 2f * cmd.FontSize * TextFont.SizePerEm;
                float top = MathF.Round(screenHeight - cmd.Position.y);
                bounds = new PixelBox(cmd.Position.x - margin, top - margin, cmd.Position.x + cmd.Size.x + margin, top + cmd.Size.y + margin);
            }
            if (!bounds.Overlaps(clip)) continue;
            _bounds[i] = bounds;
            _next[i] = -1;
            Add(i, texture, scissor);
        }
    }

    /// <summary>Puts the command in the latest group it may join without passing over anything it overlaps.</summary>
    private void Add(int command, uint texture, in ScissorBox scissor)
    {
        PixelBox bounds = _bounds[command];
        for (int g = _groupCount - 1; g >= 0; g--)
        {
            ref UIDrawGroup group = ref _groups[g];
            if (group.Texture == texture && group.Clip.Equals(scissor))
            {
                _next[group.Last] = command;
                group.Last = command;
                return;
            }
            if (Touches(group, bounds)) break;
        }
        if (_groupCount == _groups.Length) Array.Resize(ref _groups, _groups.Length * 2);
        _groups[_groupCount++] = new UIDrawGroup { Texture = texture, Clip = scissor, First = command, Last = command };
    }

    private bool Touches(in UIDrawGroup group, in PixelBox bounds)
    {
        for (int i = group.First; i >= 0; i = _next[i])
        {
            if (_bounds[i].Overlaps(bounds)) return true;
        }
        return false;
    }

    /// <summary>The window-pixel box around the command's triangles; false when it has none or all are transparent.</summary>
    private static bool TriangleBounds(in UIDrawCommand cmd, ReadOnlySpan<UIDrawVertex> vertices, ReadOnlySpan<int> indices, float screenHeight, out PixelBox bounds)
    {
        bounds = default;
        int end = cmd.IndexStart + cmd.IndexCount;
        if (cmd.IndexCount < 3 || cmd.IndexStart < 0 || end > indices.Length) return false;
        float xMin = float.MaxValue, yMin = float.MaxValue, xMax = float.MinValue, yMax = float.MinValue;
        bool visible = false;
        for (int i = cmd.IndexStart; i < end; i++)
        {
            int index = indices[i];
            if ((uint)index >= (uint)vertices.Length) return false;
            ref readonly var v = ref vertices[index];
            visible |= v.Color.a != 0;
            float x = v.Position.x, y = screenHeight - v.Position.y;
            if (x < xMin) xMin = x;
            if (x > xMax) xMax = x;
            if (y < yMin) yMin = y;
            if (y > yMax) yMax = y;
        }
        // A pixel whose centre sits on an edge is covered by one of the triangles that share it: keep a pixel of slack.
        bounds = new PixelBox(xMin - 1f, yMin - 1f, xMax + 1f, yMax + 1f);
        return visible;
    }

    /// <summary>The scissor box of a clip rectangle in window pixels; false when it leaves nothing to draw.</summary>
    private static bool ScissorFor(Rect clip, float screenHeight, out ScissorBox box)
    {
        int x0 = (int)MathF.Round(clip.XMin), x1 = (int)MathF.Round(clip.XMax);
        int top = (int)MathF.Round(screenHeight - clip.YMax), bottom = (int)MathF.Round(screenHeight - clip.YMin);
        box = new ScissorBox(x0, top, x1 - x0, bottom - top);
        return box.Width > 0 && box.Height > 0;
    }

    private void ApplyScissor(in ScissorBox box)
    {
        if (box.Width <= 0)
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            return;
        }
        if (_scissorOn && box.X == _scissorX && box.Y == _scissorY && box.Width == _scissorWidth && box.Height == _scissorHeight) return;
        // Raylib takes the box's top-left corner in window pixels.
        Raylib.BeginScissorMode(box.X, box.Y, box.Width, box.Height);
        _scissorOn = true;
        _scissorX = box.X;
        _scissorY = box.Y;
        _scissorWidth = box.Width;
        _scissorHeight = box.Height;
    }

    private static void DrawTriangles(in UIDrawCommand cmd, uint texture, ReadOnlySpan<UIDrawVertex> vertices, ReadOnlySpan<int> indices, float screenHeight)
    {
        int end = cmd.IndexStart + cmd.IndexCount;
        // The texture is set after the mode: rlgl forgets a texture set before a change of mode.
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.SetTexture(texture);
        for (int i = cmd.IndexStart; i + 2 < end; i += 3)
        {
            // Flushes a full batch and carries on in the same mode with the same texture.
            Rlgl.CheckRenderBatchLimit(4);
            Vertex(vertices[indices[i]], screenHeight);
            Vertex(vertices[indices[i + 1]], screenHeight);
            ref readonly var last = ref vertices[indices[i + 2]];
            Vertex(last, screenHeight);
            Vertex(last, screenHeight);
        }
        Rlgl.End();
    }

    private static void Vertex(in UIDrawVertex v, float screenHeight)
    {
        Rlgl.Color4ub(v.Color.r, v.Color.g, v.Color.b, v.Color.a);
        // Texture rows run from the bottom, as UI texture coordinates do, so v needs no flip.
        Rlgl.TexCoord2f(v.Uv0.x, v.Uv0.y);
        Rlgl.Vertex2f(v.Position.x, screenHeight - v.Position.y);
    }

    /// <summary>The GL texture to sample: the command's own, or Raylib's white pixel for plain colour.</summary>
    private uint TextureId(ITexture? texture)
    {
        if (texture is Texture { IsDestroyed: false } owned)
        {
            if (owned is RenderTexture rt) rt.EnsureCreated();
            uint id = _backend.TextureId(owned);
            if (id != 0) return id;
        }
        return Rlgl.GetTextureIdDefault();
    }

    private static void DrawText(in UIDrawCommand cmd, float screenHeight)
    {
        string text = cmd.Text!;
        Font font = TextFont.Get();
        float drawSize = cmd.FontSize * TextFont.SizePerEm;
        IFontMetrics metrics = (cmd.Source as Text)?.Metrics ?? FontMetrics.Default;
        var color = new RColor(cmd.Color.r, cmd.Color.g, cmd.Color.b, cmd.Color.a);
        float top = MathF.Round(screenHeight - cmd.Position.y);
        float x = cmd.Position.x;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            int codepoint = c;
            float advance = metrics.GetAdvance(c, cmd.FontSize);
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                codepoint = char.ConvertToUtf32(c, text[i + 1]);
                advance += metrics.GetAdvance(text[i + 1], cmd.FontSize);
                i++;
            }
            if (codepoint != ' ' && codepoint != '\t' && codepoint != '\u00A0')
            {
                Raylib.DrawTextCodepoint(font, codepoint, new RVector2(MathF.Round(x), top), drawSize, color);
            }
            x += advance;
        }
    }
}

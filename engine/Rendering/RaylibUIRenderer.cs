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
/// </summary>
internal sealed class RaylibUIRenderer : IUIRenderer
{
    private readonly RaylibRenderBackend _backend;
    private bool _scissorOn;
    private int _scissorX, _scissorY, _scissorWidth, _scissorHeight;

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
        // UI meshes wind either way (a mirrored scale flips them), so none may be culled.
        Rlgl.DrawRenderBatchActive();
        Rlgl.DisableBackfaceCulling();
        try
        {
            for (int i = 0; i < commands.Length; i++)
            {
                ref readonly var cmd = ref commands[i];
                if (!ApplyClip(cmd, screenHeight)) continue;
                if (cmd.Kind == UIDrawCommandKind.Triangles) DrawTriangles(cmd, list.Vertices, list.Indices, screenHeight);
                else DrawText(cmd, screenHeight);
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

    /// <summary>Sets the scissor box the command needs; false when its clip leaves nothing to draw.</summary>
    private bool ApplyClip(in UIDrawCommand cmd, float screenHeight)
    {
        if (!cmd.HasClip)
        {
            if (_scissorOn)
            {
                Raylib.EndScissorMode();
                _scissorOn = false;
            }
            return true;
        }
        Rect clip = cmd.ClipRect;
        int x0 = (int)MathF.Round(clip.XMin), x1 = (int)MathF.Round(clip.XMax);
        int top = (int)MathF.Round(screenHeight - clip.YMax), bottom = (int)MathF.Round(screenHeight - clip.YMin);
        int width = x1 - x0, height = bottom - top;
        if (width <= 0 || height <= 0) return false;
        if (_scissorOn && x0 == _scissorX && top == _scissorY && width == _scissorWidth && height == _scissorHeight) return true;
        // Raylib takes the box's top-left corner in window pixels.
        Raylib.BeginScissorMode(x0, top, width, height);
        _scissorOn = true;
        _scissorX = x0;
        _scissorY = top;
        _scissorWidth = width;
        _scissorHeight = height;
        return true;
    }

    private void DrawTriangles(in UIDrawCommand cmd, ReadOnlySpan<UIDrawVertex> vertices, ReadOnlySpan<int> indices, float screenHeight)
    {
        int end = cmd.IndexStart + cmd.IndexCount;
        if (cmd.IndexCount < 3 || cmd.IndexStart < 0 || end > indices.Length) return;
        uint texture = TextureId(cmd.Texture);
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
        string? text = cmd.Text;
        if (string.IsNullOrEmpty(text) || cmd.FontSize <= 0f) return;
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

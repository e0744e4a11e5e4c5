namespace Engine.UI;

/// <summary>
/// One thing to draw, in order. All positions are screen pixels with the origin at the bottom-left and y up
/// (a renderer with y down flips: y' = screen height - y).
/// Triangles: <see cref="IndexCount"/> indices from <see cref="IndexStart"/> in the list's index buffer; the
/// indices are absolute positions in the list's vertex buffer. Text: <see cref="Text"/> drawn with its line box's
/// top-left corner at <see cref="Position"/>, <see cref="Size"/> the measured box, <see cref="FontSize"/> the em
/// size in screen pixels, in <see cref="Color"/>.
/// With <see cref="HasClip"/>, nothing outside <see cref="ClipRect"/> (screen pixels, same origin) may show.
/// </summary>
public struct UIDrawCommand
{
    public UIDrawCommandKind Kind;
    public ITexture? Texture;
    public object? Material;
    public bool HasClip;
    public Rect ClipRect;
    public int IndexStart;
    public int IndexCount;
    public string? Text;
    public object? Font;
    public Vector2 Position;
    public Vector2 Size;
    public float FontSize;
    public Color32 Color;

    /// <summary>The graphic that made the command (for debugging and tests).</summary>
    public Graphic Source;
}

namespace Engine.UI;

public enum UIDrawCommandKind
{
    /// <summary>Indexed triangles from the list's vertices, with a texture (or none: plain colour).</summary>
    Triangles = 0,

    /// <summary>One line of text.</summary>
    Text = 1,
}

namespace Engine.UI;

/// <summary>One vertex of a UI mesh: position in the graphic's rectangle space, colour and two texture coordinates.</summary>
public struct UIVertex
{
    public Vector3 position;
    public Color32 color;
    public Vector2 uv0;
    public Vector2 uv1;

    public UIVertex(Vector3 position, Color32 color, Vector2 uv0)
    {
        this.position = position;
        this.color = color;
        this.uv0 = uv0;
        uv1 = Vector2.Zero;
    }
}

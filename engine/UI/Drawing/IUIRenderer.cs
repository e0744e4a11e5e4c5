namespace Engine.UI;

/// <summary>Draws a finished UI draw list. The list stays owned by the caller and is reused next frame.</summary>
public interface IUIRenderer
{
    void Render(UIDrawList list);
}

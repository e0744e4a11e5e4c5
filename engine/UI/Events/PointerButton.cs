namespace Engine.UI;

public enum PointerButton
{
    /// <summary>The primary button: the left mouse button, or a touch.</summary>
    Left = 0,
    Right = 1,
    Middle = 2,
}

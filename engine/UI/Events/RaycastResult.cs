namespace Engine.UI;

/// <summary>One graphic under the pointer. <see cref="Depth"/> is its place in draw order (higher is nearer the top).</summary>
public readonly record struct RaycastResult(GameObject? GameObject, Graphic? Graphic, Canvas? Canvas, Vector2 ScreenPosition, int Depth)
{
    public bool IsValid => GameObject is not null;
}

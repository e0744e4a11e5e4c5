namespace Engine.UI;

/// <summary>A vertex in screen pixels (origin bottom-left, y up) with its colour (canvas-group alpha applied) and texture coordinates.</summary>
public readonly record struct UIDrawVertex(Vector2 Position, Color32 Color, Vector2 Uv0, Vector2 Uv1);

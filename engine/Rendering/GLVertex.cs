namespace Engine.Rendering;

/// <summary>One vertex of an immediate-mode primitive.</summary>
public readonly record struct GLVertex(Vector3 Position, Vector2 Uv, Color Color);

namespace Engine.Rendering;

/// <summary>A scissor box in window pixels from the top-left corner; a width of 0 stands for no scissor.</summary>
internal readonly record struct ScissorBox(int X, int Y, int Width, int Height);

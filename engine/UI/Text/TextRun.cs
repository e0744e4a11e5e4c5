namespace Engine.UI;

/// <summary>One line of a text as the draw list hands it on: screen position of its top-left corner, box and em size in screen pixels, colour with the canvas-group alpha applied.</summary>
internal readonly record struct TextRun(string Text, Vector2 Position, Vector2 Size, float FontSize, Color32 Color);

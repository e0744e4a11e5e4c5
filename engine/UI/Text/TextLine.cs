namespace Engine.UI;

/// <summary>One laid-out line of a text: its characters (trailing spaces dropped) and its width.</summary>
public readonly record struct TextLine(string Text, float Width);

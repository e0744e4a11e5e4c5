namespace Engine.UI;

/// <summary>A graphic as found in the UI pass, with what its ancestors do to it.</summary>
internal readonly record struct UIGraphicEntry(
    Graphic Graphic,
    Canvas Canvas,
    Rect Clip,
    bool Clipped,
    bool DrawClipped,
    float Alpha,
    bool BlocksRaycasts,
    bool Drawn);

namespace Engine.UI;

public enum CanvasRenderMode
{
    /// <summary>Drawn over everything, in screen pixels.</summary>
    ScreenSpaceOverlay = 0,

    /// <summary>Placed before a camera. Laid out and drawn like an overlay for now; <see cref="Canvas.WorldCamera"/> is carried for the widgets.</summary>
    ScreenSpaceCamera = 1,
}

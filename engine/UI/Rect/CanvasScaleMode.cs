namespace Engine.UI;

public enum CanvasScaleMode
{
    /// <summary>One canvas unit is <see cref="CanvasScaler.ScaleFactor"/> screen pixels.</summary>
    ConstantPixelSize = 0,

    /// <summary>The canvas keeps a reference resolution, matched by width, height or a blend of both.</summary>
    ScaleWithScreenSize = 1,
}

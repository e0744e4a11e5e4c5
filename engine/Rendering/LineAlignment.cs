namespace Engine.Rendering;

/// <summary>Which way a line strip's width lies.</summary>
public enum LineAlignment
{
    /// <summary>Across the view of the camera that draws it, so the strip always faces that camera.</summary>
    View,

    /// <summary>Across the strip in the plane facing its object's z axis.</summary>
    TransformZ,
}

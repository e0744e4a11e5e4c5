namespace Engine.Rendering;

/// <summary>Colour format of a render texture.</summary>
public enum RenderTextureFormat
{
    /// <summary>8 bits per channel RGBA.</summary>
    Default,

    /// <summary>16-bit float per channel RGBA, for values above 1.</summary>
    DefaultHDR,
}

namespace Engine.UI;

public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle.</summary>
    Simple = 0,

    /// <summary>9-slice: the border keeps its size, the middle stretches.</summary>
    Sliced = 1,
}

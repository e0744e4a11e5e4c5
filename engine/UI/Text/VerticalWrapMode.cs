namespace Engine.UI;

public enum VerticalWrapMode
{
    /// <summary>Lines that do not fit the height whole are not drawn.</summary>
    Truncate = 0,

    /// <summary>Every line is drawn, past the rectangle if need be.</summary>
    Overflow = 1,
}

namespace Engine.UI;

public enum HorizontalWrapMode
{
    /// <summary>Lines break at spaces (or inside a word longer than the width) to fit the width.</summary>
    Wrap = 0,

    /// <summary>Lines break only at new-line characters.</summary>
    Overflow = 1,
}

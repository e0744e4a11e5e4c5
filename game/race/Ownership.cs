namespace Kovarin;

/// <summary>A car as the player sees it.</summary>
public enum Ownership
{
    /// <summary>This phone's own car.</summary>
    Mine = 0,

    /// <summary>The opponent's car.</summary>
    Theirs = 1,
}

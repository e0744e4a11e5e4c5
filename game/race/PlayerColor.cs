namespace Kovarin;

/// <summary>A lane as the track sees it.</summary>
public enum PlayerColor
{
    Orange = 0,
    Blue = 1,
}

namespace Kovarin;

/// <summary>How a minigame ended.</summary>
public enum GameResult
{
    Aborted = 0,
    Failure = 1,
    Success = 2,
}

namespace Kovarin;

public abstract partial class MinigameController
{
    /// <summary>The end callback of a minigame.</summary>
    public delegate void MinigameEnded(GameResult result);
}

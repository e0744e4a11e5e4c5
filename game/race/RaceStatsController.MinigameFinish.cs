namespace Kovarin;

public partial class RaceStatsController
{
    /// <summary>A repair minigame ended with <paramref name="timeLeft"/> seconds left on its clock.</summary>
    public delegate void MinigameFinish(float timeLeft);
}

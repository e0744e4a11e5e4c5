namespace Kovarin;

public partial class HowToPlayController
{
    /// <summary>The page video's state: playing, left while playing, or paused (also after its end).</summary>
    public enum playProgress
    {
        play = 0,
        finish = 1,
        pause = 2,
    }
}

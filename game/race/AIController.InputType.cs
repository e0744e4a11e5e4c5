namespace Kovarin;

public partial class AIController
{
    /// <summary>The decisions that each wait their own reaction time.</summary>
    public enum InputType
    {
        StartRace = 0,
        PitOpen = 1,
        PitClose = 2,
        Loop = 3,
        Attack = 4,
        Defend = 5,
    }
}

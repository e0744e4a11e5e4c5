namespace Kovarin;

public partial class RaceController
{
    /// <summary>The race's statistics, which the player controllers feed.</summary>
    public RaceStatsController? RaceStatsController { get; set; }

    /// <summary>The attack the race offers on the track; <see cref="AttackType.None"/> when none.</summary>
    public AttackType AttackPickup { get; set; }
}

namespace Kovarin.Scenes;

/// <summary>What the command line asks of the race screen: the seed both the race and the simulated track start from.</summary>
public static class RaceStart
{
    /// <summary>With a seed the race comes out the same every run; without one the host draws a fresh one.</summary>
    public static int? Seed { get; set; }
}

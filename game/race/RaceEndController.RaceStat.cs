namespace Kovarin;

public partial class RaceEndController
{
    /// <summary>One row of the statistics panel.</summary>
    public readonly record struct RaceStat(string Title, string Value);
}

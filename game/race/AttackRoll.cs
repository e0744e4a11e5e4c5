using Engine;

namespace Kovarin;

/// <summary>
/// Picks the attack offered on the track from a table of odds. Both phones seed the race generator alike at
/// the start, so rolls made in the same order agree.
/// </summary>
public static class AttackRoll
{
    /// <summary>One draw, uniform over [0, 1], from the race's seeded generator.</summary>
    internal static Func<float> Draw { get; set; } = static () => EngineRandom.Value;

    /// <summary>The roll over <see cref="Config.AttackTypeOdds"/>.</summary>
    public static AttackType Plain() => Roll(Config.AttackTypeOdds);

    /// <summary>The roll over <see cref="Config.AttackTypeWeightedOdds"/>.</summary>
    public static AttackType Weighted() => Roll(Config.AttackTypeWeightedOdds);

    private static AttackType Roll(IReadOnlyList<float> odds) => Pick(odds, Draw());

    /// <summary>
    /// Entry i covers the next odds[i] of the range and gives the type of value i + 1 (a tie goes to the lower
    /// type); what no entry covers gives the type of value odds.Count.
    /// </summary>
    public static AttackType Pick(IReadOnlyList<float> odds, float r)
    {
        ArgumentNullException.ThrowIfNull(odds);
        for (int i = 0; i < odds.Count; i++)
        {
            if (r <= odds[i]) return (AttackType)(i + 1);
            r -= odds[i];
        }
        return (AttackType)odds.Count;
    }
}

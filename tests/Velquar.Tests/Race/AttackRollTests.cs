/*
 * Checks how a number from 0 to 1 becomes an attack type through the plain and the weighted odds
 * tables. Pick takes the number as an argument, so bounds can be probed directly, while Plain and
 * Weighted fetch theirs from the replaceable static Draw. The display names of the attacks are
 * checked too.
 */
using Kovarin;

namespace Velquar.Tests.Race;

public sealed class AttackRollTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance for each test, so this holds the delegate from before the test
    /// body, and Dispose puts it back even after a failure.
    /// </summary>
    private readonly Func<float> _draw = AttackRoll.Draw;

    public void Dispose() => AttackRoll.Draw = _draw;

    /// <summary>
    /// Upper bounds are inclusive: 0.166 is still the first type and 0.1661 the second. Six shares
    /// of 0.166 end at 0.996, leaving 0.004 for the trap.
    /// </summary>
    [Theory]
    [InlineData(0f, AttackType.Elemental_Weak)]
    [InlineData(0.166f, AttackType.Elemental_Weak)]
    [InlineData(0.1661f, AttackType.Elemental_Medium)]
    [InlineData(0.9f, AttackType.Disrupt_Strong)]
    [InlineData(0.996f, AttackType.Disrupt_Strong)]
    [InlineData(0.9961f, AttackType.Trap_LapLoss)]
    [InlineData(1f, AttackType.Trap_LapLoss)]
    public void The_plain_roll_gives_each_type_a_sixth_and_the_rest_to_the_trap(float r, AttackType expected) =>
        Assert.Equal(expected, AttackRoll.Pick(Config.AttackTypeOdds, r));

    [Theory]
    [InlineData(0.04f, AttackType.Elemental_Weak)]
    [InlineData(0.06f, AttackType.Elemental_Medium)]
    [InlineData(0.49f, AttackType.Elemental_Strong)]
    [InlineData(0.54f, AttackType.Disrupt_Weak)]
    [InlineData(0.64f, AttackType.Disrupt_Medium)]
    [InlineData(0.66f, AttackType.Disrupt_Strong)]
    [InlineData(1f, AttackType.Disrupt_Strong)]
    public void The_weighted_roll_follows_its_cumulative_bounds(float r, AttackType expected) =>
        Assert.Equal(expected, AttackRoll.Pick(Config.AttackTypeWeightedOdds, r));

    [Fact]
    public void The_weighted_roll_never_offers_the_trap()
    {
        // A power of two keeps each k / steps exact in a float, and the loop covers both ends, 0
        // and 1.
        const int steps = 1 << 20;
        for (int k = 0; k <= steps; k++)
        {
            Assert.NotEqual(AttackType.Trap_LapLoss, AttackRoll.Pick(Config.AttackTypeWeightedOdds, k / (float)steps));
        }
    }

    [Fact]
    public void Each_roll_takes_one_draw_in_order()
    {
        // Dequeue throws on an empty queue, so a surplus draw fails the test, and the final Empty
        // check catches a missing one.
        var draws = new Queue<float>(new[] { 0.1f, 0.9961f, 0.5f, 0.6f });
        AttackRoll.Draw = draws.Dequeue;

        Assert.Equal(
            new[] { AttackType.Elemental_Weak, AttackType.Trap_LapLoss, AttackType.Elemental_Strong, AttackType.Disrupt_Medium },
            new[] { AttackRoll.Plain(), AttackRoll.Plain(), AttackRoll.Weighted(), AttackRoll.Weighted() });
        Assert.Empty(draws);
    }

    [Fact]
    public void Only_the_six_real_attacks_have_names()
    {
        Assert.False(Config.AttackTypeNames.ContainsKey(AttackType.None));
        Assert.False(Config.AttackTypeNames.ContainsKey(AttackType.Trap_LapLoss));
        Assert.Equal("Rocket", Config.AttackTypeNames[AttackType.Elemental_Weak]);
        Assert.Equal("Triple Blade", Config.AttackTypeNames[AttackType.Disrupt_Strong]);
        Assert.Equal(6, Config.AttackTypeNames.Count);
    }
}

/*
 * Covers the command line options that plan the autoplay's attack and defence, and the lane choice
 * that carries out a defence plan. The parsing tests go through GameCommandLine.TryParse alone.
 * The lane test builds a car and its enemies in a headless host and calls ChooseLane directly,
 * without a running minigame.
 */
using Engine;
using Kovarin;

namespace Velquar.Tests.SystemTests;

public class AutoplayAttackOptionsTests
{
    /// <summary>
    /// The last case shows that case and the space after a comma do not matter, and that the order
    /// of plays is kept.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--autoplay" }, false, "")]
    [InlineData(new[] { "--autoplay", "--attack" }, true, "")]
    [InlineData(new[] { "--autoplay", "--defend", "dodge,HIT, dodge" }, false, "Dodge Hit Dodge")]
    public void TheAttackAndTheDefencePlanAreRead(string[] args, bool attack, string plan)
    {
        Assert.True(GameCommandLine.TryParse(args, out var options, out string? error), error);
        Assert.Equal((attack, plan), (options.Attack, string.Join(" ", options.Defend)));
    }

    /// <summary>
    /// The first value is the text the error must contain, the rest are the arguments. A trailing
    /// comma counts as an unknown, empty play.
    /// </summary>
    [Theory]
    [InlineData("--defend", "--autoplay", "--defend", "dodge,jump")]
    [InlineData("--defend", "--autoplay", "--defend", "dodge,")]
    [InlineData("--autoplay", "--attack")]
    [InlineData("--autoplay", "--defend", "hit")]
    public void AnUnknownPlayOrAPlanWithoutAutoplayIsRefused(string named, params string[] args)
    {
        Assert.False(GameCommandLine.TryParse(args, out _, out string? error));
        Assert.Contains(named, error);
    }

    /// <summary>Enemies as (lane, distance ahead of the car); the car starts in the centre lane.</summary>
    [Theory]
    [InlineData(DefencePlay.Dodge, "", 1)]
    [InlineData(DefencePlay.Dodge, "0:900", 1)]
    [InlineData(DefencePlay.Dodge, "1:900", 0)]
    [InlineData(DefencePlay.Dodge, "1:900 0:1500", 2)]
    [InlineData(DefencePlay.Dodge, "1:900 0:1500 2:400", 0)]
    [InlineData(DefencePlay.Dodge, "1:-400 0:1500 2:400", 1)]
    [InlineData(DefencePlay.Hit, "", 1)]
    [InlineData(DefencePlay.Hit, "2:900 0:1500", 2)]
    [InlineData(DefencePlay.Hit, "2:-400 0:1500", 0)]
    public void TheDefenceAutoplayDrivesClearOfOrIntoTheNearestEnemy(DefencePlay play, string enemies, int lane)
    {
        using var host = new Engine.Hosting.HeadlessHost(1f / 60f, capDelta: false);
        var car = new GameObject("car").AddComponent<DefenseGameCarController>();
        // The car stands at 100 rather than 0, so a choice that took an enemy's position for its
        // distance would show up.
        car.Transform.Position = new Vector3(0f, 0f, 100f);
        host.Step();
        var holder = new GameObject("EnemiesHolder").Transform;
        foreach (string enemy in enemies.Split(' ', StringSplitOptions.RemoveEmptyEntries))
        {
            string[] parts = enemy.Split(':');
            // Lane 0 lies one LaneOffset to the left of x = 0, lane 1 at 0 and lane 2 one to the
            // right.
            float x = (int.Parse(parts[0], System.Globalization.CultureInfo.InvariantCulture) - 1) * LaneMover.LaneOffset;
            float ahead = float.Parse(parts[1], System.Globalization.CultureInfo.InvariantCulture);
            // The extra 7 sideways and 40 upwards keep enemies off the exact lane centre, so lanes
            // must be matched by nearness.
            new GameObject("enemy", holder).Transform.Position = new Vector3(x + 7f, 40f, 100f + ahead);
        }

        // With enemies 1:900, 0:1500 and 2:400 no lane is free and dodging takes lane 0, where the
        // enemy is farthest. At 1:-400 the enemy is already behind, so the centre counts as free.
        Assert.Equal(lane, AppAutoplay.ChooseLane(play, car, holder));
    }
}

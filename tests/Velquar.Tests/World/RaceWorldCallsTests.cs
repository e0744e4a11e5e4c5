/*
 * Runs a race rig against a real WorldView and counts the streaks that its trails create. The
 * prefab's factory adds each new TrailView to a list, so the list order is the order of play. Time
 * runs on after each message, which lets one trail produce its streaks before the next begins.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Velquar.Tests.Media;
using Velquar.Tests.Race;

namespace Velquar.Tests.World;

/// <summary>The race's calls into the world: a loop trail for every car entering its loop, the win trail at the end.</summary>
public sealed class RaceWorldCallsTests
{
    [Fact]
    public void EachLoopEventPlaysALoopTrailInItsLanesColourAndTheEndPlaysTheWinnersTrail()
    {
        using var rig = new RaceControllerRig();
        var root = new GameObject("World");
        var streaks = new List<TrailView>();
        var orangeLoop = WorldRig.StraightPath("OrangeLoop", root, 0.2f);
        var blueLoop = WorldRig.StraightPath("BlueLoop", root, 0.2f);
        var track = WorldRig.StraightPath("Track", root, 3f);
        root.AddComponent<CountingRenderer>();
        var world = root.AddComponent<WorldView>(w =>
        {
            w.TrackCurve = track;
            w.OrangeLoopCurve = orangeLoop;
            w.BlueLoopCurve = blueLoop;
            w.Orange = new Color(1f, 0.5f, 0f, 1f);
            w.Blue = new Color(0f, 0.3f, 1f, 1f);
            // This factory is the test's only view of the trails: one call means one streak,
            // whatever its colour.
            w.LightningEffect = new Prefab("Streak", parent =>
            {
                var streak = new GameObject("Streak", parent);
                streaks.Add(streak.AddComponent<TrailView>(t => t.ColoredMaterials = [TestMaterials.Make("Lightning")]));
                return streak;
            });
        });
        rig.Race.WorldView = world;
        rig.StartRace();

        rig.Race.AttackMsgRouter(new AttackEventMessage(AttackEventType.EnteredLoop, AttackType.None, true, 1));
        rig.RunFor(1.5f);
        rig.Race.AttackMsgRouter(new AttackEventMessage(AttackEventType.EnteredLoop, AttackType.None, false, 1));
        rig.RunFor(1.5f);
        // Other attack events draw nothing.
        rig.Race.AttackMsgRouter(new AttackEventMessage(AttackEventType.RecoveredFromAttack, AttackType.None, true, 1));
        rig.RunFor(1.5f);

        // Each trail makes four streaks, so two loop entries give 8, and the recovery event in
        // between has added none.
        Assert.Equal(8, streaks.Count);
        // One channel is enough to tell the lanes apart: red is 1 for orange and 0 for blue, and
        // blue is the reverse.
        Assert.All(streaks.Take(4), s => Assert.Equal(world.Orange.r, s.CurrentColor.r));
        Assert.All(streaks.Skip(4), s => Assert.Equal(world.Blue.b, s.CurrentColor.b));

        // The local side is read before the race ends, and since it wins, its colour is the
        // winner's.
        bool mineIsOrange = RaceSettings.I.IsOrange;
        rig.Race.EndRace(isWinner: true);
        rig.RunFor(1.5f);
        Assert.Equal(12, streaks.Count);
        Color winner = mineIsOrange ? world.Orange : world.Blue;
        // Only red, green and blue are compared, so a streak's alpha is free to differ from the
        // lane colour's.
        Assert.All(streaks.Skip(8), s => Assert.Equal((winner.r, winner.g, winner.b), (s.CurrentColor.r, s.CurrentColor.g, s.CurrentColor.b)));
    }
}

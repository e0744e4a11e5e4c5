/*
 * Binds the world's pit views to a track service and follows this phone's own pit through one
 * charge, once for each host colour. The rig advances 0.05 s a frame, so the frame counts below
 * stand for simulated time.
 */
using Engine;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.World;

/// <summary>The world's pit views, handed to the track service: this phone's own gate lowers while charging and hides once raised.</summary>
public sealed class WorldPitsTests
{
    [Theory]
    [InlineData(PlayerColor.Orange)]
    [InlineData(PlayerColor.Blue)]
    public void TheOwnPitShowsWithTheBatteryWhileChargingAndHidesHalfAGateAfterOpening(PlayerColor hostColor)
    {
        using var rig = new TrackRig(frameTime: 0.05f);
        RaceSettings.I.HostColor = hostColor;
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var world = WorldScene.Build(new GameObject("ModelTarget").Transform, race: null, visibleWhenTracking: true);
        WorldPits.Bind(rig.Track, world.Pits);
        // Which pit is the phone's own follows from the race settings after the host colour is
        // set, so the test holds for either role of the phone.
        bool orange = RaceSettings.I.IsOrange;
        GameObject own = orange ? world.Pits.OrangeCarPit : world.Pits.BlueCarPit;
        GameObject other = orange ? world.Pits.BlueCarPit : world.Pits.OrangeCarPit;
        Assert.False(own.ActiveSelf || other.ActiveSelf || world.Pits.Battery.ActiveSelf);

        rig.Track.SetPitView(Ownership.Mine, true);
        // Thirty frames are 1.5 s of charging.
        rig.StepFrames(30);
        Assert.True(own.ActiveSelf);
        Assert.True(world.Pits.Battery.ActiveSelf);
        Assert.False(other.ActiveSelf);
        var animator = own.GetComponentInChildren<Animator>()!;
        Assert.True(animator.GetBool("IsCarCharging"));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName(WorldPits.ClosingState));
        Assert.DoesNotContain(rig.Log, e => e.Message.Contains("pit view"));

        rig.Track.SetPitView(Ownership.Mine, false);
        rig.StepFrames(5);
        // After 5 frames (0.25 s) the animator has its signal but the pit must still show, so that
        // the gate is seen to rise.
        Assert.True(own.ActiveSelf);
        Assert.False(animator.GetBool("IsCarCharging"));
        // Half the gate time in frames. The cast drops any fraction, and the two extra frames
        // carry the clock past the moment of hiding.
        rig.StepFrames((int)(WorldPits.GateTime / 2f / 0.05f) + 2);
        Assert.False(own.ActiveSelf);
        Assert.False(world.Pits.Battery.ActiveSelf);
        Assert.DoesNotContain(rig.Log, e => e.Message.Contains("pit view"));
    }
}

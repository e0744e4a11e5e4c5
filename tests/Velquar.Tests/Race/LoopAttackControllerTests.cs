/*
 * Follows the loop attack of this phone's car from arming, through the lap that enters the loop,
 * to the exit where the offered attack is collected. Charged brings the controller to the point
 * where only an open window is missing, and the tests then open it or spoil one condition. Frames
 * steps the track and then runs the controller, which learns of gate changes only when it
 * executes. Arming is checked on both the controller's flag and the command held by the track.
 */
using Kovarin;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// Frames of 0.25 s; the orange lane is this phone's own car. Laps are fed as lap-sensor presses and releases.
public class LoopAttackControllerTests
{
    private static byte[] InPit => StatusPacket.Of(orange: 0x30, orangeVoltage: 375);

    private static byte[] GateUp => StatusPacket.Of(orange: 0x40);

    /// <summary>
    /// The track keeps this command apart from the controller's IsLoopArmed, so tests read both to
    /// show that they change together.
    /// </summary>
    private static bool LoopCommanded(TrackRig rig) => rig.Track.GetPlayerCommand(Ownership.Mine).ShouldEnterLoop;

    private static void Frames(TrackRig rig, LoopAttackController loop, int frames)
    {
        for (int i = 0; i < frames; i++)
        {
            // The track moves first, so the controller works on the state of the same frame.
            rig.Step();
            loop.Execute();
        }
    }

    private static void Lap(TrackRig rig, bool orange = true)
    {
        rig.Feed(orange ? StatusPacket.Of(orange: 0x08) : StatusPacket.Of(blue: 0x08));
        // The empty packet releases the sensor, so that the next call is a new press and not the
        // old one still held.
        rig.Feed(StatusPacket.Of());
    }

    // A charge estimate above the too-slow level: charged in the pit, out again, and one lap for the momentum.
    private static LoopAttackController Charged(TrackRig rig, RecordingBillboards? billboards = null)
    {
        var loop = new LoopAttackController(Ownership.Mine) { Billboards = billboards };
        // The controller runs between the feeds so that it sees each stage: four frames in the
        // pit, one with the gate up, one after the lap.
        rig.Feed(InPit);
        Frames(rig, loop, 4);
        rig.Feed(GateUp);
        Frames(rig, loop, 1);
        Lap(rig);
        Frames(rig, loop, 1);
        // Fails here if the setup no longer yields enough charge, rather than as a puzzling
        // refusal in a later test.
        Assert.True(rig.Track.GetChargeEstimatedADC(Ownership.Mine) > rig.Track.GetTooSlowADC(Ownership.Mine));
        return loop;
    }

    [Fact]
    public void ArmingIsRefusedWithoutChargeEvenInAnOpenWindow()
    {
        using var rig = new TrackRig();
        var loop = new LoopAttackController(Ownership.Mine) { AttackAvailable = true };
        loop.Execute();
        Assert.False(loop.CanLoop()); // no charge estimated yet
        Assert.Contains("Cannot activate loop", TryArm(rig, loop));
        Assert.False(loop.IsLoopArmed);
    }

    [Fact]
    public void LoopArmedInAnOpenWindowCollectsTheOfferedAttackOnLeavingTheLoop()
    {
        using var rig = new TrackRig();
        var billboards = new RecordingBillboards();
        var loop = Charged(rig, billboards);
        var events = new List<string>();
        loop.Evt_OnEnterLoop += () => events.Add("enter");
        // What the race does on leaving the loop while its window is open.
        loop.Evt_OnExitLoop += () =>
        {
            events.Add("exit");
            if (loop.AttackAvailable) loop.CollectAttack(AttackType.Disrupt_Medium);
        };

        loop.AttackAvailable = true;
        loop.Execute();
        loop.AttemptLoop();
        Assert.True(loop.IsLoopArmed && LoopCommanded(rig));
        Assert.Empty(rig.Errors);
        Assert.Equal(["AttackAvailableIntro looping"], billboards.Calls);

        // Arming alone raises no event. The car's own lap enters the loop, and the pickup stays
        // None until the exit handler collects it.
        Lap(rig);
        Frames(rig, loop, 1);
        Assert.Equal(["enter"], events);
        Assert.Equal(AttackType.None, loop.AttackPickup);

        // Five frames are another 1.25 s, enough for the gate lifetime to run out and the exit
        // event to fire.
        Frames(rig, loop, 5);
        Assert.Equal(["enter", "exit"], events);
        Assert.Equal(AttackType.Disrupt_Medium, loop.AttackPickup);
        Assert.Equal(["AttackAvailableIntro looping", "StopVideoLooping"], billboards.Calls);
        Assert.False(loop.IsLoopState);
        Assert.False(loop.IsLoopArmed || LoopCommanded(rig));
        Assert.True(loop.CanAttack());
    }

    [Theory]
    [InlineData(1.0f)]
    [InlineData(2.0f)]
    public void LoopIsDisarmedTheGateLifetimeAfterTheLap(float lifetime)
    {
        // The lifetime is a static setting shared with other tests, so it is restored even when an
        // assertion fails.
        float saved = Config.LoopGateLifetime;
        Config.LoopGateLifetime = lifetime;
        try
        {
            using var rig = new TrackRig();
            var loop = Charged(rig);
            int exits = 0;
            loop.Evt_OnExitLoop += () => exits++;
            loop.AttackAvailable = true;
            loop.AttemptLoop();
            Lap(rig);
            // A lifetime of 1 s gives 4 frames and 2 s gives 8. The loop must still be armed one
            // frame before that and disarmed one frame after it, so 3 and 5 frames, or 7 and 9.
            int frames = (int)(lifetime / 0.25f);

            Frames(rig, loop, frames - 1);
            Assert.True(loop.IsLoopArmed && LoopCommanded(rig));
            Assert.Equal(0, exits);

            Frames(rig, loop, 2);
            Assert.False(loop.IsLoopArmed || LoopCommanded(rig));
            Assert.Equal(1, exits);
        }
        finally
        {
            Config.LoopGateLifetime = saved;
        }
    }

    /// <summary>
    /// Each row breaks one requirement while Charged and the open window meet the rest. The last
    /// row differs: its first attempt succeeds, and the refused second one must leave the loop
    /// armed.
    /// </summary>
    [Theory]
    [InlineData("window closed")]
    [InlineData("cooldown")]
    [InlineData("no momentum")]
    [InlineData("already armed")]
    public void ArmingIsRefused(string condition)
    {
        using var rig = new TrackRig();
        var loop = Charged(rig);
        loop.AttackAvailable = condition != "window closed";
        switch (condition)
        {
            case "cooldown":
                loop.LoopCooldown.StartCountdown(5f, null);
                break;
            case "no momentum":
                // A pit stop without charge taken: the gate went down and up again, and no lap since.
                rig.Track.GetPlayerInfo(Ownership.Mine).IsPitDown = true;
                // The controller has to execute while the gate is down. If the flag went down and
                // up between two calls, it would see no pit stop and the momentum would remain.
                loop.Execute();
                rig.Track.GetPlayerInfo(Ownership.Mine).IsPitDown = false;
                break;
            case "already armed":
                loop.AttemptLoop();
                break;
        }
        loop.Execute();
        // The error list accumulates, so it must be empty here for the message found below to
        // belong to the second attempt; it also proves that the setup itself was accepted.
        Assert.Empty(rig.Errors);

        Assert.False(loop.CanLoop());
        Assert.Contains("Cannot activate loop", TryArm(rig, loop));
        bool armed = condition == "already armed";
        Assert.Equal(armed, loop.IsLoopArmed);
        Assert.Equal(armed, LoopCommanded(rig));
    }

    [Fact]
    public void MomentumReturnsWithTheNextOwnLap()
    {
        using var rig = new TrackRig();
        var loop = Charged(rig);
        loop.AttackAvailable = true;
        rig.Track.GetPlayerInfo(Ownership.Mine).IsPitDown = true;
        loop.Execute();
        rig.Track.GetPlayerInfo(Ownership.Mine).IsPitDown = false;

        // A lap by the other car must not restore the momentum; only the own lap further down
        // does.
        Lap(rig, orange: false);
        Frames(rig, loop, 1);
        Assert.False(loop.CanLoop());

        Lap(rig);
        Frames(rig, loop, 1);
        Assert.True(loop.CanLoop());
    }

    [Fact]
    public void TheOtherCarsLapLeavesTheLoopArmed()
    {
        using var rig = new TrackRig();
        var loop = Charged(rig);
        int events = 0;
        loop.Evt_OnEnterLoop += () => events++;
        loop.Evt_OnExitLoop += () => events++;
        loop.AttackAvailable = true;
        loop.AttemptLoop();

        Lap(rig, orange: false);
        // Eight frames are also enough for both events after the own lap below, so the silence
        // here is not just a wait that was too short.
        Frames(rig, loop, 8);
        Assert.Equal(0, events);
        Assert.True(loop.IsLoopArmed && LoopCommanded(rig));

        Lap(rig);
        Frames(rig, loop, 8);
        // One enter and one exit, both counted by the same variable.
        Assert.Equal(2, events);
        Assert.False(loop.IsLoopArmed);
    }

    /// <summary>
    /// Gives back all errors logged so far, not just the new one. As a sequence of strings, it
    /// makes Assert.Contains look for a whole message equal to the text, not a part of one.
    /// </summary>
    private static IEnumerable<string> TryArm(TrackRig rig, LoopAttackController loop)
    {
        loop.AttemptLoop();
        return rig.Errors;
    }
}

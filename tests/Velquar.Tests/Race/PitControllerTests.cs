/*
 * Drives a PitController by hand against a fake track and checks when it commands the gate up or
 * down. A test writes lane facts, calls Execute so that the controller takes them in, makes a
 * request and then reads the gate command. The command and the reported gate are separate: a test
 * that needs the track to have obeyed sets IsPitDown on the lane record itself. Frames stepped on
 * the rig let the deferred close and the timed lock run out.
 */
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// Frames of 0.25 s; the gate and lap facts are set on the track's lane record, the gate commands read from its command record.
public class PitControllerTests
{
    /// <summary>
    /// Hands out the lane's record itself, not a copy, so a test can change a fact through it; the
    /// controller sees the change at its next Execute.
    /// </summary>
    private static TrackService.PlayerInfo Mine(TrackRig rig) => rig.Track.GetPlayerInfo(Ownership.Mine);

    private static bool GateCommandedDown(TrackRig rig) => rig.Track.GetPlayerCommand(Ownership.Mine).IsPitDown;

    /// <summary>
    /// Sets the lane facts before the controller exists and runs Execute once, so the returned
    /// controller already knows that its gate is up. By default five laps are done, enough for the
    /// collision rule to apply, and the lap time is 2000 ms.
    /// </summary>
    private static PitController GateUp(TrackRig rig, int laps = 5, float lapMs = 2000f)
    {
        var info = Mine(rig);
        info.IsPitDown = false;
        info.IsInPit = false;
        info.LapCount = laps;
        info.LapTime = lapMs;
        var pit = new PitController(Ownership.Mine);
        pit.Execute();
        return pit;
    }

    [Theory]
    [InlineData(5, 1.7f, false)] // 85 % of the lap: deferred
    [InlineData(5, 1.5f, true)]  // 75 %: at once
    [InlineData(1, 1.7f, true)]  // too few laps to be at risk
    [InlineData(0, 1.9f, true)]
    public void LoweringIsDeferredOneLapTimeInTheLastFifthOfALap(int laps, float sinceLap, bool atOnce)
    {
        using var rig = new TrackRig();
        var pit = GateUp(rig, laps);
        // The timer is in seconds and the lap time in milliseconds: 1.7 s of 2000 ms is 85 %,
        // inside the last fifth, while 1.5 s is 75 %.
        pit.UpdateCollisionTimer(sinceLap);
        pit.AttemptPitClose();
        Assert.Equal(atOnce, GateCommandedDown(rig));
        if (atOnce) return;

        rig.StepFrames(7); // 1.75 s of the 2 s lap
        Assert.False(GateCommandedDown(rig));
        // Nine frames make 2.25 s, past the 2 s deferral, so the retry has lowered the gate by
        // now.
        rig.StepFrames(2);
        Assert.True(GateCommandedDown(rig));
    }

    [Fact]
    public void ASecondPressWhileDeferredLowersAtOnceAndTheRetryThenDoesNothing()
    {
        using var rig = new TrackRig();
        var pit = GateUp(rig);
        pit.UpdateCollisionTimer(1.9f);
        pit.AttemptPitClose();
        Assert.False(GateCommandedDown(rig));

        pit.UpdateCollisionTimer(1.95f); // the deferral is marked, so no risk now
        pit.AttemptPitClose();
        Assert.True(GateCommandedDown(rig));

        // The track reports the gate down: the waiting retry finds it so and leaves it.
        Mine(rig).IsPitDown = true;
        pit.Execute();
        // Clearing the command by hand makes a late retry visible, since it would set the command
        // again. The ten frames after it last 2.5 s, longer than the 2 s deferral.
        rig.Track.GetPlayerCommand(Ownership.Mine).IsPitDown = false;
        rig.StepFrames(10);
        Assert.False(GateCommandedDown(rig));
    }

    [Fact]
    public void LockedPitCannotBeOpenedAndUnlockingDoesNotRaiseTheGate()
    {
        using var rig = new TrackRig();
        var pit = GateUp(rig);
        pit.LockPit();
        Assert.True(GateCommandedDown(rig));
        Mine(rig).IsPitDown = true;
        // Gate down and car in the pit are the conditions for opening, so the refusal below can
        // come only from the lock.
        Mine(rig).IsInPit = true;
        pit.Execute();

        Assert.False(pit.CanPitOpen());
        pit.AttemptPitOpen();
        Assert.True(GateCommandedDown(rig));

        // Unlocking gives back the right to open but leaves the command down; the gate rises only
        // on the AttemptPitOpen that follows.
        pit.UnlockPit();
        Assert.True(GateCommandedDown(rig));
        Assert.True(pit.CanPitOpen());
        pit.AttemptPitOpen();
        Assert.False(GateCommandedDown(rig));
    }

    [Fact]
    public void TimedLockRunsTheOwnersCallbackWhenItsCountdownEnds()
    {
        using var rig = new TrackRig();
        var pit = GateUp(rig);
        int ended = 0;
        // The callback does the unlocking itself, and the counter shows that it runs once.
        pit.LockPit(1f, () => { ended++; pit.UnlockPit(); });
        Assert.True(pit._isPitLocked && GateCommandedDown(rig));
        Mine(rig).IsPitDown = true;
        // Four frames add up to the full 1 s, yet the callback has not run; it comes with the
        // fifth frame.
        for (int i = 0; i < 4; i++)
        {
            rig.Step();
            pit.Execute();
        }
        Assert.Equal(0, ended);
        rig.Step();
        pit.Execute();
        Assert.Equal(1, ended);
        Assert.False(pit._isPitLocked);
    }

    [Theory]
    [InlineData(false, false, false, false, true)]  // racing: can close only
    [InlineData(true, false, false, false, false)]  // gate down, car not yet in
    [InlineData(true, true, false, true, false)]    // charging: can open
    [InlineData(true, true, true, false, false)]    // charging but locked
    [InlineData(false, true, false, false, false)]  // gate up, car still in the pit
    public void OpenAndCloseRules(bool gateDown, bool inPit, bool locked, bool canOpen, bool canClose)
    {
        using var rig = new TrackRig();
        Mine(rig).IsPitDown = gateDown;
        Mine(rig).IsInPit = inPit;
        // Setting the field instead of calling LockPit marks the lock without commanding the gate,
        // so each row tests the rules alone.
        var pit = new PitController(Ownership.Mine) { _isPitLocked = locked };
        pit.Execute();
        Assert.Equal(canOpen, pit.CanPitOpen());
        Assert.Equal(canClose, pit.CanPitClose());
    }

    [Fact]
    public void ButtonsRouteToThePlayersInputsByState()
    {
        using var rig = new TrackRig();
        // The animator, with the three flags the button uses, goes on the object before the
        // PitButton is added to that same object.
        var button = new Engine.GameObject("PitButton").AddComponent<Engine.Animator>(a => a.Controller =
            new Engine.AnimatorController().AddBool("IsPitState").AddBool("IsLocked").AddBool("IsBatteryLow")).GameObject.AddComponent<PitButton>();
        var input = new RecordingInput();
        var pit = GateUp(rig);
        pit.BindView(button, input);
        rig.Step();
        pit.Execute();
        Assert.True(button.IsPitState && !button.Disabled);
        Assert.True(button.IsBatteryLow); // no charge estimated yet: below the too-slow level while the gate is up
        // The same release event means close while the gate is up and open once it is reported
        // down; the recorded order "close", "open" proves both routes.
        button.RouteOnUpEvent();

        Mine(rig).IsPitDown = true;
        pit.Execute();
        Assert.False(button.IsPitState || button.IsBatteryLow);
        button.RouteOnUpEvent();
        Assert.Equal(new[] { "close", "open" }, input.Calls);

        pit.UnbindView(input);
        button.RouteOnUpEvent();
        // The release after the unbinding adds no third call.
        Assert.Equal(2, input.Calls.Count);
    }

    private sealed class RecordingInput : IPitInput
    {
        public List<string> Calls { get; } = new();

        public void Input_Race_PitOpen() => Calls.Add("open");

        public void Input_Race_PitClose() => Calls.Add("close");
    }
}

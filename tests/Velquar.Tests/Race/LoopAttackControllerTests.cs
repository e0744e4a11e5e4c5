using Kovarin;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// Frames of 0.25 s; laps are fed as lap-sensor presses and releases of the own lane.
public class LoopAttackControllerTests
{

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

    private static IEnumerable<string> TryArm(TrackRig rig, LoopAttackController loop)
    {
        loop.AttemptLoop();
        return rig.Errors;
    }
}

using Kovarin;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// A LAN race on the host, own car orange, 0.25 s frames; every roll draws the top of the range.
public class RaceControllerPickupTests
{
    private static void OwnLap(RaceControllerRig rig) => rig.Track.Feed(StatusPacket.Of(orange: 0x08), StatusPacket.Of());

    [Theory]
    [InlineData(10, AttackType.Elemental_Weak)]
    [InlineData(11, AttackType.Disrupt_Strong)] // the weighted roll at the top of the range
    public void LeavingTheLoopCollectsTheOfferUnlessTheOpponentLeadsByMoreThanTenLaps(int lead, AttackType expected)
    {
        Func<float> draw = AttackRoll.Draw;
        AttackRoll.Draw = static () => 1f;
        try
        {
            using var rig = new RaceControllerRig(singlePlayer: false);
            rig.StartRace();
            // Charged in the pit, out again, and a lap for the momentum.
            rig.Track.Feed(StatusPacket.Of(orange: 0x30, orangeVoltage: 375));
            rig.Step(4);
            rig.Track.Feed(StatusPacket.Of(orange: 0x40));
            rig.Step();
            OwnLap(rig);
            rig.RunFor(5f); // into the first window
            LoopAttackController loop = rig.Race.MyPlayerController!.LoopAttackController;
            Assert.True(loop.CanLoop());
            loop.AttemptLoop();
            rig.Race.AttackPickup = AttackType.Elemental_Weak;

            OwnLap(rig);
            rig.Race.ModifyLapCount(Ownership.Theirs, rig.Race.MyLapCount + lead - rig.Race.OpponentLapCount);
            rig.RunFor(Config.LoopGateLifetime + 0.5f);

            Assert.Equal(expected, loop.AttackPickup);
        }
        finally
        {
            AttackRoll.Draw = draw;
        }
    }
}

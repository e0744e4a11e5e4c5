/*
 * Drives a RaceController through whole races on a simulated track and checks its attack windows,
 * lap counts, random pickups, result event, message routing and red-flag log. NewRace switches the
 * shared settings to single player, builds the controller and steps one frame; a test then calls
 * StartRace, feeds status packets or steps frames, and reads the controller back. Laps and attack
 * messages count only between StartRace and EndRace, so the order of those calls decides what a
 * test sees.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// Frames of 0.25 s on a fake track; a single-player race on the host, whose own car runs in the orange lane.
public class RaceControllerTests
{
    /// <summary>
    /// A quarter second is exact in binary, so frame * Frame compares with whole seconds without a
    /// tolerance: frame 20 gives exactly 5.
    /// </summary>
    private const float Frame = 0.25f;

    /// <summary>
    /// Single player is set before the controller exists, and the step gives the new component its
    /// first frame before a test calls StartRace.
    /// </summary>
    private static RaceController NewRace(TrackRig rig)
    {
        RaceSettings.I.IsSinglePlayer = true;
        var race = new GameObject("Race").AddComponent<RaceController>(r => r.Animator = new FakeRaceAnimator());
        rig.Step();
        return race;
    }

    // The lap sensor pressed, then released.
    private static void PassOrangeLap(TrackRig rig) => rig.Feed(StatusPacket.Of(orange: 0x08), StatusPacket.Of());

    [Fact]
    public void WindowsOpenFiveSecondsIntoTheRaceThenEveryTwentyFiveSecondsForTenSeconds()
    {
        using var rig = new TrackRig(Frame);
        var race = NewRace(rig);
        race.StartRace();
        var opened = new List<float>();
        var closed = new List<float>();
        bool wasAvailable = false;
        // 260 frames are 65 s, which just reaches the third closing: windows open at frames 20,
        // 120 and 220 and close 40 frames later, at 60, 160 and 260.
        for (int frame = 1; frame <= 260; frame++)
        {
            rig.Step();
            bool available = race.MyPlayerController!.LoopAttackController.AttackAvailable;
            Assert.Equal(available, race.OpponentPlayerController!.LoopAttackController.AttackAvailable);
            // Only a change of state is recorded, so each window leaves one opening and one
            // closing time.
            if (available != wasAvailable) (available ? opened : closed).Add(frame * Frame);
            wasAvailable = available;
        }

        Assert.Equal(new[] { 5f, 30f, 55f }, opened);
        Assert.Equal(new[] { 15f, 40f, 65f }, closed);
        Assert.NotEqual(AttackType.None, race.AttackPickup);
    }

    [Fact]
    public void LapsAreCountedOnlyWhileTheRaceRuns()
    {
        using var rig = new TrackRig(Frame);
        var race = NewRace(rig);
        PassOrangeLap(rig);
        Assert.Equal((0, 0), (race.MyLapCount, race.OpponentLapCount));

        race.StartRace();
        PassOrangeLap(rig);
        PassOrangeLap(rig);
        // The blue lane is the opponent's here, so this single press makes the score 2-1 and shows
        // that the lanes are counted apart.
        rig.Feed(StatusPacket.Of(blue: 0x08), StatusPacket.Of());
        Assert.Equal((2, 1), (race.MyLapCount, race.OpponentLapCount));

        race.EndRace(true);
        PassOrangeLap(rig);
        Assert.Equal((2, 1), (race.MyLapCount, race.OpponentLapCount));
    }

    /// <summary>
    /// The two messages share the seed but differ in their second argument, so equal rolls show
    /// that only the seed decides them.
    /// </summary>
    [Fact]
    public void TheSyncSeedMakesTheAttackRollsRepeat()
    {
        using var rig = new TrackRig(Frame);
        var race = NewRace(rig);
        race.OnReceivedSyncMessage(new SyncMessage(-123456789, 1));
        // ToList draws the twenty rolls now. Left lazy, they would be drawn at the comparison,
        // after the second message had reseeded the generator.
        var first = Enumerable.Range(0, 20).Select(_ => RaceController.GetAttackPickUp()).ToList();
        race.OnReceivedSyncMessage(new SyncMessage(-123456789, 2));
        var second = Enumerable.Range(0, 20).Select(_ => RaceController.GetAttackPickUp()).ToList();
        Assert.Equal(first, second);
        // A roll that gave the same attack each time would also repeat, so the rolls must differ
        // among themselves.
        Assert.True(first.Distinct().Count() > 1);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void TheRaceCompletesOnceWithTheResult(bool isWinner)
    {
        using var rig = new TrackRig(Frame);
        var race = NewRace(rig);
        var results = new List<bool>();
        race.Evt_OnRaceComplete += results.Add;
        race.StartRace();
        race.EndRace(isWinner);
        // The second call carries the opposite result; it must neither raise the event again nor
        // replace the first result.
        race.EndRace(!isWinner);
        Assert.Equal(new[] { isWinner }, results);
        Assert.False(race.IsRacing);
    }

    [Fact]
    public void AStartReleasesThePreviousPlayersAndAttackMessagesReachOnlyARunningRace()
    {
        using var rig = new TrackRig(Frame);
        var race = NewRace(rig);
        race.StartRace();
        var firstMine = race.MyPlayerController;
        race.EndRace(true);
        race.StartRace();
        Assert.NotSame(firstMine, race.MyPlayerController);
        Assert.IsType<AIController>(race.OpponentPlayerController);

        race.AttackPickup = AttackType.Elemental_Weak;
        var collected = new AttackEventMessage(AttackEventType.CollectedAttack, AttackType.Elemental_Weak, RaceSettings.I.IsOwnerOrange(Ownership.Mine), 1);
        race.AttackMsgRouter(collected);
        // In a running race the collected attack moves from the race's pickup to the attack
        // controller of the player whose lane the message names.
        Assert.Equal(AttackType.None, race.AttackPickup);
        Assert.Equal(AttackType.Elemental_Weak, race.MyPlayerController!.LoopAttackController.AttackPickup);

        race.EndRace(true);
        // A pickup of another kind is set after the race has ended, so it would show if the same
        // message still cleared or replaced it.
        race.AttackPickup = AttackType.Disrupt_Weak;
        race.AttackMsgRouter(collected);
        Assert.Equal(AttackType.Disrupt_Weak, race.AttackPickup);
    }

    [Fact]
    public void ARedFlagUpdateIsLoggedWithBothLists()
    {
        using var rig = new TrackRig(Frame);
        var race = NewRace(rig);
        var flags = new RedFlagMonitor.PlayerFlags();
        flags.OrangeFlags.Add(RedFlag.CarMightBeOffTrack);
        race.HandleRedFlagEvent(new RedFlagEventMessage(flags, 1));
        Assert.Contains("RedFlag Update Blue : [] | Orange : [CarMightBeOffTrack, ]", rig.Log.Select(e => e.Message));
    }

    /// <summary>
    /// With a target of two laps and the score at 1-1, orange's second lap wins. Blue's second lap,
    /// fed before the next step, neither raises another result nor counts, so the score stays 2-1.
    /// </summary>
    [Fact]
    public void TheFirstCarToReachTheTargetWinsEvenWhenBothLapsArriveInOneFrame()
    {
        using var rig = new TrackRig(Frame);
        RaceSettings.I.IsSinglePlayer = true;
        var progress = new GameObject("Progress").AddComponent<ProgressView>();
        var race = new GameObject("Race").AddComponent<RaceController>(r =>
        {
            r.Animator = new FakeRaceAnimator();
            r.ProgressView = progress;
        });
        rig.Step();
        progress.SetMaxLaps(2);
        var results = new List<bool>();
        race.Evt_OnRaceComplete += results.Add;
        race.StartRace();
        // The opponent (blue) leads, then it is 1-1.
        rig.Feed(StatusPacket.Of(blue: 0x08), StatusPacket.Of());
        rig.Step();
        PassOrangeLap(rig);
        rig.Step();

        // Both cars' final laps come in before the next frame: orange's first.
        PassOrangeLap(rig);
        rig.Feed(StatusPacket.Of(blue: 0x08), StatusPacket.Of());
        rig.Step();

        Assert.Equal(new[] { true }, results);
        Assert.Equal((2, 1), (race.MyLapCount, race.OpponentLapCount));
    }
}

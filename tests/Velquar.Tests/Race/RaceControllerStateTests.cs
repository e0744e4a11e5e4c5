/*
 * Checks the state RaceController keeps and gives out: which controller belongs to which colour,
 * lap times and lap counts, applied settings, and what remains after a finish or after leaving the
 * screen. Tests feed laps as status packets or call the controller directly, then compare its
 * properties, its completion event and the lane commands. Several first put the charge into a held
 * state, so that its release can be seen.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

public class RaceControllerStateTests
{
    /// <summary>
    /// Counts one lap for the orange car and puts the same lap time in both packets, so the empty
    /// one does not change it back.
    /// </summary>
    private static void OwnLap(RaceControllerRig rig, ushort lapMs = 0) =>
        rig.Track.Feed(StatusPacket.Of(orange: 0x08, orangeLapMs: lapMs), StatusPacket.Of(orangeLapMs: lapMs));

    private static void AssertChargeReleased(RaceControllerRig rig)
    {
        foreach (Ownership lane in new[] { Ownership.Mine, Ownership.Theirs })
        {
            Assert.Equal((1f, false), (rig.Command(lane).Charge.ChargeSpeed, rig.Command(lane).Charge.MaintainCharge));
        }
    }

    /// <summary>
    /// Uses values that differ from the released state, 0.5 against 1 and true against false, so
    /// AssertChargeReleased cannot pass on untouched defaults.
    /// </summary>
    private static void HoldCharge(RaceControllerRig rig)
    {
        rig.Track.Track.SetCharging(Ownership.Mine, 0.5f, true);
        rig.Track.Track.SetCharging(Ownership.Theirs, 0.5f, true);
    }

    /// <summary>
    /// The host drives the host colour and the other phone the remaining one: with an orange host,
    /// a phone that is not the host has the blue car.
    /// </summary>
    [Theory]
    [InlineData(PlayerColor.Orange, true, true)]
    [InlineData(PlayerColor.Blue, true, false)]
    [InlineData(PlayerColor.Orange, false, false)]
    [InlineData(PlayerColor.Blue, false, true)]
    public void EachLaneGivesTheControllerOfTheCarRunningInIt(PlayerColor hostColor, bool isHost, bool localIsOrange)
    {
        using var rig = new RaceControllerRig(singlePlayer: false, hostColor: hostColor, isHost: isHost);
        rig.StartRace();
        PlayerController mine = rig.Race.MyPlayerController!;
        PlayerController theirs = rig.Race.OpponentPlayerController!;

        Assert.Same(localIsOrange ? mine : theirs, rig.Race.GetOrangePlayerController());
        Assert.Same(localIsOrange ? theirs : mine, rig.Race.GetBluePlayerController());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void RedFlagLapTimesAreUnknownWithoutAMonitor(bool started)
    {
        // A phone that is not the host has no monitor, so starting the race makes no difference to
        // the "?" results.
        using var rig = new RaceControllerRig(isHost: false);
        if (started) rig.StartRace();
        foreach (bool orange in new[] { true, false })
        {
            Assert.Equal("?", rig.Race.GetCurrentRedFlagLapTimeStr(orange));
            Assert.Equal("?", rig.Race.GetLastRedFlagLapTimeStr(orange));
        }
    }

    [Fact]
    public void RedFlagLapTimesAreTheHostMonitorsSecondsWithTwoDecimals()
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        // The lap time of 2500 ms becomes "2.50". Three frames of 0.25 s then pass without another
        // lap, so the current lap reads "0.75".
        OwnLap(rig, lapMs: 2500);
        rig.Step(3);

        Assert.Equal("2.50", rig.Race.GetLastRedFlagLapTimeStr(true));
        Assert.Equal("0.75", rig.Race.GetCurrentRedFlagLapTimeStr(true));
    }

    [Fact]
    public void NewSettingsSetTheLapTargetTheAnalyticsAndTheColours()
    {
        using var rig = new RaceControllerRig(lapCount: 42);
        var analytics = new GameObject("TreasureAnalyticsService").AddComponent<TreasureAnalyticsService>();
        var progress = new GameObject("Progress").AddComponent<ProgressView>();
        rig.Race.ProgressView = progress;
        var colors = new GameObject("ColorController").AddComponent<ColorController>();
        rig.Race.ColorController = colors;
        // The id is an index into the colour controller's table, which is why entry 3 is expected
        // as the output colour.
        RaceSettings.I.TrackColorId = 3;

        rig.Race.UpdateRaceSettings();

        Assert.Equal((42, 42), (progress.MaxLaps, analytics.lap_settings));
        Assert.Equal(colors._colors[3], colors.outputColor);
    }

    [Fact]
    public void TheEndCompletesTheRaceAndReleasesBothLanesCharge()
    {
        using var rig = new RaceControllerRig();
        var results = new List<bool>();
        rig.Race.Evt_OnRaceComplete += results.Add;
        rig.StartRace();
        HoldCharge(rig);

        rig.Race.EndRace(false);

        // The event passes on EndRace's argument, here false, and fires once.
        Assert.Equal([false], results);
        Assert.False(rig.Race.IsRacing);
        AssertChargeReleased(rig);
    }

    // The finishing lap is counted while racing; a pause arriving before the next frame must not lose the finish.
    [Fact]
    public void AFinishSeenWhilePausedStillCompletesTheRaceOnce()
    {
        using var rig = new RaceControllerRig(lapCount: 2);
        var progress = new GameObject("Progress").AddComponent<ProgressView>();
        rig.Race.ProgressView = progress;
        // Wires the view's finish event to EndRace, so the race ends by counting laps.
        // UpdateRaceSettings must follow, as it gives the view its target of 2.
        progress.Evt_RaceFinished += rig.Race.EndRace;
        rig.Race.UpdateRaceSettings();
        var results = new List<bool>();
        rig.Race.Evt_OnRaceComplete += results.Add;
        rig.StartRace();
        OwnLap(rig);
        rig.Step();

        OwnLap(rig);
        // No frame is stepped between the second lap and the pause, so the finish has to be
        // noticed in the paused frames that follow.
        rig.Race.Evt_RacePaused(true);
        rig.Step(4);
        // A second end after the completion must not raise the event again; the result list still
        // holds a single true.
        rig.Race.EndRace(true);

        Assert.Equal([true], results);
        Assert.False(rig.Race.IsRacing);
    }

    [Fact]
    public void LeavingTheRaceScreenStopsTheRaceAndForgetsTheLaps()
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        OwnLap(rig);
        rig.Track.Feed(StatusPacket.Of(blue: 0x08), StatusPacket.Of());
        rig.Step();
        Assert.Equal((1, 1), (rig.Race.MyLapCount, rig.Race.OpponentLapCount));
        HoldCharge(rig);

        // Deactivating the object is how the screen is left; the assertions follow without a frame
        // in between, so the clean-up must be done by then.
        rig.Race.GameObject.SetActive(false);

        Assert.False(rig.Race.IsRacing);
        Assert.Equal((0, 0), (rig.Race.MyLapCount, rig.Race.OpponentLapCount));
        Assert.False(rig.Track.Track.RaceCommand.IsRacing);
        // Leaving puts the indicator in its active state, although no window has opened this early
        // in the race.
        Assert.True(rig.PickupAnimator.GetBool("IsActive"));
        AssertChargeReleased(rig);
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void AYellowFlagIsAnnouncedDuringTheRaceButNotAfterTheFinish(bool finished, int clips)
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        if (finished) rig.Race.EndRace(true);

        var flags = new RedFlagMonitor.PlayerFlags();
        flags.OrangeFlags.Add(RedFlag.CarMightBeOffTrack);
        rig.Race.HandleRedFlagEvent(new RedFlagEventMessage(flags, 1));

        // The recorder notes each call as text, and this entry stands for the looping start of the
        // clip; one is expected while racing, none after the finish.
        Assert.Equal(clips, rig.Billboards.Calls.Count(c => c == "CarCrashedIntro looping"));
    }
}

/*
 * Checks what RaceController does frame by frame: the laps-left clips, the pause button and the
 * attack indicator with its button. The rig supplies the screen; tests feed laps or let frames
 * pass, then read the recorded videos, the button state or animator flags.
 */
using Kovarin;
using Kovarin.Net;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// A single-player race on the host, own car orange, 0.25 s frames.
public class RaceControllerFrameTests
{
    /// <summary>
    /// Counts one lap for the orange car: a packet carrying the lap, then an empty one, so that the
    /// call can be repeated.
    /// </summary>
    private static void OwnLap(RaceControllerRig rig) => rig.Track.Feed(StatusPacket.Of(orange: 0x08), StatusPacket.Of());

    /// <summary>
    /// With a target of 26, one lap leaves 25 and the clip plays. With 51 and a minigame running,
    /// the first lap leaves 50 but the second leaves 49 before the minigame ends, so no clip is due
    /// any more.
    /// </summary>
    [Theory]
    [InlineData(26, false, 1, new[] { "LapsLeftTwentyFive" })]
    [InlineData(50, true, 0, new[] { "LapsLeftFifty" })] // held back until the minigame ends
    [InlineData(51, true, 2, new string[0])] // the laps left no longer match when it ends
    public void ALapsLeftClipPlaysOnceAtExactlyThatManyLapsToGoAndNotDuringAMinigame(int lapCount, bool minigame, int laps, string[] expected)
    {
        using var rig = new RaceControllerRig(lapCount: lapCount);
        rig.Step(4); // the countdown
        Assert.Empty(rig.Videos);

        rig.SetMinigameActive(minigame);
        rig.StartRace();
        for (int i = 0; i < laps; i++)
        {
            OwnLap(rig);
            rig.Step();
        }
        if (minigame) Assert.Empty(rig.Videos);
        rig.SetMinigameActive(false);
        // Eight more frames give a held-back clip time to start and would also expose a repeat.
        rig.Step(8);

        Assert.Equal(expected.Select(v => (v, false)), rig.Videos);
    }

    [Fact]
    public void TheFirstClipOfARaceOfAHundredLapsPlaysInTheFirstFrameAfterTheStart()
    {
        using var rig = new RaceControllerRig(lapCount: 100);
        rig.StartRace();
        // The rig's StartRace steps one frame after the start, so no further step is needed here.
        Assert.Equal([("LapsLeftHundred", false)], rig.Videos);
        rig.Step(8);
        Assert.Single(rig.Videos);
    }

    [Fact]
    public void ThePauseButtonIsUsableOnlyWhileRacingWithALocalPlayer()
    {
        using var rig = new RaceControllerRig();
        var states = new List<bool>();
        rig.Step();
        states.Add(rig.PauseButton.Disabled);
        rig.StartRace();
        states.Add(rig.PauseButton.Disabled);
        rig.Race.Evt_RacePaused(true);
        rig.Step();
        states.Add(rig.PauseButton.Disabled);
        rig.Race.DoQuitFromPauseMenu();
        rig.Step();
        states.Add(rig.PauseButton.Disabled);
        rig.Race.EndRace(true);
        rig.Step();
        states.Add(rig.PauseButton.Disabled);

        // In order: before the start, racing, paused, racing again after the quit, and ended.
        Assert.Equal([true, false, true, false, true], states);
    }

    // The first window opens 5 s into the race and closes 10 s later.
    [Fact]
    public void TheIndicatorShowsTheOfferInAnOpenWindowAndTheAttackButtonAlsoWhileAnAttackIsHeld()
    {
        using var rig = new RaceControllerRig();
        bool Indicator() => rig.PickupAnimator.GetBool("IsActive");
        bool AttackButton() => rig.AttackButtonAnimator.GetBool("Enabled");
        rig.Step();
        Assert.True(AttackButton()); // no local player yet

        rig.StartRace();
        // StartRace has already run one frame, so this reaches 4.25 s, before the opening at 5 s.
        // The next two runs reach 5.75 s, inside the window, and 15.75 s, after its close.
        rig.RunFor(4f);
        Assert.False(Indicator() || AttackButton());
        rig.RunFor(1.5f);
        Assert.True(Indicator() && AttackButton());
        rig.RunFor(10f);
        Assert.False(Indicator() || AttackButton());

        bool mineIsOrange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        rig.Race.AttackMsgRouter(new AttackEventMessage(AttackEventType.CollectedAttack, AttackType.Disrupt_Weak, mineIsOrange, 1));
        rig.Step();
        Assert.False(Indicator());
        // No window is open now, so the button owes its state to the held attack alone.
        Assert.True(AttackButton());
    }
}

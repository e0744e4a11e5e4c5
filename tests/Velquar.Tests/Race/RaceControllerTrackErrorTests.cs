/*
 * Feeds track errors and pit states to a race through status packets and checks the popups, the
 * gate commands and the charging time-out that follow. Error sends one error and then a clean
 * packet, so each call is a separate error; RaceControllerRig collects the popups and moves the
 * clock with RunFor. The outcome depends on whose car reports and, for the opponent's, on whether
 * the computer or another phone drives it. Timed checks look shortly before and shortly after a
 * limit instead of exactly on it.
 */
using Kovarin;
using Kovarin.UI;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.Race;

// The host's own car runs in the orange lane; the track reports errors and pit states in its status packets.
public class RaceControllerTrackErrorTests
{
    private const byte BadContact = 7;
    private const byte ShortCircuit = 8;
    private const byte EnterPit = 0x10 | 0x20;
    private const byte GateUp = 0x40;

    private static void Error(RaceControllerRig rig, bool own, byte code) =>
        rig.Track.Feed(own ? StatusPacket.Of(orangeError: code) : StatusPacket.Of(blueError: code), StatusPacket.Of());

    private static int TimeOuts(RaceControllerRig rig) => rig.Popups.Count(p => p == PopupContentType.ChargingTimeOut);

    /// <summary>
    /// Four errors, a second apart, give plain, plain, critical, plain: the third is raised to
    /// critical and the count then starts over.
    /// </summary>
    [Fact]
    public void EveryThirdBadContactOfThisPhonesCarIsCritical()
    {
        using var rig = new RaceControllerRig();
        for (int i = 0; i < 4; i++)
        {
            Error(rig, own: true, BadContact);
            rig.RunFor(1f);
        }

        Assert.Equal(new[]
        {
            PopupContentType.TrackBadContact, PopupContentType.TrackBadContact,
            PopupContentType.TrackBadContactCritical, PopupContentType.TrackBadContact,
        }, rig.Popups);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void ABadContactOfTheComputersCarLiftsItsGateForASecondAndOfALanOpponentsCarDoesNothing(bool singlePlayer)
    {
        using var rig = new RaceControllerRig(singlePlayer);
        // The opponent's pit is set down first, so a lifted gate shows as a change in the command.
        rig.Track.Track.SetPit(Ownership.Theirs, true);

        Error(rig, own: false, BadContact);
        Assert.Equal(!singlePlayer, rig.Command(Ownership.Theirs).IsPitDown);
        // The gate is still up after 0.75 s and down again after 1.25 s, which brackets the
        // one-second lift. On a LAN race the command stays down throughout.
        rig.RunFor(0.75f);
        Assert.Equal(!singlePlayer, rig.Command(Ownership.Theirs).IsPitDown);
        rig.RunFor(0.5f);
        Assert.True(rig.Command(Ownership.Theirs).IsPitDown);
        Assert.Empty(rig.Popups);
    }

    /// <summary>
    /// Twenty-four error packets in a row, two per frame, make one popup. The clean packet ends
    /// that error, so the same code a second later counts as new and makes the second popup.
    /// </summary>
    [Theory]
    [InlineData(BadContact, PopupContentType.TrackBadContact)]
    [InlineData(ShortCircuit, PopupContentType.TrackShortCircuit)]
    public void AnErrorRepeatedInEveryPacketWhileItLastsIsOneError(byte code, PopupContentType popup)
    {
        using var rig = new RaceControllerRig();
        for (int frame = 0; frame < 12; frame++)
        {
            rig.Track.Feed(StatusPacket.Of(orangeError: code), StatusPacket.Of(orangeError: code));
            rig.Step();
        }
        rig.Track.Feed(StatusPacket.Of());
        rig.RunFor(1f);
        Error(rig, own: true, code);

        Assert.Equal(new[] { popup, popup }, rig.Popups);
    }

    /// <summary>
    /// Of the four combinations only the LAN opponent's car stays silent.
    /// </summary>
    [Theory]
    [InlineData(true, true, true)]
    [InlineData(false, true, true)]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    public void AShortCircuitShowsAPopupForThisPhonesCarOrTheComputers(bool singlePlayer, bool own, bool shown)
    {
        using var rig = new RaceControllerRig(singlePlayer);
        Error(rig, own, ShortCircuit);
        Assert.Equal(shown ? new[] { PopupContentType.TrackShortCircuit } : [], rig.Popups);
    }

    [Fact]
    public void ACarInItsPitShowsTheTimeOutAfter180UnpausedSecondsAndAgainAfterAFurther180()
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        rig.Track.Feed(StatusPacket.Of(orange: EnterPit));
        rig.RunFor(100f);
        // Paused from the other phone: no request on this one, the timer only stops.
        rig.Race.Evt_RacePaused(true);
        rig.RunFor(300f);
        rig.Race.DoQuitFromPauseMenu();

        // The 300 paused seconds don't count: 100 + 79.5 is 179.5 s, just short of the limit, and
        // one more second passes it. The next popup falls due at 360 s, between the checks at
        // 359.5 and 360.5.
        rig.RunFor(79.5f);
        Assert.Equal(0, TimeOuts(rig));
        rig.RunFor(1f);
        Assert.Equal(1, TimeOuts(rig));
        rig.RunFor(179f);
        Assert.Equal(1, TimeOuts(rig));
        rig.RunFor(1f);
        Assert.Equal(2, TimeOuts(rig));
    }

    /// <summary>
    /// Both ways drop the 100 s already counted. Had they been kept, the popup would have come 80 s
    /// later, well before the check at 179.5 s.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void LeavingThePitOrAPauseRequestStartsTheTimeOutAgain(bool leave)
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        rig.Track.Feed(StatusPacket.Of(orange: EnterPit));
        rig.RunFor(100f);
        // The car leaves and enters again within one feed, so the new count starts at the same
        // moment as in the pause case.
        if (leave) rig.Track.Feed(StatusPacket.Of(orange: GateUp), StatusPacket.Of(orange: EnterPit));
        else rig.Race.SetPause(true);

        rig.RunFor(179.5f);
        Assert.Equal(0, TimeOuts(rig));
        rig.RunFor(1f);
        Assert.Equal(1, TimeOuts(rig));
    }
}

/*
 * Checks pausing, resuming and quitting a race, and the app events that ask for a pause. Most
 * tests call Evt_RacePaused directly, as if the event had arrived, and then read the race flags
 * and both lanes' gate and charge commands. SetPause and a red flag instead send a message, so
 * those tests put a NetService on a virtual LAN and listen for it. A resume waits for the
 * stoplight's countdown, whereas a quit from the menu races again at once.
 */
using Engine;
using Kovarin;
using Kovarin.Net;
using Platform.Net;

namespace Velquar.Tests.Race;

// A single-player race on the host, own car orange, 0.25 s frames, a one-second resume countdown.
public class RaceControllerPauseTests
{
    private static void AssertGates(RaceControllerRig rig, bool down)
    {
        Assert.Equal(down, rig.Command(Ownership.Mine).IsPitDown);
        Assert.Equal(down, rig.Command(Ownership.Theirs).IsPitDown);
    }

    /// <summary>
    /// The charge speed is 1 whether or not the charge is held; MaintainCharge alone tells the two
    /// states apart.
    /// </summary>
    private static void AssertChargeHeld(RaceControllerRig rig, bool held)
    {
        foreach (Ownership lane in new[] { Ownership.Mine, Ownership.Theirs })
        {
            Assert.Equal(1f, rig.Command(lane).Charge.ChargeSpeed);
            Assert.Equal(held, rig.Command(lane).Charge.MaintainCharge);
        }
    }

    [Fact]
    public void APauseStopsTheRaceHoldsTheChargeAndDisablesThePitAndLoopButtons()
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        rig.Step(4);

        rig.Race.Evt_RacePaused(true);
        rig.Step(8);

        Assert.True(rig.Race.IsPaused);
        Assert.False(rig.Race.IsRacing);
        Assert.True(rig.PitButton.IsPitState);
        Assert.True(rig.PitButton.Disabled);
        Assert.True(rig.LoopButton.Disabled);
        AssertChargeHeld(rig, true);
        AssertGates(rig, down: true);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)] // a resume that arrives while the race is not paused
    public void AResumeRacesAgainOnlyAtTheEndOfItsCountdownAndThenRaisesBothGates(bool paused)
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        // Both rows must reach the resume with the race stopped and the gates down. The pause does
        // this by itself; in the other row the race is ended and the gates are lowered by hand.
        if (paused) rig.Race.Evt_RacePaused(true);
        else
        {
            rig.Race.EndRace(true);
            rig.Track.Track.SetPit(Ownership.Mine, true);
            rig.Track.Track.SetPit(Ownership.Theirs, true);
        }
        rig.Step(2);

        rig.Race.Evt_RacePaused(false);
        Assert.False(rig.Race.IsPaused);
        AssertChargeHeld(rig, false);
        // This runs 1 - 2 * 0.25 = 0.5 s, two frames short of the countdown's end, so the race
        // must still be waiting. The further 1 s takes it past the end.
        rig.RunFor(RaceControllerRig.CountdownLength - 2 * RaceControllerRig.Frame);
        Assert.False(rig.Race.IsRacing);
        AssertGates(rig, down: true);

        rig.RunFor(1f);
        Assert.True(rig.Race.IsRacing);
        AssertGates(rig, down: false);
    }

    [Fact]
    public void AQuitFromThePauseMenuRacesAtOnceWithoutACountdown()
    {
        using var rig = new RaceControllerRig();
        rig.StartRace();
        rig.Race.Evt_RacePaused(true);
        rig.Step(2);

        rig.Race.DoQuitFromPauseMenu();

        // No frame is stepped after the quit, so the flags, charge and gates must all have changed
        // within the call.
        Assert.True(rig.Race.IsRacing);
        Assert.False(rig.Race.IsPaused);
        AssertChargeHeld(rig, false);
        AssertGates(rig, down: false);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void OnlyTheHostChangesTheLanesChargeOnAPause(bool isHost)
    {
        using var rig = new RaceControllerRig(isHost: isHost);
        rig.StartRace();
        // Starting both lanes at 0.5 makes the host's reset to 1 visible, and shows that a phone
        // that is not the host leaves the value alone.
        rig.Command(Ownership.Mine).Charge.ChargeSpeed = 0.5f;
        rig.Command(Ownership.Theirs).Charge.ChargeSpeed = 0.5f;

        rig.Race.Evt_RacePaused(true);

        float expected = isHost ? 1f : 0.5f;
        Assert.Equal((expected, isHost), (rig.Command(Ownership.Mine).Charge.ChargeSpeed, rig.Command(Ownership.Mine).Charge.MaintainCharge));
        Assert.Equal((expected, isHost), (rig.Command(Ownership.Theirs).Charge.ChargeSpeed, rig.Command(Ownership.Theirs).Charge.MaintainCharge));
    }

    // The pause freezes the racing time between openings; the open window's close runs on in frame time.
    [Fact]
    public void APauseFreezesTheWindowTimerButTheOpenWindowStillClosesTenSecondsAfterItOpened()
    {
        using var rig = new RaceControllerRig();
        // Calls the race directly because the rig's StartRace would step a frame of its own, and
        // frame * 0.25 would then no longer be the time since the start.
        rig.Race.StartRace();
        var opened = new List<float>();
        var closed = new List<float>();
        bool wasAvailable = false;
        // 260 frames are 65 s, enough to see the second window close at 60 s.
        for (int frame = 1; frame <= 260; frame++)
        {
            // By now 28 frames, or 7 s, have run. The quit comes after 108 frames, or 27 s, so the
            // pause covers 20 s.
            if (frame == 29) rig.Race.Evt_RacePaused(true); // 2 s after the first opening
            if (frame == 109) rig.Race.DoQuitFromPauseMenu(); // after 20 s of pause
            rig.Step();
            bool available = rig.Race.MyPlayerController!.LoopAttackController.AttackAvailable;
            if (available != wasAvailable) (available ? opened : closed).Add(frame * RaceControllerRig.Frame);
            wasAvailable = available;
        }

        // The openings are 45 s apart in frame time; less the 20 s of pause, that is 25 s of
        // racing. The first close at 15 s falls within the pause.
        Assert.Equal(new[] { 5f, 50f }, opened);
        Assert.Equal(new[] { 15f, 60f }, closed);
    }

    [Theory]
    [InlineData(true, AppEventType.PauseRace)]
    [InlineData(false, AppEventType.UnpauseRace)]
    public void SetPauseSendsTheAppEventToThisPhoneToo(bool pause, AppEventType expected)
    {
        using var rig = new RaceControllerRig();
        var lan = new VirtualLan(() => Time.TimeSinceStart);
        using VirtualLanTransport transport = lan.Join("127.0.0.1");
        // The factory is static, so it has to be set before the NetService is created and put back
        // in the finally block even when an assertion fails. Otherwise a later test would be given
        // this test's disposed transport.
        NetService.TransportFactory = () => transport;
        try
        {
            var net = new GameObject("NetService").AddComponent<NetService>();
            var received = new List<AppEventMessage>();
            net.Register<AppEventMessage>(received.Add);

            rig.Race.SetPause(pause);

            // The handler is registered on the sending phone's own service, so exactly one message
            // here shows that the sender also receives its event, once.
            AppEventMessage message = Assert.Single(received);
            Assert.Equal((expected, RaceSettings.I.IsOrange, net.Identity.Id), (message.EventType, message.IsOrangePlayer, message.Id));
        }
        finally
        {
            NetService.TransportFactory = NetService.DefaultTransport;
        }
    }

    [Theory]
    [InlineData(false, 1)]
    [InlineData(true, 0)]
    public void ACarOffTheTrackPausesARaceButNotAFinishedOne(bool finished, int pauses)
    {
        using var rig = new RaceControllerRig();
        var lan = new VirtualLan(() => Time.TimeSinceStart);
        using VirtualLanTransport transport = lan.Join("127.0.0.1");
        NetService.TransportFactory = () => transport;
        try
        {
            var net = new GameObject("NetService").AddComponent<NetService>();
            var received = new List<AppEventMessage>();
            net.Register<AppEventMessage>(received.Add);
            rig.StartRace();
            if (finished) rig.Race.EndRace(true);

            var flags = new RedFlagMonitor.PlayerFlags();
            // Own car is orange, so the flag is raised for the opponent's car; it pauses the race
            // all the same.
            flags.BlueFlags.Add(RedFlag.CarOffTrack);
            rig.Race.HandleRedFlagEvent(new RedFlagEventMessage(flags, 1));

            // Counts pause events alone, so other app events sent during the race or at its end do
            // not matter.
            Assert.Equal(pauses, received.Count(m => m.EventType == AppEventType.PauseRace));
        }
        finally
        {
            NetService.TransportFactory = NetService.DefaultTransport;
        }
    }
}

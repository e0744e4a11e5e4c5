/*
 * Checks the six-byte command packet and when it goes out. The first tests build packets directly
 * from command values; the others drive a track service through the rig and read what the fake
 * link was handed and what it sent. The service hands over a packet in each connected frame, and
 * the link passes it on only if it changed or is forced. Handed therefore shows the force flags,
 * and Sent shows what the track would receive.
 */
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Tracklink;

public class TrackCommandTests
{
    [Fact]
    public void CommandPacketForAPitDownLoopingOrangeCarWhileRacing()
    {
        // The lane byte is 0x80 for the pit plus 0x40 for the loop. The charge is left at its
        // default, which encodes as 0 like full speed.
        var orange = new TrackService.PlayerCommand { IsPitDown = true, ShouldEnterLoop = true, IsLoopEngaged = true };
        byte[] packet = new CommandHolder(orange, new TrackService.PlayerCommand(), new TrackService.GameCommand { IsRacing = true });
        Assert.Equal(new byte[] { (byte)'Q', (byte)'X', 0xC0, 0x00, 0x00, 0x01 }, packet);
    }

    /// <summary>
    /// The loop bit needs both the request and the engagement. The low four bits hold the charge
    /// code: 0xCA is 0x80 + 0x40 + 10 for speed 0, and 0x89 is 0x80 + 9 for a maintained charge.
    /// </summary>
    [Theory]
    [InlineData(false, true, false, 1f, false, 0x00)] // the loop is asked for but not engaged
    [InlineData(false, false, true, 1f, false, 0x00)]
    [InlineData(true, true, true, 0f, false, 0xCA)]
    [InlineData(true, false, false, 1f, true, 0x89)]
    public void LaneByte(bool pitDown, bool loop, bool engaged, float speed, bool maintain, int expected)
    {
        var command = new TrackService.PlayerCommand
        {
            IsPitDown = pitDown,
            ShouldEnterLoop = loop,
            IsLoopEngaged = engaged,
            Charge = new TrackService.ChargeDescriptor { ChargeSpeed = speed, MaintainCharge = maintain },
        };
        byte[] packet = new CommandHolder(new TrackService.PlayerCommand(), command, new TrackService.GameCommand());
        Assert.Equal(expected, packet[3]);
        Assert.Equal(0, packet[2]);
    }

    /// <summary>
    /// The flags add up independently: 0x01 racing, 0x02 resetting, 0x04 victory sequence and 0x40
    /// firmware request, together 0x47.
    /// </summary>
    [Theory]
    [InlineData(false, false, false, false, 0x00)]
    [InlineData(true, true, true, true, 0x47)]
    [InlineData(false, true, false, false, 0x02)]
    [InlineData(false, false, false, true, 0x40)]
    public void RaceByte(bool racing, bool resetting, bool victory, bool firmware, int expected)
    {
        var game = new TrackService.GameCommand { IsRacing = racing, IsResetting = resetting, IsPlayingVictorySequence = victory, IsRequestingFWVersion = firmware };
        Assert.Equal(expected, CommandHolder.RaceByte(game));
    }

    /// <summary>
    /// The code is (1 - speed) * 10 with the fraction cut off, so 0.6 gives 3.9999998 and then 3,
    /// not 4. Results stay within 0 to 10, NaN counts as stopped, and a maintained charge is 9 at
    /// any speed.
    /// </summary>
    [Theory]
    [InlineData(1f, false, 0)]
    [InlineData(0.5f, false, 5)]
    [InlineData(0f, false, 10)]
    [InlineData(0.6f, false, 3)] // 1 - 0.6f is 0.39999998f in 32-bit floating point
    [InlineData(0.8f, false, 1)]
    [InlineData(0.3f, true, 9)]
    [InlineData(0f, true, 9)]
    [InlineData(2f, false, 0)]
    [InlineData(-1f, false, 10)]
    [InlineData(float.NaN, false, 10)]
    public void ChargeCodes(float speed, bool maintain, int expected) =>
        Assert.Equal(expected, CommandHolder.ChargeCode(new TrackService.ChargeDescriptor { ChargeSpeed = speed, MaintainCharge = maintain }));

    [Fact]
    public void RacingChangesForceTwoFramesAndTheResetBitGoesOutOnce()
    {
        using var rig = new TrackRig();
        rig.Link.Connect();
        rig.StepFrames(2);
        Assert.Single(rig.Link.Sent); // the first packet differs from the link's blank copy, the next one does not
        rig.Link.Sent.Clear();
        rig.Link.Handed.Clear();

        rig.Track.SetRacing(true);
        rig.StepFrames(3);
        rig.Track.SetRacing(true); // no change: no forced frame
        rig.StepFrames(2);
        rig.Track.SetRacing(false);
        // The reset bit fills the first of the two forced frames and is gone in the second, hence
        // 0x02 and then 0x00. The third frame repeats 0x00 unforced, so the link holds it back.
        rig.StepFrames(3);

        Assert.Equal(new byte[] { 0x01, 0x01, 0x02, 0x00 }, rig.Link.Sent.Select(p => p[5]));
        Assert.Equal(new[] { true, true, false, false, false, true, true, false }, rig.Link.Handed.Select(h => h.Force));
    }

    [Fact]
    public void ResetWhileDisconnectedWaitsForTheFirstConnectedFrame()
    {
        using var rig = new TrackRig();
        rig.Track.SetRacing(false);
        // Disconnected frames must not use up the reset bit, or the track would never get it.
        rig.StepFrames(3);
        Assert.Empty(rig.Link.Handed);

        rig.Link.Connect();
        rig.StepFrames(2);
        Assert.Equal(new byte[] { 0x02, 0x00 }, rig.Link.Handed.Select(h => h.Packet[5]));
    }

    [Fact]
    public void ForcedResendAfterALostLinkWaitsForAPacketTheLinkAccepts()
    {
        using var rig = new TrackRig();
        rig.Link.Connect();
        rig.Track.SetPit(Ownership.Mine, true);
        rig.Step();
        rig.Link.Sent.Clear();

        // An unrequested drop leaves the link's last packet in place, so the same pit command
        // would count as unchanged and only a forced send gets it out again.
        rig.Link.Drop(intentional: false);
        rig.Link.Connect();
        rig.Link.Refusing = true; // connected, no secure session yet
        // Refused frames must not count towards the two forced ones; if they did, nothing would be
        // sent once the link accepts.
        rig.StepFrames(3);
        rig.Link.Refusing = false;
        rig.StepFrames(3);

        Assert.Equal(2, rig.Link.Sent.Count);
        Assert.All(rig.Link.Sent, p => Assert.Equal(0x80, p[2]));
    }

    [Fact]
    public void StuckGateErrorsCopyTheReportedGateIntoTheCommand()
    {
        using var rig = new TrackRig();
        rig.Track.SetPit(true, true);
        rig.Track.SetPit(false, true);
        // Both gates were asked down and both are reported up. Error 1 makes orange's command
        // follow the report, while error 7 leaves blue's alone. No frame is needed, as the packet
        // is handled inside Feed.
        rig.Feed(StatusPacket.Of(orange: 0x40, blue: 0x40, orangeError: 1, blueError: 7));

        Assert.False(rig.Track.GetPlayerCommand(Ownership.Mine).IsPitDown);
        Assert.True(rig.Track.GetPlayerCommand(Ownership.Theirs).IsPitDown);
    }

    [Fact]
    public void LoopIsEngagedOnlyAfterALapWithTheGateUp()
    {
        using var rig = new TrackRig();
        rig.Link.Connect();
        rig.Track.SetLoop(Ownership.Mine, true);
        rig.StepFrames(2);
        Assert.Equal(0x00, Assert.Single(rig.Link.Sent)[2]);
        rig.Link.Sent.Clear();

        // The lap flag falls while 0x40 still reports the gate up, which engages the loop. The
        // later 0x20 lacks that bit, so the loop bit is withdrawn although the request still
        // stands.
        rig.Feed(StatusPacket.Of(orange: 0x48), StatusPacket.Of(orange: 0x40));
        rig.Step();
        rig.Feed(StatusPacket.Of(orange: 0x20));
        rig.Step();

        Assert.Equal(new byte[] { 0x40, 0x00 }, rig.Link.Sent.Select(p => p[2]));
    }

    [Fact]
    public void LapsLeftVoiceOversPlayOnceEachWhileConnected()
    {
        using var rig = new TrackRig();
        RaceSettings.I.LapCount = 30;
        rig.StepFrames(2);
        Assert.Empty(rig.VoiceOvers);

        rig.Link.Connect();
        rig.StepFrames(2);
        // With 30 laps to run, orange now has 20 left and blue 10, so this one packet makes both
        // calls due.
        rig.Feed(StatusPacket.Of(orangeLaps: 10, blueLaps: 20));
        rig.StepFrames(3);
        rig.Track.SetRacing(false);
        // The counters return to 0, which is 30 laps left again, and no call may repeat.
        rig.Feed(StatusPacket.Of());
        rig.StepFrames(2);

        Assert.Equal([SFXType.LapsLeftThirty, SFXType.LapsLeftTwenty, SFXType.LapsLeftTen], rig.VoiceOvers);
    }

    [Fact]
    public void UnpairStopsDisconnectsAndReleasesTheLinkInOneFrame()
    {
        using var rig = new TrackRig();
        rig.Track.FindTrack();
        // No frame is stepped, so everything has to happen within this call. The fake link runs
        // the DeInitialize callback at once.
        rig.Track.UnpairFromTrack();
        Assert.Equal(["ScanAndConnect", "StopScan", "Disconnect", "DeInitialize"], rig.Link.Calls);
        Assert.Contains(rig.Log, e => e.Message == "Full Deinit");
    }
}

/*
 * Feeds hand-built status and firmware packets to the track service through a TrackRig and checks
 * the lane records, events and log lines that come out. StatusPacket.Of builds a full packet from
 * named values, and a test patches or cuts the bytes where it needs a malformed one. Lane state
 * carries over from packet to packet within a rig, so the order of the Feed calls is part of each
 * case. Setup packets leave events and debug lines behind, which is why several tests clear those
 * lists before the step they measure.
 */
using Engine;
using System.Text;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Tracklink;

public class TrackStatusTests
{
    // Orange switch bytes, one packet each; the events of the whole sequence; the orange lane afterwards.
    [Theory]
    [InlineData("08 00", "lap O", false, false, true)]
    [InlineData("08 08 08", "", false, false, false)]
    [InlineData("30 28 20", "entered O", true, true, false)] // the sensor is ignored in the pit: no lap on release
    [InlineData("20 60", "", false, false, false)] // both gate bits read as not down
    [InlineData("20 00", "", false, true, false)] // no gate bit: the gate keeps its last state
    [InlineData("30 30", "entered O", true, true, false)]
    [InlineData("30 40", "entered O,left O", false, false, false)]
    [InlineData("30 40 08 00 20", "entered O,left O,lap O", false, true, false)] // the loop is off once the gate is down
    [InlineData("10 10", "entered O,entered O", false, false, false)] // the entry switch alone, gate not down, repeats
    [InlineData("87 00", "", false, false, false)] // bits 0x01, 0x02, 0x04, 0x80 are ignored
    public void SwitchBytesGiveLapsAndPitEdges(string orangeBytes, string events, bool inPit, bool pitDown, bool canLoop)
    {
        using var rig = new TrackRig();
        // One packet per byte, because laps and pit edges come from comparing a packet with the
        // state before it. In "08 00" the first packet presses the sensor and the second releases
        // it, and only the release gives the lap.
        foreach (string b in orangeBytes.Split(' ')) rig.Feed(StatusPacket.Of(orange: Convert.ToByte(b, 16)));

        Assert.Equal(events, string.Join(",", rig.Events));
        Assert.Equal((inPit, pitDown, canLoop), (rig.Orange.IsInPit, rig.Orange.IsPitDown, rig.Orange.CanLoopEngage));
        // No packet here sets a blue switch, so an orange bit read into the wrong lane would show
        // up.
        Assert.False(rig.Blue.IsPitDown || rig.Blue.IsInPit || rig.Blue.DidPassLap);
        // The loop permission has to reach the command for the car as well as the lane record.
        Assert.Equal(canLoop, rig.Track.GetPlayerCommand(RaceSettings.I.GetOwnership(true)).IsLoopEngaged);
    }

    /// <summary>
    /// The low bit of the first byte is the ninth bit of the value: 0x01, 0x2C gives 256 + 44 =
    /// 300, and 0xFE, 0x01 gives 1 because bit 0 of 0xFE is clear.
    /// </summary>
    [Theory]
    [InlineData(0x01, 0x2C, 300f)]
    [InlineData(0xFF, 0xFF, 511f)] // bits 1-7 of the first byte are ignored
    [InlineData(0x00, 0xFF, 255f)]
    [InlineData(0xFE, 0x01, 1f)]
    public void VoltageIsNineBitsFromTwoBytes(byte high, byte low, float expected)
    {
        using var rig = new TrackRig();
        // 0x0201 has two different bytes, so swapped byte order would give 258 instead of 513.
        // 65535 would turn negative if the lap time were read as a signed 16-bit number.
        byte[] packet = StatusPacket.Of(orangeLaps: 0x0201, blueLaps: 7, orangeLapMs: 1234, blueLapMs: 65535);
        packet[14] = high;
        packet[15] = low;
        // Blue gets the same two bytes in reverse, so reading orange's pair for blue gives a
        // different number in the rows with unequal bytes. For 0x00, 0xFF orange reads 255 and
        // blue reads 256.
        packet[16] = low;
        packet[17] = high;
        rig.Feed(packet);

        Assert.Equal(expected, rig.Orange.VoltageLevel);
        Assert.Equal(((low & 1) << 8) | high, (int)rig.Blue.VoltageLevel);
        Assert.Equal((513, 7, 1234f, 65535f), (rig.Orange.LapCount, rig.Blue.LapCount, rig.Orange.LapTime, rig.Blue.LapTime));
    }

    /// <summary>
    /// Events are grouped by kind first and by lane second. The last packet shows it: blue's "bad"
    /// comes before orange's "short", although orange goes first within a kind.
    /// </summary>
    [Fact]
    public void EventsComeLapsLeftEnteredBadShortEachOrangeBeforeBlue()
    {
        using var rig = new TrackRig();
        // Puts blue in its pit and presses orange's sensor outside the pit, so that the next
        // change of each byte is an edge. The events this causes are cleared below.
        rig.Feed(StatusPacket.Of(orange: 0x28, blue: 0x30));
        rig.Feed(StatusPacket.Of(orange: 0x08, blue: 0x30));
        rig.Events.Clear();

        // Blue leaves its pit while orange passes its sensor, and both report errors, twice.
        rig.Feed(StatusPacket.Of(orange: 0x30, blue: 0x40, orangeError: 7, blueError: 7));
        // The switch bytes repeat, so no lap or pit event comes again, while the errors are
        // reported anew for this packet.
        rig.Feed(StatusPacket.Of(orange: 0x30, blue: 0x40, orangeError: 8, blueError: 7));

        Assert.Equal(["lap O", "left B", "entered O", "bad O", "bad B", "bad B", "short O"], rig.Events);
    }

    [Fact]
    public void UnknownErrorCodeIsKeptLoggedAndReportedWithEveryPacket()
    {
        using var rig = new TrackRig();
        // The second packet repeats orange's code unchanged, so a log line written only on a
        // change would leave one "12" instead of two.
        rig.Feed(StatusPacket.Of(orangeError: 12), StatusPacket.Of(orangeError: 12, blueError: 255));

        Assert.Equal((TrackErrorType)12, rig.Orange.Error);
        Assert.Equal((TrackErrorType)255, rig.Blue.Error);
        Assert.Equal(["ERRORTYPE: 12", "ERRORTYPE: 12", "ERRORTYPE: 255"], rig.Errors);
        Assert.Empty(rig.Events);
    }

    [Fact]
    public void PacketShorterThanEighteenBytesChangesNothing()
    {
        using var rig = new TrackRig();
        rig.Feed(StatusPacket.Of(orange: 0x08, orangeVoltage: 300));
        // One byte under the full length, with its switches, error and lap count all still
        // present. A parser that reads as far as it can would change the lane and fail the checks
        // below.
        byte[] shorter = StatusPacket.Of(orange: 0x30, blue: 0x30, orangeError: 7, orangeLaps: 3, orangeVoltage: 100)[..17];
        rig.ClearDebugLines();
        rig.Feed(shorter);

        Assert.Equal((0x08, true, 0, 300f), (rig.Orange.SwitchStatus, rig.Orange.IsLapSensorPressed, rig.Orange.LapCount, rig.Orange.VoltageLevel));
        Assert.False(rig.Blue.IsInPit);
        Assert.Empty(rig.Events);
        Assert.Empty(rig.DebugLines);
    }

    [Fact]
    public void GarbageOfAnyLengthNeverThrows()
    {
        using var rig = new TrackRig();
        var random = new Random(20240601);
        // Cycles through the status header, the firmware header, an unknown header and none at
        // all, so that random bytes get past the header check into both parsers.
        byte[][] headers = ["QX"u8.ToArray(), "FW"u8.ToArray(), [0xFF, 0x00], []];
        for (int i = 0; i < 2000; i++)
        {
            // The upper bound is exclusive, so lengths run from 0 to 69 and cover empty, too short
            // and too long packets.
            var packet = new byte[random.Next(0, 70)];
            random.NextBytes(packet);
            byte[] header = headers[i % headers.Length];
            // The header is cut to the packet's length; a one-byte packet gets just its first
            // letter.
            header.AsSpan(0, Math.Min(header.Length, packet.Length)).CopyTo(packet);
            rig.Feed(packet);
        }
        rig.Track.Debug_OnReceivedData(null!);
        rig.StepFrames(2);
        // Nine bits cannot exceed 511, whatever bytes arrived.
        Assert.InRange(rig.Orange.VoltageLevel, 0f, 511f);
    }

    [Fact]
    public void FirstFirmwarePacketIsTakenWholeWithItsHeader()
    {
        using var rig = new TrackRig();
        rig.Feed(StatusPacket.Of(orange: 0x08));
        // Raises the request flag in the race command, which the arriving version has to clear
        // again.
        rig.Track.RequestFirmwareVersion(true);
        rig.Events.Clear();

        rig.Feed(Encoding.UTF8.GetBytes("FW1.2.0"));
        rig.Feed(Encoding.UTF8.GetBytes("FW9.9.9")); // no check asked for: the first version stays

        Assert.Equal("FW1.2.0", rig.Track.FirmwareVersion);
        Assert.Equal(["fw FW1.2.0"], rig.Events);
        Assert.False(rig.Track.RaceCommand.IsRequestingFWVersion);
        Assert.True(rig.Orange.IsLapSensorPressed); // the lane records are left alone

        // With a check due, a later version replaces the stored one.
        rig.NeedsFirmwareCheck = true;
        rig.Feed(Encoding.UTF8.GetBytes("FW2.0.0"));
        Assert.Equal("FW2.0.0", rig.Track.FirmwareVersion);
    }

    [Fact]
    public void LapsSurviveADisconnectionAndRacingOffForgetsThem()
    {
        using var rig = new TrackRig();
        rig.Link.Connect();
        rig.Feed(StatusPacket.Of(orangeLaps: 5, blueLaps: 4));
        rig.Link.Drop(intentional: false);
        rig.Link.Connect();
        // The track counts from zero again after the reconnection. The 5 laps from before are kept
        // as an offset, giving 5 + 2 = 7 for orange and 4 + 0 = 4 for blue.
        rig.Feed(StatusPacket.Of(orangeLaps: 2));

        Assert.Equal((7, 4), (rig.Track.GetLapCount(true), rig.Track.GetLapCount(false)));
        Assert.Contains("disconnected with offsets blue: 4and orange: 5", rig.DebugLines);
        Assert.Equal(["disconnected False"], rig.Events);

        // Drops the offsets but not the track's own counts, so orange falls from 7 to 2.
        rig.Track.SetRacing(false);
        Assert.Equal((2, 0), (rig.Track.GetLapCount(true), rig.Track.GetLapCount(false)));
    }

    [Fact]
    public void ConnectedHandlerAddedAfterSetUpIsCalled()
    {
        using var rig = new TrackRig();
        int calls = 0;
        // Lets the service run its first frames, so the handler is added to one that is already
        // set up.
        rig.StepFrames(3);
        rig.Track.Evt_OnConnected += () => calls++;
        rig.Link.Connect();
        Assert.Equal(1, calls);
    }

    [Fact]
    public void EachPacketWritesTwoLinesPerLaneToTheOverlayWhileItShows()
    {
        using var rig = new TrackRig();
        // The packet dump is written only while the overlay has an active group to show it in.
        rig.Overlay.DebugGroup = new GameObject("DebugGroup");
        rig.ClearDebugLines();
        rig.Feed(StatusPacket.Of(orange: 0x20, blue: 0xA5));

        Assert.Equal(4, rig.DebugLines.Count);
        Assert.Equal(["Player IsPitDown: True", "Player IsPitDown: True"], new[] { rig.DebugLines[0], rig.DebugLines[2] });
        // The dump lists each byte as index and bits. Bytes 0 and 1 are the letters Q and X of the
        // header, byte 2 is orange's switches (0x20) and byte 3 blue's (0xA5).
        Assert.StartsWith("0: 0101 0001\n1: 0101 1000\n2: 0010 0000\n3: 1010 0101\n", rig.DebugLines[1]);
        Assert.Equal(18, rig.DebugLines[3].Split('\n', StringSplitOptions.RemoveEmptyEntries).Length);
    }

    [Fact]
    public void AHiddenOverlayGetsThePitLinesButNoPacketDump()
    {
        using var rig = new TrackRig();
        rig.ClearDebugLines();
        rig.Feed(StatusPacket.Of(orange: 0x20, blue: 0xA5));

        Assert.Equal(["Player IsPitDown: True", "Player IsPitDown: True"], rig.DebugLines);
    }
}

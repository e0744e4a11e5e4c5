/*
 * Runs whole races on a simulated track and checks laps, pit stops, charging, battery drain, the
 * loop, packet flow and sessions. Commands go in through the rig's Send and Race; results are read
 * from the track's car state or from the packets the phone recorded. All waiting is in virtual
 * time: Run passes a fixed span, while RunUntil steps until a condition holds. Each command
 * replaces the one before, so calling Race without arguments also raises the gates and drops the
 * loop bit.
 */
using Platform.TrackSim;

namespace Platform.Tests.TrackSim;

public class SimulatedTrackRaceTests
{
    private const byte GateDown = CommandPacket.GateDownBit;

    [Theory]
    [InlineData(1)]
    [InlineData(5)]
    [InlineData(12)]
    public void Driving_n_laps_gives_n_sensor_press_release_pairs_and_a_lap_count_of_n(int laps)
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == laps);
        // Ends the race as soon as the count is reached, so no further press may follow; the
        // second that comes after lets the sensor's release and the final count reach the phone.
        rig.Send(0, 0, 0);
        rig.Run(1.0);

        Assert.Equal(laps, rig.Phone.LapSensorPairs(TrackLane.Orange));
        var last = rig.Phone.Statuses(TrackLane.Orange).Last();
        Assert.Equal(laps, last.LapCount);
        // With one lap counted, the car came from its dock rather than from the sensor, so there
        // is no sensor-to-sensor time to check.
        if (laps > 1) Assert.InRange(last.LapTimeMs, 1150, 1700);
    }

    [Fact]
    public void A_lowered_gate_takes_the_car_into_its_pit_soon_after_the_sensor_and_keeps_it_there()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 2);
        // Lowered just after the car went by, so it is down before the car comes round again.
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Position is > 0.15f and < 0.3f);
        rig.Race(orange: GateDown);
        rig.RunUntil(() => (rig.Track.GetCar(TrackLane.Orange).Switches & StatusPacket.LapSensorBit) != 0);
        // The sensor lies ahead of the pit gate, so at the press the gate must already be fully
        // down for the car to turn in.
        Assert.True(rig.Track.GetCar(TrackLane.Orange).GateDown);
        double pressedAt = rig.Clock.Now;
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.Docked, limit: 2);
        Assert.True(rig.Clock.Now - pressedAt < 0.75);

        int lapsInPit = rig.Track.GetCar(TrackLane.Orange).LapCount;
        // Leaves only packets sent while the car is docked, so the check below can demand one
        // exact set of switches of them all.
        rig.Phone.Packets.Clear();
        rig.Run(10);
        Assert.Equal(CarPlace.Docked, rig.Track.GetCar(TrackLane.Orange).Place);
        Assert.Equal(lapsInPit, rig.Track.GetCar(TrackLane.Orange).LapCount);
        Assert.All(rig.Phone.Statuses(TrackLane.Orange), s => Assert.Equal(StatusPacket.PitEntryBit | StatusPacket.GateDownBit, s.Switches));
        Assert.True(rig.Track.GetCar(TrackLane.Blue).LapCount > lapsInPit + 5, "the other car drives on");

        // Raised again: the pit-entry switch is gone by the packet that shows the gate up, and the car drives off.
        rig.Phone.Packets.Clear();
        rig.Race();
        rig.Run(1.5);
        var statuses = rig.Phone.Statuses(TrackLane.Orange).ToList();
        // Makes sure the gate was seen up; otherwise the next check would pass on packets that
        // never show it.
        Assert.Contains(statuses, s => (s.Switches & StatusPacket.GateUpBit) != 0);
        Assert.DoesNotContain(statuses, s => (s.Switches & StatusPacket.GateUpBit) != 0 && (s.Switches & StatusPacket.PitEntryBit) != 0);
        Assert.Equal(CarPlace.OnTrack, rig.Track.GetCar(TrackLane.Orange).Place);
    }

    /// <summary>
    /// Rates are in voltage units per second. The numeric rows fit 9.5 * (10 - code) / 10: code 0
    /// gives 9.5, code 5 gives 4.75 and code 10 gives 0.
    /// </summary>
    [Theory]
    [InlineData(0, 9.5f)]
    [InlineData(5, 4.75f)]
    [InlineData(CommandPacket.MaintainChargeCode, 0f)]
    [InlineData(10, 0f)]
    public void A_docked_car_charges_at_its_code_s_share_of_the_full_rate(byte code, float perSecond)
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.Run(25);
        // The charge code shares a byte with the gate bit. Blue's bare GateDown carries code 0,
        // which means the full rate and not none.
        rig.Race(orange: (byte)(GateDown | code), blue: GateDown);
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.Docked);
        float before = rig.Track.GetCar(TrackLane.Orange).Voltage;
        // The fastest row gains 4 * 9.5 = 38 in the 4 s below, so 40 of headroom keeps the cap of
        // 375 from cutting the gain short.
        Assert.True(before < 375 - 40, "drained enough to measure");

        rig.Run(4);
        Assert.Equal(before + 4 * perSecond, rig.Track.GetCar(TrackLane.Orange).Voltage, 0.1f);
        var reported = rig.Phone.Statuses(TrackLane.Orange).Last();
        Assert.InRange(reported.Voltage, before + 4 * perSecond - 2, before + 4 * perSecond + 2);
    }

    [Fact]
    public void Charging_stops_at_full()
    {
        var rig = new TrackRig();
        rig.Connect();
        // With no command sent the cars stay docked and charge. At the full rate 60 s would add
        // 570, more than a whole battery, so ending at exactly 375 shows the cap.
        rig.Run(60);
        Assert.Equal(375f, rig.Track.GetCar(TrackLane.Blue).Voltage);
    }

    [Fact]
    public void Driving_drains_the_battery_and_slows_the_laps()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.OnTrack);
        // Read only once the car has left its dock, so no charging mixes into the drain, which is
        // 2.9 a second or 29 over the 10 s.
        float start = rig.Track.GetCar(TrackLane.Orange).Voltage;
        rig.Run(10);
        Assert.Equal(start - 29f, rig.Track.GetCar(TrackLane.Orange).Voltage, 0.1f);

        int early = rig.Track.GetCar(TrackLane.Orange).LastLapMs;
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Voltage < start - 100);
        // Waiting for a lap to begin, and 0.1 s more, makes LastLapMs describe a lap just driven
        // on the weakened battery.
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Position < 0.01f);
        rig.Run(0.1);
        Assert.True(rig.Track.GetCar(TrackLane.Orange).LastLapMs > early + 250, "a weaker battery gives slower laps");
    }

    [Fact]
    public void The_loop_bit_sends_the_car_through_the_loop_which_lengthens_the_lap()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 3);
        int plain = rig.Track.GetCar(TrackLane.Orange).LastLapMs;
        rig.Race(orange: CommandPacket.LoopBit);
        // Two more counts make sure that the last lap ran from start to end with the loop bit set.
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 5);
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Position > 0.01f && rig.Track.GetCar(TrackLane.Orange).Position < 0.05f);
        Assert.InRange(rig.Track.GetCar(TrackLane.Orange).LastLapMs, plain + 400, plain + 600);
    }

    [Fact]
    public void A_loop_armed_between_the_lap_sensor_and_the_loop_mark_is_taken_once_on_the_next_lap()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        TrackCarState Car() => rig.Track.GetCar(TrackLane.Orange);
        rig.RunUntil(() => Car().LapCount == 2 && Car().Position is > 0.06f and < 0.2f);
        var loopsByLap = new List<int>();
        bool inLoop = false;
        void RunCounting(Func<bool> until)
        {
            while (!until())
            {
                // Steps of 0.01 s keep a pass through the loop from falling between two looks.
                // LoopProgress is negative outside the loop, and only the change to inside adds an
                // entry, holding the lap count at that moment.
                rig.Run(0.01, 0.01);
                bool now = Car().LoopProgress >= 0f;
                if (now && !inLoop) loopsByLap.Add(Car().LapCount);
                inLoop = now;
            }
        }

        // As the phone arms it: at once, held until a second after the car next passes the lap sensor.
        rig.Race(orange: CommandPacket.LoopBit);
        RunCounting(() => Car().LapCount == 3);
        double release = rig.Clock.Now + 1.0;
        RunCounting(() => rig.Clock.Now >= release);
        rig.Race();
        RunCounting(() => Car().LapCount == 5);

        // The single 3 says that lap 2 had no loop although the bit was set before the mark, lap 3
        // had one, and lap 4 had none because the bit was dropped 1 s after the third count.
        Assert.Equal([3], loopsByLap);
    }

    [Fact]
    public void One_seed_gives_one_race_however_time_is_sliced()
    {
        List<byte[]> RunRace(int seed, double slice)
        {
            var rig = new TrackRig(seed);
            rig.Connect();
            rig.Race();
            rig.Run(20, slice);
            rig.Race(orange: GateDown);
            rig.Run(8, slice);
            rig.Race();
            rig.Run(12, slice);
            return rig.Phone.Packets;
        }

        List<byte[]> first = RunRace(42, 0.05);
        // Slices of 0.037 s do not line up with those of 0.05 s, so equal packets show that
        // results do not depend on when Update is called. Run shortens its last slice, which puts
        // the commands at the same times in both races.
        Assert.Equal(first, RunRace(42, 0.037));
        Assert.NotEqual(first, RunRace(43, 0.05));
    }

    [Fact]
    public void Status_packets_flow_at_a_steady_rate_while_connected_and_a_version_request_is_answered()
    {
        var rig = new TrackRig();
        rig.Run(2);
        Assert.Empty(rig.Phone.Packets);
        rig.Connect();
        rig.Phone.Packets.Clear();
        rig.Run(2);
        // Twenty packets a second make 40 in 2 s; one either way allows for packets at the edges
        // of the span.
        Assert.InRange(rig.Phone.Packets.Count, 39, 41);
        Assert.All(rig.Phone.Packets, p => Assert.Equal(StatusPacket.Length, p.Length));

        rig.Send(GateDown, GateDown, CommandPacket.FirmwareRequestBit);
        rig.Run(0.1);
        Assert.Contains(rig.Phone.Packets, p => p.AsSpan().SequenceEqual("FW1.0"u8));
    }

    [Fact]
    public void The_lap_counters_start_again_at_each_connection_and_on_the_reset_bit()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 3);
        rig.Send(0, 0, CommandPacket.ResetBit);
        // No time passes between the command and this check, so the reset has to take effect
        // within the write itself.
        Assert.Equal(0, rig.Track.GetCar(TrackLane.Orange).LapCount);

        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 2);
        rig.Track.Disconnect();
        rig.Connect();
        // Connect runs for a second, so the last status comes from the new connection.
        Assert.Equal(0, rig.Phone.Statuses(TrackLane.Orange).Last().LapCount);
    }

    [Fact]
    public void The_session_needs_the_manufacturing_key_and_a_never_secured_track_connects_without_one()
    {
        var rig = new TrackRig();
        // Connect asserts that BeginConnect returned true, so a wrong key is not refused there;
        // the rejection arrives later through the phone's callback.
        rig.Connect(TrackRig.GoodCredentials with { ManufacturingKey = new byte[64] });
        Assert.Equal(["session rejected: key"], rig.Phone.Events);
        Assert.Equal(TrackLinkState.Idle, rig.Track.LinkState);

        rig.Connect();
        Assert.Equal("connected secured", rig.Phone.Events[^1]);
        Assert.Equal(TrackSessionState.Valid, rig.Track.SessionState);

        var bootloader = new TrackRig(settings: new TrackSimSettings { Condition = TrackCondition.Bootloader });
        Assert.Equal("DFU VELQUAR", bootloader.Track.AdvertisedName);
        bootloader.Connect(TrackRig.GoodCredentials with { ManufacturingKey = null });
        Assert.Equal(["connected non-secure"], bootloader.Phone.Events);
        Assert.Equal(TrackSessionState.Invalid, bootloader.Track.SessionState);
    }
}

/*
 * Injects faults into a simulated track and checks them from two sides: the car and gate state
 * read from the track, and the errors or events the recording phone received. Each test builds its
 * own TrackRig, connects, sets the fault through the track, and then advances virtual time so that
 * the fault can act and new packets can arrive. Several go on to clear the fault and check that
 * driving or clean reports resume.
 */
using Platform.TrackSim;

namespace Platform.Tests.TrackSim;

public class SimulatedTrackFaultTests
{
    [Fact]
    public void A_car_off_the_track_or_stalled_makes_no_laps_until_it_is_put_back()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 2);
        rig.Track.SetCarOffTrack(TrackLane.Orange, true);
        rig.Track.SetCarStalled(TrackLane.Blue, true);
        // GetCar gives a snapshot that does not follow the car, so these two values serve as the
        // baseline for both the standstill and the recovery checks.
        var orange = rig.Track.GetCar(TrackLane.Orange);
        var blue = rig.Track.GetCar(TrackLane.Blue);
        rig.Run(10);
        Assert.Equal(orange.LapCount, rig.Track.GetCar(TrackLane.Orange).LapCount);
        // A stalled car must not move at all, so its position is compared exactly; for the car off
        // the track only the lap count is checked.
        Assert.Equal(blue.Position, rig.Track.GetCar(TrackLane.Blue).Position);

        rig.Track.SetCarOffTrack(TrackLane.Orange, false);
        rig.Track.SetCarStalled(TrackLane.Blue, false);
        rig.Run(5);
        Assert.True(rig.Track.GetCar(TrackLane.Orange).LapCount > orange.LapCount);
        Assert.True(rig.Track.GetCar(TrackLane.Blue).LapCount > blue.LapCount);
    }

    [Fact]
    public void Bad_contact_stops_charging_and_is_reported_while_the_car_sits_on_its_dock()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        // Twenty seconds of driving drain the battery first. At full charge the voltage would stay
        // put even with good contact, and the equality below would prove nothing.
        rig.Run(20);
        rig.Race(orange: CommandPacket.GateDownBit);
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.Docked);
        rig.Track.SetBadContact(TrackLane.Orange, true);
        float voltage = rig.Track.GetCar(TrackLane.Orange).Voltage;
        rig.Run(2);
        Assert.Equal(voltage, rig.Track.GetCar(TrackLane.Orange).Voltage);
        Assert.Equal(TrackErrorCode.BadContact, rig.Phone.Statuses(TrackLane.Orange).Last().Error);

        // Reseated: the gate lets it out, and the contact is good on its next visit.
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Place == CarPlace.OnTrack);
        // Status packets come about every 0.05 s, so 0.1 s puts a fresh one at the end of the
        // list; without it Last() could still return a packet sent from the dock.
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
    }

    [Fact]
    public void A_failed_charging_dock_stops_charging_and_reports_code_4_while_the_car_stands_on_it()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Track.SetChargingDockError(TrackLane.Blue, true);
        float voltage = rig.Track.GetCar(TrackLane.Blue).Voltage;
        rig.Run(2);
        Assert.Equal(voltage, rig.Track.GetCar(TrackLane.Blue).Voltage);
        Assert.Equal(TrackErrorCode.ChargingDockError, rig.Phone.Statuses(TrackLane.Blue).Last().Error);
        // The error belongs to one lane: orange stands on its own dock and must stay clear.
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);

        // Out on the track the dock has nothing to report; back on it, the fault is still there until repaired.
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Blue).Place == CarPlace.OnTrack);
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Blue).Last().Error);
        rig.Race(blue: CommandPacket.GateDownBit);
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Blue).Place == CarPlace.Docked);
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.ChargingDockError, rig.Phone.Statuses(TrackLane.Blue).Last().Error);
        rig.Track.SetChargingDockError(TrackLane.Blue, false);
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Blue).Last().Error);
    }

    [Theory]
    [InlineData(12)]
    [InlineData(200)]
    [InlineData(255)]
    public void A_vendor_error_code_is_reported_in_every_packet_until_cleared(byte code)
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.Run(1);
        rig.Track.SetVendorError(TrackLane.Orange, code);
        rig.Run(0.01);
        // Packets received so far are counted here and skipped below, so the check covers only
        // those that arrive with the code in force.
        int from = rig.Phone.Statuses(TrackLane.Orange).Count();
        rig.Run(1);
        Assert.All(rig.Phone.Statuses(TrackLane.Orange).Skip(from), s => Assert.Equal((TrackErrorCode)code, s.Error));
        // About 20 packets arrive in the second; the floor of 15 leaves slack and keeps the check
        // above from passing on an empty list.
        Assert.True(rig.Phone.Statuses(TrackLane.Orange).Count() - from >= 15);

        rig.Track.SetVendorError(TrackLane.Orange, null);
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
        // 11 is refused while the lowest row, 12, is accepted, which pins the lower bound of the
        // vendor codes.
        Assert.Throws<ArgumentOutOfRangeException>(() => rig.Track.SetVendorError(TrackLane.Blue, 11));
    }

    [Theory]
    [InlineData(true, 0.2, true)] // lowered as the car comes up to the gate: the gate is still swinging when it arrives
    [InlineData(true, 0.6, false)] // lowered in good time: down before the car arrives, so it takes its pit
    [InlineData(false, 0.2, false)] // not modelled: the car slips past the moving gate
    public void A_car_that_reaches_its_pit_gate_while_the_gate_moves_is_knocked_off_the_track(bool strikes, double secondsBefore, bool struck)
    {
        var rig = new TrackRig(settings: new TrackSimSettings { GateStrikesCars = strikes });
        rig.Connect();
        rig.Race();
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).LapCount == 3);
        // A lap at this battery level, from the lap just driven: lower the gate that long before the car is at it.
        double lap = rig.Track.GetCar(TrackLane.Orange).LastLapMs / 1000.0;
        // Position is a fraction of a lap and the gate is reckoned at 0.10, so 1.10 is the car's
        // next arrival there. With a lap of 1.4 s, 0.2 s before gives 1.10 - 0.143 = 0.957 and 0.6
        // s before gives 0.671; both lie below 1, so the car reaches them in the lap it is
        // driving.
        float lowerAt = 1f + 0.10f - (float)(secondsBefore / lap);
        rig.RunUntil(() => rig.Track.GetCar(TrackLane.Orange).Position >= lowerAt);
        rig.Race(orange: CommandPacket.GateDownBit);
        // Runs half a second past the expected arrival, which leaves time for the strike or for
        // the car to settle on its dock.
        rig.Run(secondsBefore + 0.5);

        TrackCarState car = rig.Track.GetCar(TrackLane.Orange);
        Assert.Equal(struck, car.StruckByGate);
        Assert.Equal(struck, car.OffTrack);
        // 0.35 only tells the rows apart: 0.6 s must end on the dock, 0.2 s must not. A struck car
        // still has the place OnTrack; OffTrack is what marks it as knocked off.
        Assert.Equal(secondsBefore > 0.35 ? CarPlace.Docked : CarPlace.OnTrack, car.Place);
        if (!struck) return;
        Assert.True(car.OffTrack);
        ushort laps = car.LapCount;
        rig.Run(5);
        Assert.Equal(laps, rig.Track.GetCar(TrackLane.Orange).LapCount);
        rig.Track.SetCarOffTrack(TrackLane.Orange, false);
        // Putting the car back clears the strike mark at once, with no time passing in between.
        Assert.False(rig.Track.GetCar(TrackLane.Orange).StruckByGate);
    }

    [Fact]
    public void A_short_circuit_stops_the_car_and_is_reported_while_it_lasts()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Race();
        rig.Run(3);
        rig.Track.SetShortCircuit(TrackLane.Blue, true);
        rig.Run(0.1);
        // Read after 0.1 s with the short circuit in place, so this is where the car came to rest
        // and must stay for the next 2 s.
        float position = rig.Track.GetCar(TrackLane.Blue).Position;
        rig.Run(2);
        Assert.Equal(position, rig.Track.GetCar(TrackLane.Blue).Position);
        Assert.Equal(TrackErrorCode.ShortCircuit, rig.Phone.Statuses(TrackLane.Blue).Last().Error);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);

        rig.Track.SetShortCircuit(TrackLane.Blue, false);
        rig.Run(0.5);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Blue).Last().Error);
        Assert.NotEqual(position, rig.Track.GetCar(TrackLane.Blue).Position);
    }

    [Fact]
    public void A_jammed_gate_motor_holds_the_gate_and_times_out_until_the_phone_asks_for_where_it_is()
    {
        var rig = new TrackRig();
        rig.Connect();
        rig.Track.SetGateMotorTimeout(TrackLane.Orange, true);
        // A command without GateDownBit asks for both gates up. Orange's gate cannot move, and its
        // error appears somewhere between 0.5 s and 1.5 s after the command, while blue's gate
        // rises normally.
        rig.Send(0, 0, 0);
        rig.Run(0.5);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
        rig.Run(1);
        var status = rig.Phone.Statuses(TrackLane.Orange).Last();
        Assert.Equal(TrackErrorCode.MotorTimeOut, status.Error);
        // Comparing both gate bits with GateDownBit alone shows that down is set and up is clear.
        Assert.Equal(StatusPacket.GateDownBit, status.Switches & (StatusPacket.GateDownBit | StatusPacket.GateUpBit));
        Assert.True(rig.Track.GetCar(TrackLane.Blue).GateUp);

        // Asking for the position the gate already holds ends the error, although the motor fault
        // itself is still switched on.
        rig.Send(CommandPacket.GateDownBit, 0, 0);
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    [InlineData(null)]
    public void A_dropped_link_is_reported_and_the_command_survives_it_only_when_set_to(bool? keep)
    {
        // The null row passes no settings at all, so it tests the default, which must lose the
        // command just as false does.
        var rig = new TrackRig(settings: keep is bool k ? new TrackSimSettings { KeepCommandsOnLinkLoss = k } : null);
        rig.Connect();
        rig.Race();
        rig.Run(1);
        rig.Track.DropLink();
        rig.Run(0.1);

        Assert.Equal(["connected secured", "link lost"], rig.Phone.Events);
        Assert.True(rig.Track.IsAdvertising);
        Assert.Equal(keep == true, rig.Track.Command.IsRacing);
        // Without a link, Write signals refusal by returning false rather than by throwing.
        Assert.False(rig.Track.Write(new CommandPacket(0, 0, 0).ToBytes()));
    }
}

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
        var orange = rig.Track.GetCar(TrackLane.Orange);
        var blue = rig.Track.GetCar(TrackLane.Blue);
        rig.Run(10);
        Assert.Equal(orange.LapCount, rig.Track.GetCar(TrackLane.Orange).LapCount);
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
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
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
        rig.Send(0, 0, 0);
        rig.Run(0.5);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
        rig.Run(1);
        var status = rig.Phone.Statuses(TrackLane.Orange).Last();
        Assert.Equal(TrackErrorCode.MotorTimeOut, status.Error);
        Assert.Equal(StatusPacket.GateDownBit, status.Switches & (StatusPacket.GateDownBit | StatusPacket.GateUpBit));
        Assert.True(rig.Track.GetCar(TrackLane.Blue).GateUp);

        rig.Send(CommandPacket.GateDownBit, 0, 0);
        rig.Run(0.1);
        Assert.Equal(TrackErrorCode.None, rig.Phone.Statuses(TrackLane.Orange).Last().Error);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_dropped_link_is_reported_and_the_command_survives_it_or_not_as_set(bool keep)
    {
        var rig = new TrackRig(settings: new TrackSimSettings { KeepCommandsOnLinkLoss = keep });
        rig.Connect();
        rig.Race();
        rig.Run(1);
        rig.Track.DropLink();
        rig.Run(0.1);

        Assert.Equal(["connected secured", "link lost"], rig.Phone.Events);
        Assert.True(rig.Track.IsAdvertising);
        Assert.Equal(keep, rig.Track.Command.IsRacing);
        Assert.False(rig.Track.Write(new CommandPacket(0, 0, 0).ToBytes()));
    }
}

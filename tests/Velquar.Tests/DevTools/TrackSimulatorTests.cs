/*
 * Runs the track simulator on a headless host with fixed 0.05 s frames and checks the laps, pits,
 * loop and charge it produces. Commands go in through SendData and button handlers; results are
 * read from the simulator's lane info, from the TrackStateMessages collected in _states, or
 * through a TrackService that uses the simulator as its link. Nothing happens until ScanAndConnect
 * or FindTrack has connected it, and most effects appear only after a frame.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using Platform.Net;

namespace Velquar.Tests.DevTools;

public sealed class TrackSimulatorTests : IDisposable
{
    /// <summary>
    /// Seconds per frame, so 20 frames make one second in the tests below.
    /// </summary>
    private const float Frame = 0.05f;
    private readonly HeadlessHost _host = new(Frame, capDelta: false);
    private readonly VirtualLanTransport _transport;
    private readonly NetService _net;
    private readonly List<TrackStateMessage> _states = new();
    private readonly TrackSimulatorService _sim;

    public TrackSimulatorTests()
    {
        Debug.ConsoleEnabled = false;
        // The virtual network takes its clock from engine time, so it moves with the stepped
        // frames and not with the wall clock.
        _transport = new VirtualLan(() => Time.TimeSinceStart).Join("127.0.0.1");
        // The factory is set before NetService is added, so that the service gets this transport
        // and not the default one.
        NetService.TransportFactory = () => _transport;
        _net = new GameObject("NetService").AddComponent<NetService>();
        _net.Register<TrackStateMessage>(_states.Add);
        _sim = new GameObject("TrackSimulatorService").AddComponent<TrackSimulatorService>();
    }

    public void Dispose()
    {
        _host.Dispose();
        // The factory and the console switch are static, so both are put back for the tests that
        // run afterwards.
        NetService.TransportFactory = NetService.DefaultTransport;
        _transport.Dispose();
        Debug.ConsoleEnabled = true;
    }

    /// <summary>
    /// Builds one command set with orange first and blue second. Blue gets an untouched command, so
    /// the flags act on orange alone, and orangeLoop sets the wish to enter and the engaged state
    /// together.
    /// </summary>
    private static CommandHolder Commands(bool racing, bool orangePit = false, bool reset = false, bool orangeLoop = false) => new(
        new TrackService.PlayerCommand { IsPitDown = orangePit, ShouldEnterLoop = orangeLoop, IsLoopEngaged = orangeLoop },
        new TrackService.PlayerCommand(),
        new TrackService.GameCommand { IsRacing = racing, IsResetting = reset });

    [Fact]
    public void Nothing_is_simulated_or_sent_before_a_connection()
    {
        _sim.SendData(Commands(racing: true), false);
        _sim.DebugBtnEvt_AutoLapToggle_Orange(true);
        // 100 frames are 5 s, twice the automatic lap interval, so a simulator that ran without a
        // connection would show a lap by now.
        _host.StepFrames(100);
        Assert.Empty(_states);
        Assert.Equal(0, _sim.OrangeInfo.LapCount);
    }

    [Fact]
    public void Auto_laps_come_every_two_and_a_half_seconds_with_no_estimated_charge_and_each_frame_sends_both_lanes()
    {
        bool connected = false;
        _sim.AddListener_Connected(() => connected = true);
        _sim.ScanAndConnect();
        _sim.SendData(Commands(racing: true), false);
        _sim.DebugBtnEvt_AutoLapToggle_Orange(true);

        var lapFrames = new List<int>();
        for (int frame = 1; frame <= 200; frame++)
        {
            _host.Step();
            // Reads the message sent in this very frame. Because the number of flagged frames must
            // equal the lap count, the flag may be up for only one frame per lap.
            if (_states[^1].OrangeInfo.DidPassLap) lapFrames.Add(frame);
        }

        Assert.True(connected);
        // One message for each of the 200 frames, carrying both lanes.
        Assert.Equal(200, _states.Count);
        Assert.Equal(lapFrames.Count, _sim.OrangeInfo.LapCount);
        Assert.Equal(0, _sim.BlueInfo.LapCount);
        var gaps = lapFrames.Zip(lapFrames.Skip(1), (a, b) => (b - a) * Frame).ToList();
        Assert.NotEmpty(gaps);
        // Gaps may differ from 2.5 s by 0.2 s, plus two frames for rounding to whole frames, which
        // gives a range of 2.2 to 2.8 s.
        Assert.All(gaps, g => Assert.InRange(g, 2.5f - 0.2f - 2 * Frame, 2.5f + 0.2f + 2 * Frame));
        Assert.All(_states, s => Assert.Equal(_net.Identity.Id, s.Id));
    }

    [Fact]
    public void A_lowered_gate_takes_the_car_in_at_its_next_lap_line_where_it_charges_at_37_5_per_second_up_to_375()
    {
        _sim.ScanAndConnect();
        _sim.SendData(Commands(racing: true, orangePit: true), false);
        // A lowered gate alone does not bring the car in: it has to reach the lap line first, and
        // the loop cannot be engaged meanwhile.
        _host.StepFrames(4);
        Assert.False(_sim.OrangeInfo.IsInPit);
        Assert.False(_sim.OrangeInfo.CanLoopEngage);

        _sim.DebugBtnEvt_PassLap_Orange();
        _host.Step();
        Assert.True(_sim.OrangeInfo.IsInPit);
        float entered = _sim.OrangeInfo.VoltageLevel;
        _host.StepFrames(20);
        // 20 frames are 1 s, so the level must rise by 37.5.
        Assert.Equal(entered + 37.5f * 20 * Frame, _sim.OrangeInfo.VoltageLevel, 3);
        // 300 frames are 15 s, enough for 562.5 at that rate, so the level must have stopped at
        // exactly 375.
        _host.StepFrames(300);
        Assert.Equal(375f, _sim.OrangeInfo.VoltageLevel);

        _sim.SendData(Commands(racing: true), false);
        _host.Step();
        // Raising the gate lets the car out in the next frame, without waiting for another lap
        // line.
        Assert.True(_states[^1].OrangeInfo.DidLeavePit);
        Assert.False(_sim.OrangeInfo.IsInPit);
    }

    [Fact]
    public void The_loop_arms_at_a_lap_line_and_a_reset_zeroes_both_lap_counts()
    {
        _sim.ScanAndConnect();
        _sim.SendData(Commands(racing: true), false);
        _sim.DebugBtnEvt_PassLap_Orange();
        _sim.DebugBtnEvt_PassLap_Blue();
        _host.Step();
        Assert.True(_sim.OrangeInfo.CanLoopEngage);
        Assert.Equal((1, 1), (_sim.OrangeInfo.LapCount, _sim.BlueInfo.LapCount));

        _sim.SendData(Commands(racing: true, reset: true), false);
        // No frame is run in between: the reset takes effect inside SendData itself.
        Assert.Equal((0, 0), (_sim.OrangeInfo.LapCount, _sim.BlueInfo.LapCount));
    }

    [Fact]
    public void A_crashed_car_does_no_laps()
    {
        _sim.ScanAndConnect();
        _sim.SendData(Commands(racing: true), false);
        _sim.DebugBtnEvt_AutoLapToggle_Blue(true);
        _sim.DebugBtn_CrashCar_Blue(true);
        // 120 frames are 6 s, time for two automatic laps had the car not crashed.
        _host.StepFrames(120);
        Assert.Equal(0, _sim.BlueInfo.LapCount);
    }

    [Fact]
    public void On_a_host_the_simulated_laps_pits_loop_and_voltage_of_each_lane_reach_the_track_service()
    {
        // The link is handed over while the component is being added, so the service has the
        // simulator from the start.
        var track = new GameObject("TrackService").AddComponent<TrackService>(t => t.Link = _sim);
        var events = new List<string>();
        track.Evt_OnPassedLap += o => events.Add("lap " + (o ? "O" : "B"));
        track.Evt_OnEnteredPit += o => events.Add("entered " + (o ? "O" : "B"));
        _host.Step();
        track.FindTrack();
        track.SetRacing(true);
        // Gives the connection and the racing command time to pass through the service to the
        // simulator before a lap is pressed.
        _host.StepFrames(2);

        _sim.DebugBtnEvt_PassLap_Orange();
        _host.Step();
        Assert.Equal(["lap O"], events);
        Assert.Equal((1, 0), (track.GetLapCount(true), track.GetLapCount(false)));
        Assert.True(track.GetPlayerInfo(RaceSettings.I.GetOwnership(true)).CanLoopEngage);

        track.SetPit(true, true);
        track.SetPit(false, true);
        _host.StepFrames(2);
        // Lowering the gate takes away the loop that the lap line had just armed.
        Assert.False(track.GetPlayerInfo(RaceSettings.I.GetOwnership(true)).CanLoopEngage);
        _sim.DebugBtnEvt_PassLap_Orange();
        _sim.DebugBtnEvt_PassLap_Blue();
        _host.Step();
        // When both lanes cross in the same frame, both laps are reported before either pit entry,
        // with orange ahead of blue in each pair.
        Assert.Equal(["lap O", "lap O", "lap B", "entered O", "entered B"], events);
        Assert.True(track.GetIsInPit(true) && track.GetIsInPit(false));

        float orange = track.GetRecordedChargeADC(true), blue = track.GetRecordedChargeADC(false);
        _host.StepFrames(20);
        Assert.Equal(orange + 37.5f * 20 * Frame, track.GetRecordedChargeADC(true), 3);
        Assert.Equal(blue + 37.5f * 20 * Frame, track.GetRecordedChargeADC(false), 3);
        // Charging adds no laps: orange keeps its two and blue its one.
        Assert.Equal((2, 1), (track.GetLapCount(true), track.GetLapCount(false)));
    }

    [Fact]
    public void A_host_still_refuses_a_track_state_from_its_peer_while_it_takes_its_own_simulators()
    {
        var track = new GameObject("TrackService").AddComponent<TrackService>(t => t.Link = _sim);
        _host.Step();
        var forged = new TrackStateMessage(new TrackService.PlayerInfo { LapCount = 9 }, new TrackService.PlayerInfo(), 5);
        // A state handed in as if from the network must not count on a host; had it been accepted,
        // the lap count would be 9.
        track.OnReceivedDataFromHost(forged);
        Assert.Equal(0, track.GetLapCount(true));

        track.FindTrack();
        track.SetRacing(true);
        _host.StepFrames(2);
        _sim.DebugBtnEvt_PassLap_Orange();
        _host.Step();
        // The same service still takes the lap of its own linked simulator, so the refusal depends
        // on where the state comes from and not on its kind.
        Assert.Equal(1, track.GetLapCount(true));
    }

    /// <summary>
    /// The binary digits drop the fraction: 375.9 shows 375, which is 256 + 64 + 32 + 16 + 4 + 2 +
    /// 1.
    /// </summary>
    [Theory]
    [InlineData(341f, "1.00", "0000000101010101")]
    [InlineData(0f, "0.00", "0000000000000000")]
    [InlineData(375.9f, "1.10", "0000000101110111")]
    public void VoltageSlider_shows_volts_and_sixteen_binary_digits(float value, string volts, string bits)
    {
        var slider = new GameObject("VoltageSlider").AddComponent<VoltageSlider>(s => s.Value = value);
        slider.Refresh();
        Assert.Equal((volts, bits), (slider.DecText, slider.BinText));
    }
}

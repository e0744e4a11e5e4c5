/*
 * Checks the race panel that shows each lane's laps, voltage, pit and progress, built by
 * DebugTrackPanel over a controller rig with a fake track. Feed sends one status packet and runs
 * one frame, so each call is one update of the view. The view copies lane values only while the
 * race runs or is paused; otherwise it keeps what it last showed. The constructor must set the AI
 * difficulty and build the panel before its first step.
 */
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Velquar.Tests.Race;
using Velquar.Tests.Tracklink;

namespace Velquar.Tests.DevTools;

/// <summary>The overlay's race panel of track values, over a race on a fake track: it follows the track while the race runs or is paused, and only then.</summary>
public sealed class TrackDebugViewTests : IDisposable
{
    /// <summary>
    /// The host plays orange in a single-player race, so blue is the computer's lane and the only
    /// one to show a difficulty.
    /// </summary>
    private readonly RaceControllerRig _rig = new(singlePlayer: true, hostColor: PlayerColor.Orange);
    private readonly TrackDebugView _view;

    public TrackDebugViewTests()
    {
        RaceSettings.I.AIDifficulty = RaceSettings.Difficulty.HARD;
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var panel = SceneUi.Place(DebugTrackPanel.PanelName, canvas.Transform, new Vector2(0.5f, 0.5f), Vector2.Zero, DebugTrackPanel.Size);
        _view = DebugTrackPanel.Build(panel, _rig.Race, null, new RaceScreenLooks());
        _rig.Step();
    }

    public void Dispose() => _rig.Dispose();

    private void Feed(ushort orangeLaps, ushort blueVoltage, byte orange = 0)
    {
        // The step must follow the packet, because the labels change when a frame runs and not
        // when the data arrives.
        _rig.Track.Feed(StatusPacket.Of(orange: orange, orangeLaps: orangeLaps, blueVoltage: blueVoltage));
        _rig.Step();
    }

    [Fact]
    public void The_panel_follows_the_lanes_while_the_race_runs_or_is_paused_and_shows_nothing_new_otherwise()
    {
        // Data arrives before the race starts, so the labels must still hold their initial "00"
        // and empty text.
        Feed(orangeLaps: 4, blueVoltage: 300);
        Assert.Equal("00", _view.LapCounter_Orange!.Content);
        Assert.Equal("", _view.Voltage_Blue!.Content);

        _rig.StartRace();
        Feed(orangeLaps: 3, blueVoltage: 300, orange: 0x20);
        Assert.Equal(("03", "300.00v"), (_view.LapCounter_Orange.Content, _view.Voltage_Blue.Content));
        Assert.Equal(("", "HARD"), (_view.AIDifficulty_Orange!.Content, _view.AIDifficulty_Blue!.Content));
        Assert.True(_view.PitDown_Orange!.Toggled);
        Assert.False(_view.PitDown_Blue!.Toggled);
        Assert.EndsWith("v", _view.VoltageEstimate_Orange!.Content);

        _view.UpdateLapProgress(0.25f, 0.75f);
        _rig.Step();
        // Both expected edges are 0.75: the blue image ends where the orange one begins, as the
        // two bars are anchored from opposite sides.
        Assert.Equal(0.75f, _view.ProgressImg_Blue!.AnchorMax.x);
        Assert.Equal(0.75f, _view.ProgressImg_Orange!.AnchorMin.x);

        // Racing is switched off and only the pause flag is on, which shows that either condition
        // alone keeps the panel live.
        _rig.Race.IsRacing = false;
        _rig.Animator.IsRacePaused = true;
        Feed(orangeLaps: 5, blueVoltage: 280);
        Assert.Equal(("05", "280.00v"), (_view.LapCounter_Orange.Content, _view.Voltage_Blue.Content));

        _rig.Animator.IsRacePaused = false;
        Feed(orangeLaps: 6, blueVoltage: 200);
        // With neither flag set, the packet with 6 laps and 200 must leave the earlier 05 and
        // 280.00v standing.
        Assert.Equal(("05", "280.00v"), (_view.LapCounter_Orange.Content, _view.Voltage_Blue.Content));
    }

    [Fact]
    public void A_lap_turns_its_counter_green_for_the_frame_the_lane_passed_it()
    {
        _rig.StartRace();
        Feed(orangeLaps: 0, blueVoltage: 0, orange: 0x08);
        // The count rises from 0 to 1 in this frame, so the counter is green now. The next packet
        // repeats 1, and the counter turns white again after a single frame.
        Feed(orangeLaps: 1, blueVoltage: 0);
        Assert.Equal(Color.Green, _view.LapCounter_Orange!.Color);
        Feed(orangeLaps: 1, blueVoltage: 0);
        Assert.Equal(Color.White, _view.LapCounter_Orange.Color);
    }

    [Fact]
    public void The_panels_voltage_slider_reads_its_adc_value_out_in_volts_and_sixteen_binary_digits()
    {
        var slider = _view.Transform.Find("VoltageSlider")!.GameObject;
        slider.GetComponent<Slider>()!.Value = 341f;
        _rig.Step();
        var texts = new[] { "DecVoltage", "BinVoltage" }.Select(n => _view.Transform.Find(n)!.GameObject.GetComponent<Text>()!.Content);
        // 341 is 256 + 64 + 16 + 4 + 1, padded with zeros on the left to sixteen digits.
        Assert.Equal(["1.00", "0000000101010101"], texts);
    }
}

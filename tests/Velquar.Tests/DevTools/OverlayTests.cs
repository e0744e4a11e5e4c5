/*
 * Drives the debug overlay through an OverlayRig and checks what a tester would see: tap gestures,
 * typed tunables, toggles, screen panels, the log and the console. A test acts by calling the
 * overlay's handlers or clicking, moves time on with the rig's Step, then reads the overlay,
 * Config or PlayerPrefs. Config, PlayerPrefs and Time are static, so order matters within a test:
 * settings are stored before Restart, and rows or children are read after a Step.
 */
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Kovarin.UI;

namespace Velquar.Tests.DevTools;

public sealed class OverlayTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each data row gets its own
    /// rig and Dispose ends it.
    /// </summary>
    private readonly OverlayRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The limit applies to the gap between neighbouring taps, not to the whole series. In the
    /// second row the gap from 0.5 to 1.6 is 1.1 s, so counting restarts at 1.6 and 2.3 is only the
    /// third tap; the third row adds the fourth at 2.9 and opens. In the last row the fourth tap
    /// opens the overlay, and the eighth closes it because the count starts again after a switch.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0.0f, 0.5f, 1.0f, 1.4f }, new[] { false, false, false, true })]
    [InlineData(new[] { 0.0f, 0.5f, 1.6f, 2.0f, 2.3f }, new[] { false, false, false, false, false })]
    [InlineData(new[] { 0.0f, 0.5f, 1.6f, 2.0f, 2.3f, 2.9f }, new[] { false, false, false, false, false, true })]
    [InlineData(new[] { 0.0f, 0.2f, 0.4f, 0.6f, 0.8f, 1.0f, 1.2f, 1.4f }, new[] { false, false, false, true, true, true, true, false })]
    public void Four_taps_each_within_a_second_of_the_last_switch_the_overlay(float[] taps, bool[] shownAfter)
    {
        float now = 0f;
        var shown = new List<bool>();
        foreach (float tap in taps)
        {
            // A first tap at 0 needs no step; later ones advance the rig by just the gap, so the
            // tap times in the data are absolute.
            if (tap > now) _rig.Step(tap - now);
            now = tap;
            _rig.Overlay.DebugBtn_ToggleDebug();
            // Recorded after each tap, so a switch that comes a tap early or late fails as well as
            // one that does not come.
            shown.Add(_rig.Overlay.IsShown);
        }
        Assert.Equal(shownAfter, shown);
    }

    [Fact]
    public void Four_clicks_in_the_bottom_left_corner_open_it_and_clicks_elsewhere_do_not()
    {
        // The clicks elsewhere go first, while the overlay is still closed. They come four in a
        // row, so it is their position alone that keeps it closed.
        for (int i = 0; i < 4; i++) _rig.Click(new Vector2(Screen.Width / 2f, Screen.Height - 10f));
        Assert.False(_rig.Overlay.IsShown);
        for (int i = 0; i < 4; i++) _rig.Click(new Vector2(10f, 10f));
        Assert.True(_rig.Overlay.IsShown);
    }

    [Fact]
    public void Taps_count_real_time_so_a_paused_race_does_not_let_slow_taps_through()
    {
        // With scaled time stopped, a tap counter that read it would see all four taps at the same
        // moment and open the overlay. The 1.5 s steps exceed the one-second limit only in real
        // time.
        Time.TimeScale = 0f;
        try
        {
            for (int i = 0; i < 4; i++)
            {
                _rig.Step(1.5f);
                _rig.Overlay.DebugBtn_ToggleDebug();
            }
            Assert.False(_rig.Overlay.IsShown);
        }
        finally
        {
            // TimeScale is static, so it is put back even when the assertion fails; otherwise
            // later tests would run with time stopped.
            Time.TimeScale = 1f;
        }
    }

    [Theory]
    [InlineData("abc", 7, false)]
    [InlineData("12", 12, true)]
    [InlineData("", 7, false)]
    public void The_attack_penalty_field_sets_and_stores_only_a_number(string typed, int expected, bool stored)
    {
        var field = _rig.Overlay.InputFields.AttackPenalty!;
        field.Text = typed;
        // Leaving, entering and leaving the field again commits the text through the field's own
        // editing events, so the wiring from the field to the setter is tested too, not only the
        // setter.
        field.DeactivateInputField();
        field.ActivateInputField();
        field.DeactivateInputField();

        // Refused text leaves the starting value of 7 in place and writes no key.
        Assert.Equal(expected, Config.AttackPenalty);
        Assert.Equal(stored, PlayerPrefs.HasKey("AttackPenalty"));
        // One accepted number stores the other tunables as well, so their keys appear although
        // only the penalty was typed.
        Assert.Equal(stored, PlayerPrefs.HasKey("LoopCooldown") && PlayerPrefs.HasKey("NetDisconnectTimeout") && PlayerPrefs.HasKey("AttackRespawnRate"));
    }

    /// <summary>
    /// A sign or a fraction is refused, and the timeout then stays at 20000 instead of being cut or
    /// wrapped to fit.
    /// </summary>
    [Theory]
    [InlineData("-5", 20000u)]
    [InlineData("4.5", 20000u)]
    [InlineData("45000", 45000u)]
    public void The_network_timeout_takes_only_an_unsigned_number(string typed, uint expected)
    {
        var field = _rig.Overlay.InputFields.NetDisconnectTimeout!;
        field.Text = typed;
        _rig.Overlay.DebugBtn_SetNetworkTimeout(field);
        Assert.Equal(expected, Config.NetDisconnectTimeout);
    }

    [Fact]
    public void Typed_tunables_survive_a_restart_through_stored_settings()
    {
        var loop = _rig.Overlay.InputFields.LoopCountdown!;
        loop.Text = "4";
        _rig.Overlay.DebugBtn_SetLoopCountdown(loop);
        // The field is called LoopCountdown, but both the stored key and the Config member are
        // LoopCooldown. The key must stay as it is for values already stored to be found again.
        Assert.Equal(4, PlayerPrefs.GetInt("LoopCooldown"));

        _rig.Restart();

        Assert.Equal(4, Config.LoopCooldown);
        // After Restart the field is fetched again from the overlay instead of reusing the loop
        // variable, because the check is on what the restarted overlay shows.
        Assert.Equal("4", _rig.Overlay.InputFields.LoopCountdown!.Text);
        // The penalty was not typed, so it must come back as 7 and not be disturbed by storing the
        // loop value.
        Assert.Equal("7", _rig.Overlay.InputFields.AttackPenalty!.Text);
    }

    /// <summary>
    /// The toggle is the inverse of the stored number: 0 shows it on, while 1 or no stored value
    /// shows it off.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData(0, true)]
    [InlineData(1, false)]
    public void The_red_flag_toggle_starts_from_its_stored_setting(int? stored, bool toggled)
    {
        if (stored is int value) PlayerPrefs.SetInt("RedFlagEnabled", value);
        _rig.Restart();
        Assert.Equal(toggled, _rig.Overlay.RedFlagToggle!.Toggled);
        _rig.Overlay.DebugTgl_RedFlagMode(true);
        // Switching the toggle on stores 0. The fallback of -1 tells a stored 0 apart from a
        // missing key, which matters in the row that starts with nothing stored.
        Assert.Equal(0, PlayerPrefs.GetInt("RedFlagEnabled", -1));
    }

    [Theory]
    [InlineData(MobileAppState.PlaceCars, "Panel race charging scan reveal", "Panel race charging track")]
    [InlineData(MobileAppState.Race, "Panel race charging scan reveal", "Panel race charging track")]
    [InlineData(MobileAppState.Scan, "Panel race charging scan reveal")]
    [InlineData(MobileAppState.Lobby, "Panel home players searching lobby default")]
    [InlineData(MobileAppState.Options, "Panel home players searching lobby default")]
    public void Each_screen_shows_the_panels_named_after_it(MobileAppState state, params string[] shown)
    {
        _rig.Overlay.SyncAppState(state);
        // The sequences are compared in order, so the expected names follow the order of
        // DebugPanels, and a panel left on from elsewhere fails the test.
        Assert.Equal(shown, _rig.Overlay.DebugPanels.Where(p => p.ActiveSelf).Select(p => p.Name));
    }

    [Fact]
    public void Load_changes_no_panel_and_a_repeated_state_changes_nothing()
    {
        _rig.Overlay.SyncAppState(MobileAppState.Race);
        _rig.Overlay.SyncAppState(MobileAppState.Load);
        var lobby = _rig.Overlay.DebugPanels[1];
        // Switching the lobby panel on by hand leaves a mark: applying the Race panels again would
        // switch it off, so its survival shows that the repeated Load left the panels alone.
        lobby.SetActive(true);
        _rig.Overlay.SyncAppState(MobileAppState.Load);
        Assert.True(lobby.ActiveSelf);
    }

    [Fact]
    public void The_editor_switch_hides_every_panel_and_brings_back_the_screens_panels()
    {
        // The state is set before the editor opens, because closing the editor must restore the
        // panels of the current screen, here the two for Race.
        _rig.Overlay.SyncAppState(MobileAppState.Race);
        _rig.Overlay.DebugBtn_TogglePropertyEditor();
        Assert.True(_rig.Editor.GameObject.ActiveSelf);
        Assert.DoesNotContain(_rig.Overlay.DebugPanels, p => p.ActiveSelf);

        _rig.Overlay.DebugBtn_TogglePropertyEditor();
        Assert.False(_rig.Editor.GameObject.ActiveSelf);
        Assert.Equal(["Panel race charging scan reveal", "Panel race charging track"], _rig.Overlay.DebugPanels.Where(p => p.ActiveSelf).Select(p => p.Name));
    }

    [Fact]
    public void The_fake_tracking_buttons_raise_the_trackers_event_as_the_tracker_would()
    {
        var tracker = new GameObject("TrackerService").AddComponent<TrackerService>();
        var seen = new List<bool>();
        tracker.OnTrackingUpdate += seen.Add;
        // Gives the new tracker a frame before the buttons are pressed. The overlay is not handed
        // the tracker, so it has to find it by itself.
        _rig.Step();
        var race = _rig.Overlay.DebugPanels[0].Transform;
        // The buttons are found by object name under the first debug panel, so renaming them or
        // moving that panel in the list breaks this lookup. Found must raise true and lost must
        // raise false.
        foreach (string name in new[] { "Fake tracking found", "Fake tracking lost" })
            race.Find(name)!.GameObject.GetComponent<KovarinButton>()!.OnUp.Invoke();
        Assert.Equal([true, false], seen);
    }

    [Fact]
    public void The_log_keeps_its_newest_lines_and_shows_them_while_the_overlay_is_open()
    {
        for (int i = 0; i < DebugService.MaxLogLines + 5; i++) _rig.Overlay.AddLogMessage("line " + i);
        Assert.Equal(DebugService.MaxLogLines, _rig.Overlay.LogLines.Count);
        Assert.Equal("line 5", _rig.Overlay.LogLines.First());
        Assert.Equal(0, _rig.Overlay.DebugLogContentHolder!.ChildCount);

        // Four taps with no time between them are within the limit and open the overlay.
        for (int i = 0; i < 4; i++) _rig.Overlay.DebugBtn_ToggleDebug();
        _rig.Overlay.AddLogMessage("shown");
        _rig.Step();

        // Rows already destroyed may still be counted as children, so they are left out before the
        // number of rows is compared with the limit.
        var lines = Enumerable.Range(0, _rig.Overlay.DebugLogContentHolder.ChildCount)
            .Select(i => _rig.Overlay.DebugLogContentHolder.GetChild(i).GameObject)
            .Where(g => !g.IsDestroyed)
            .Select(g => g.GetComponent<Text>()!.Content)
            .ToList();
        Assert.Equal(DebugService.MaxLogLines, lines.Count);
        Assert.Equal("shown", lines[^1]);
    }

    [Fact]
    public void A_console_line_is_stacked_below_the_last_and_a_click_copies_it_to_the_clipboard()
    {
        var console = UIConsoleService.I!;
        console.Log("first");
        console.Log("second", UIConsoleService.Yellow);
        _rig.Step();
        var content = console.ScrollableContent!;
        var lines = Enumerable.Range(0, content.ChildCount).Select(i => (RectTransform)content.GetChild(i)).ToList();
        Assert.Equal(["first", "second"], lines.Select(l => l.GameObject.Name));
        // The vertical position falls by the height of a line: the first sits at 0 and the second
        // at minus the first one's height.
        Assert.Equal(new[] { 0f, -lines[0].Rect.height }, lines.Select(l => l.AnchoredPosition.y));

        lines[1].GameObject.GetComponent<UIConsoleLine>()!.ButtonEvt_Copy();
        _rig.Step();

        Assert.Equal("second", ((RecordingClipboard)Application.Clipboard).Last);
        // Copying also logs two more lines, a notice and the copied text, so the console goes from
        // two lines to four.
        Assert.Equal(["first", "second", "[COPIED-TO-CLIPBOARD]", "second"],
            Enumerable.Range(0, content.ChildCount).Select(i => content.GetChild(i).GameObject.Name));
        // The notice takes the colour of the line it was copied from. Inactive children are
        // searched too, so the label is found even if it is hidden at the time.
        var copiedLabel = content.GetChild(2).GameObject.GetComponentInChildren<Text>(includeInactive: true)!;
        Assert.Equal(UIConsoleService.Yellow, copiedLabel.Color);

        console.Clear();
        // The children are counted only after a frame has run, which leaves room for removal that
        // completes at the end of the frame.
        _rig.Step();
        Assert.Equal(0, content.ChildCount);
    }
}

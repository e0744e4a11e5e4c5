/*
 * Checks the progress bars of the search screen and the pairing panel, and the pairing panel's
 * switch from connection steps to troubleshooting. The helpers Searching and Pairing build a small
 * panel around one controller and step a single frame; Run then moves the clock by whole frames
 * and can sample a value after each. Wi-Fi name and reachability are statics that the tests change
 * and Dispose puts back. Most expectations rest on a ten-second cycle, so the run times are chosen
 * to end just before or just after its end.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.UI;
using Platform.Native;

namespace Velquar.Tests.App;

/// <summary>The search screen's and the pairing panel's bars and tabs, on their own on a 1/60 s frame clock.</summary>
public sealed class SearchAndPairingBarTests : IDisposable
{
    private const float FrameTime = 1f / 60f;
    private readonly HeadlessHost _host = new(FrameTime, capDelta: false);
    /// <summary>
    /// Taken before a test sets its own name, so Dispose can put the configured one back.
    /// </summary>
    private readonly string? _wifi = DesktopNativeShare.ConfiguredWifiName;

    public SearchAndPairingBarTests() => NativePlatform.RegisterAll();

    public void Dispose()
    {
        DesktopNativeShare.ConfiguredWifiName = _wifi;
        NetworkStatus.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        _host.Dispose();
    }

    [Fact]
    public void The_search_bar_refills_every_ten_seconds_until_connected_then_stays_full()
    {
        DesktopNativeShare.ConfiguredWifiName = "HOME";
        var (searching, bar) = Searching();
        float lowest = 1f, highest = 0f;
        // At 9.5 s the bar is nearly full, so the highest value is at least 0.8. The next 1.5 s
        // pass the ten-second mark, and the lowest value falls below 0.3 once the bar has started
        // again.
        Run(9.5f, () => highest = Math.Max(highest, searching.Progress));
        Run(1.5f, () => lowest = Math.Min(lowest, searching.Progress));
        Assert.InRange(highest, 0.8f, 1f);
        Assert.True(lowest < 0.3f, "the bar did not start again after ten seconds: " + lowest);
        Assert.Equal("HOME", searching.NetworkName!.Content);

        searching.IsConnected = true;
        Run(2f);
        // Reads the anchor and not Progress, so the bar on the screen is what gets checked.
        Assert.Equal(1f, bar.AnchorMax.x, 3);
        // Twelve seconds are longer than a cycle, so a bar that still restarted would be caught.
        Run(12f);
        Assert.Equal(1f, bar.AnchorMax.x, 3);
    }

    [Fact]
    public void A_name_read_after_the_name_was_forgotten_starts_the_cycle_afresh()
    {
        DesktopNativeShare.ConfiguredWifiName = "HOME";
        var (searching, _) = Searching();
        Run(5f);
        float before = searching.Progress;
        Assert.True(before > 0.3f);

        // The configured name is still HOME, so it is found again within the next second. Without
        // a restart the bar would stand higher after six seconds than after five; a fall of more
        // than 0.15 can only come from a new cycle.
        searching.ClearWifiName();
        Run(1f);
        Assert.True(searching.Progress < before - 0.15f, $"a name found again did not restart the cycle: {before} then {searching.Progress}");
    }

    [Fact]
    public void Without_the_local_network_the_search_screen_freezes()
    {
        DesktopNativeShare.ConfiguredWifiName = "HOME";
        var (searching, _) = Searching();
        Run(3f);
        float before = searching.Progress;
        NetworkStatus.InternetReachability = NetworkReachability.NotReachable;
        Run(3f);
        // Compared exactly, since a frozen screen must not add even one frame's progress.
        Assert.Equal(before, searching.Progress);
    }

    [Fact]
    public void A_second_search_controller_removes_itself()
    {
        var (first, _) = Searching();
        var second = new GameObject("Second").AddComponent<SearchingController>();
        // The frame lets the removal of the second controller finish; the first stays the shared
        // instance.
        _host.Step();
        Assert.Same(first, SearchingController.instance);
        Assert.True(second.IsDestroyed);
    }

    [Fact]
    public void The_pairing_bar_waits_for_the_scan_and_the_first_unconnected_cycle_switches_to_troubleshooting_once()
    {
        // The lambda captures the variable itself, so setting it to true later is seen by the
        // controller without building it again.
        bool scanning = false;
        var pairing = Pairing(() => scanning);
        Run(3f);
        Assert.Equal(0f, pairing.Progress);
        Assert.Equal(0f, pairing.InfoPanelPos);
        // The chosen tab is both toggled and disabled, while the other stays enabled; the check
        // after the switch expects the two reversed.
        Assert.True(pairing.ConnectionSteps!.Toggled && pairing.ConnectionSteps.Disabled);

        scanning = true;
        // Just past one full cycle, counted from the start of the scan and not from the three idle
        // seconds before it.
        Run(10.2f);
        Assert.Equal(PairingController.TroubleshootingPos, pairing.InfoPanelPos);
        Assert.True(pairing.Troubleshooting!.Toggled && pairing.Troubleshooting.Disabled && !pairing.ConnectionSteps.Disabled);

        // Back on the first tab, a second full cycle must leave it there: the automatic switch
        // happens once per visit.
        pairing.BtnEvent_DoConnectionSteps();
        Run(10.2f);
        Assert.Equal(0f, pairing.InfoPanelPos);
    }

    [Fact]
    public void A_tab_chosen_by_hand_disarms_the_switch_and_leaving_the_panel_starts_the_next_visit_afresh()
    {
        var pairing = Pairing(() => true);
        // Going to troubleshooting and back leaves the position at 0 but counts as a choice by
        // hand, so the end of the cycle no longer moves the panel.
        pairing.BtnEvent_DoTroubleshooting();
        pairing.BtnEvent_DoConnectionSteps();
        Run(10.5f);
        Assert.Equal(0f, pairing.InfoPanelPos);

        // No frame runs between off, on and the check of Progress, so the reset has to happen in
        // the activation change itself.
        pairing.GameObject.SetActive(false);
        pairing.GameObject.SetActive(true);
        Assert.Equal(0f, pairing.Progress);
        Run(10.2f);
        Assert.Equal(PairingController.TroubleshootingPos, pairing.InfoPanelPos);
    }

    [Fact]
    public void A_connected_track_fills_the_pairing_bar_and_keeps_it_full_departing_from_restarting_the_cycle_above_the_threshold()
    {
        var pairing = Pairing(() => true);
        pairing.IsConnected = true;
        // Longer than a cycle, so neither a restart of the bar nor the switch to troubleshooting
        // may occur while the track is connected.
        Run(12f);
        Assert.Equal(1f, pairing.Progress, 3);
        Assert.Equal(0f, pairing.InfoPanelPos);
    }

    private (SearchingController Controller, RectTransform Bar) Searching()
    {
        var panel = SceneUi.Stretch("Searching", GameObject.Create<RectTransform>("Canvas").Transform);
        var bar = SceneUi.Stretch("Fill", panel);
        // The bar's width is its right anchor, so x = 0 starts it empty and x = 1 is full.
        bar.AnchorMax = new Vector2(0f, 1f);
        var name = SceneUi.Label(SceneUi.Stretch("Name", panel), 20, Color.White, TextAnchor.MiddleCenter);
        var controller = panel.GameObject.AddComponent<SearchingController>(s =>
        {
            s.ProgressBar = bar;
            s.NetworkName = name;
        });
        _host.Step();
        return (controller, bar);
    }

    private PairingController Pairing(Func<bool> scanning)
    {
        var panel = SceneUi.Stretch("Pairing", GameObject.Create<RectTransform>("Canvas").Transform);
        var bar = SceneUi.Stretch("Fill", panel);
        bar.AnchorMax = new Vector2(0f, 1f);
        var steps = new GameObject("Steps").AddComponent<KovarinButton>();
        var trouble = new GameObject("Trouble").AddComponent<KovarinButton>();
        var controller = panel.GameObject.AddComponent<PairingController>(p =>
        {
            p.ProgressBar = bar;
            p.InfoContent = SceneUi.Stretch("Info", panel);
            p.ConnectionSteps = steps;
            p.Troubleshooting = trouble;
            p.IsScanning = scanning;
        });
        _host.Step();
        return controller;
    }

    private void Run(float seconds, Action? each = null)
    {
        // Rounded and not cut off, because the float quotient can fall just below a whole number;
        // 9.5 s gives 570 frames.
        for (int i = (int)Math.Round(seconds / FrameTime); i > 0; i--)
        {
            _host.Step();
            each?.Invoke();
        }
    }
}

/*
 * Drives the connection screen's panel with the reports it gets from the connection service and
 * checks what the player sees and which static events follow. Theory rows can hold only constants,
 * so they name a report in words and Report turns the words into the call on the view. VORNViewRig
 * builds the panel, records completions and retry-button events, and moves time in frames of 0.05
 * s. Localised texts read "L:" plus their key, so a check on the text shows which key was used.
 */
using System.Globalization;
using Engine;
using Kovarin;
using static Velquar.Tests.Tracklink.VORNViewRig;

namespace Velquar.Tests.Tracklink;

public sealed class VORNViewTests
{
    [Fact]
    public void Every_fifth_counted_failure_shows_the_failure_popup_and_the_next_one_starts_a_new_run()
    {
        using var rig = new VORNViewRig();
        var shownAt = new List<int>();
        for (int failure = 1; failure <= 10; failure++)
        {
            // Alternates the two kinds of failure to show that they share one count: five of
            // either kind together bring up the popup.
            if (failure % 2 == 0) rig.View.OnUpdateFailed();
            else rig.View.OnFailToFindDevice();
            if (!rig.PopupShown) continue;
            shownAt.Add(failure);
            // The popup would otherwise stay on screen, and failures 6 to 9 would be taken for new
            // shows.
            rig.DismissPopup();
        }
        Assert.Equal([5, 10], shownAt);
    }

    /// <summary>
    /// Two failures, three other reports and two more failures must count as four. If the other
    /// reports counted, the popup would already be up; if they reset the count, the fifth failure
    /// would not bring it up.
    /// </summary>
    [Theory]
    [InlineData("connection failed")]
    [InlineData("disconnected")]
    [InlineData("error")]
    [InlineData("hidden and shown again")]
    public void Uncounted_reports_between_failures_leave_the_count_as_it_was(string between)
    {
        using var rig = new VORNViewRig();
        for (int i = 0; i < 2; i++) rig.View.OnFailToFindDevice();
        for (int i = 0; i < 3; i++) Report(rig, between);
        for (int i = 0; i < 2; i++) rig.View.OnFailToFindDevice();
        Assert.False(rig.PopupShown);

        rig.View.OnUpdateFailed();
        Assert.True(rig.PopupShown);
    }

    [Theory]
    [InlineData("not found", false, true, "vorn-update-failed")]
    [InlineData("update failed", false, true, "vorn-update-failed")]
    [InlineData("connection failed", false, true, "vorn-update-failed")]
    [InlineData("disconnected", false, true, "vorn-update-disconnected")]
    [InlineData("error", false, true, null)]
    [InlineData("needs update", true, false, "vorn-update-started")]
    [InlineData("retry pressed", true, false, "vorn-update-retry")]
    [InlineData("hidden and shown again", true, false, "vorn-update-searching")]
    public void Each_report_sets_the_beacon_the_retry_button_and_the_text(string report, bool beacon, bool retry, string? key)
    {
        using var rig = new VORNViewRig();
        // Start from the opposite look, so that every part has to change.
        if (beacon) rig.View.OnError("before");
        rig.RetryEvents.Clear();

        Report(rig, report);

        Assert.Equal(beacon, rig.BeaconShown);
        Assert.Equal(retry, rig.RetryShown);
        // Only the last event is compared, because one report may raise several; a report that
        // raises none fails here.
        Assert.Equal(retry, rig.RetryEvents.Last());
        // An error shows the text it was given, unlocalised, which is why its row has no key.
        Assert.Equal(key is null ? BluetoothOff : L(key), rig.Status);
    }

    [Fact]
    public void Opening_the_panel_shows_the_beacon_and_the_searching_text_and_hides_the_retry_button()
    {
        using var rig = new VORNViewRig(open: false);
        rig.View.GameObject.SetActive(true);

        Assert.True(rig.BeaconShown);
        Assert.False(rig.RetryShown);
        // One event is raised on opening, although the button was not shown before.
        Assert.Equal([false], rig.RetryEvents);
        Assert.Equal(L("vorn-update-searching"), rig.Status);
    }

    /// <summary>
    /// A null delay means that no completion may come. Hidden, the panel ignores a connection but
    /// still completes after a successful update.
    /// </summary>
    [Theory]
    [InlineData("connected", true, 1f)]
    [InlineData("connected", false, null)]
    [InlineData("update success", true, 0.5f)]
    [InlineData("update success", false, 0.5f)]
    [InlineData("no update needed", true, 0f)]
    public void Completion_comes_after_its_delay_and_a_connection_while_hidden_completes_nothing(string report, bool shown, float? delay)
    {
        using var rig = new VORNViewRig();
        if (!shown) rig.View.GameObject.SetActive(false);

        Report(rig, report);

        // Rows with a zero or null delay skip the wait, so "no update needed" must have completed
        // within the call itself, before any frame.
        if (delay is { } seconds && seconds > 0f)
        {
            // Checks two frames before the delay and one frame after it. For 1 s that is 0.9 s
            // with no completion and 1.05 s with one.
            rig.RunFor(seconds - 2 * Frame);
            Assert.Equal(0, rig.Completions);
            rig.RunFor(3 * Frame);
        }
        Assert.Equal(delay is null ? 0 : 1, rig.Completions);
        // Three more seconds would reveal a second completion, or a late one from the hidden
        // panel.
        rig.RunFor(3f);
        Assert.Equal(delay is null ? 0 : 1, rig.Completions);
        if (report == "update success") Assert.Equal(L("vorn-update-success"), rig.Status);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_service_message_replaces_the_text_and_takes_a_shown_retry_button_away(bool retryShown)
    {
        using var rig = new VORNViewRig();
        if (retryShown) rig.View.OnFailToFindDevice();
        rig.RetryEvents.Clear();

        rig.View.UpdateMessage("Connected to your track");

        Assert.Equal("Connected to your track", rig.Status);
        Assert.False(rig.RetryShown);
        // The event reports a change: hiding a button that is already hidden raises nothing.
        Assert.Equal(retryShown ? [false] : [], rig.RetryEvents);
    }

    [Theory]
    [InlineData(42f, "42%")]
    [InlineData(42.5f, "42.5%")]
    public void Progress_follows_the_updating_text_in_the_same_form_whatever_the_culture(float progress, string expected)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes a decimal comma, so formatting by the current culture would give "42,5%".
        // The culture is put back afterwards because other tests may run on the same thread.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            using var rig = new VORNViewRig();
            rig.View.OnUpdateProgress(progress);
            Assert.Equal(L("vorn-update-updating") + expected, rig.Status);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }
    }

    [Theory]
    [InlineData(null, "firmware v.1.0")]
    [InlineData("2.4.1", "firmware v.2.4.1")]
    public void The_firmware_label_shows_the_stored_version_once(string? stored, string expected)
    {
        using var rig = new VORNViewRig(storedFirmware: stored);
        Assert.Equal(expected, rig.FirmwareLabel);

        // The version is read once. A new stored value must not appear when the panel is closed
        // and reopened.
        PlayerPrefs.SetString(Config.KeyFirmwareVersion, "9.9");
        rig.View.GameObject.SetActive(false);
        rig.View.GameObject.SetActive(true);
        rig.Step();
        Assert.Equal(expected, rig.FirmwareLabel);
    }

    private const string BluetoothOff = "Bluetooth is turned off";

    /// <summary>
    /// Reports go through the view's public methods, except the retry press, which goes through the
    /// button, and hiding, which switches the game object.
    /// </summary>
    private static void Report(VORNViewRig rig, string report)
    {
        var view = rig.View;
        switch (report)
        {
            case "not found": view.OnFailToFindDevice(); break;
            case "update failed": view.OnUpdateFailed(); break;
            case "connection failed": view.OnConnectToDeviceResult(false); break;
            case "connected": view.OnConnectToDeviceResult(true); break;
            case "disconnected": view.OnDisconnected(); break;
            case "error": view.OnError(BluetoothOff); break;
            case "needs update": view.OnNeedsFirmwareUpdate(true); break;
            case "no update needed": view.OnNeedsFirmwareUpdate(false); break;
            case "update success": view.OnUpdateSuccess(); break;
            // Through the button's own binding, as a press delivers it.
            case "retry pressed": view.RetryButton!.OnUp.Invoke(); break;
            case "hidden and shown again":
                view.GameObject.SetActive(false);
                view.GameObject.SetActive(true);
                break;
            // A misspelt row fails here instead of passing without having reported anything.
            default: throw new ArgumentException("unknown report " + report, nameof(report));
        }
    }
}

/*
 * Checks how the popup service shows, replaces and closes toasts and the modal popup, and which
 * conditions hold them back. Tests drive the service through PopupRig and look at two things:
 * IsVisible, which changes as soon as a view is closed, and the alpha, which follows later as the
 * animator fades. Some tests leave the layer out, either to have no views registered or to put a
 * recording view in place of the middle one.
 */
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Kovarin.UI;

namespace Velquar.Tests.UI;

public class PopupServiceTests
{
    /// <summary>
    /// The display time belongs to the view, not to the content. The last column says whether
    /// showing the toast asks for a vibration: the player's own status and the centred toast do,
    /// the others do not.
    /// </summary>
    [Theory]
    [InlineData(PopupType.Top, PopupContentType.None, PopupViews.TextToastDisplayTime, false)]
    [InlineData(PopupType.Bottom, PopupContentType.None, PopupViews.TextToastDisplayTime, false)]
    [InlineData(PopupType.MyStatus, PopupContentType.Charging, PopupViews.StatusToastDisplayTime, true)]
    [InlineData(PopupType.TheirStatus, PopupContentType.Charging, PopupViews.StatusToastDisplayTime, false)]
    [InlineData(PopupType.CenteredToast, PopupContentType.CarCrashed, PopupViews.CenteredToastDisplayTime, true)]
    [InlineData(PopupType.BottomToast, PopupContentType.LostTracking, PopupViews.BottomToastDisplayTime, false)]
    public void A_toast_closes_after_its_view_display_time_and_a_persistent_one_stays(
        PopupType type, PopupContentType content, float displayTime, bool vibrates)
    {
        using var rig = new PopupRig();
        var view = rig.View(type);

        rig.Service.ShowToast(type, content, false, "Hello");
        Assert.Equal(vibrates ? 1 : 0, Input.VibrationRequests);
        rig.RunFor(displayTime - 0.1f);
        Assert.True(view.IsVisible);
        Assert.Equal(1f, rig.Alpha(type));
        // From 0.1 s before the display time to 0.1 s after it. The view counts as closed at once,
        // while the fade needs the extra half second below before the alpha is 0.
        rig.RunFor(0.2f);
        Assert.False(view.IsVisible);
        rig.RunFor(0.5f);
        Assert.Equal(0f, rig.Alpha(type));

        rig.Service.ShowToast(type, content, true, "Hello");
        rig.RunFor(displayTime * 3f);
        Assert.True(view.IsVisible);
        Assert.Equal(1f, rig.Alpha(type));
        Assert.Empty(rig.Warnings);
        Assert.Empty(rig.Errors);
    }

    /// <summary>
    /// Walks through one popup that times out and a persistent one that is closed by hand. The
    /// dimmer outlives both and goes off only through its own call.
    /// </summary>
    [Fact]
    public void A_modal_popup_closes_the_toasts_dims_shows_its_own_panel_and_closing_it_keeps_the_dimmer()
    {
        using var rig = new PopupRig();
        var middle = rig.View(PopupType.Middle);
        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.CarCrashed, true, "");
        rig.Service.ShowToast(PopupType.BottomToast, PopupContentType.LostTracking, true, "");
        // The top toast is the control: it must survive the popup that closes the centred and
        // bottom ones.
        rig.Service.ShowToast(PopupType.Top, PopupContentType.None, true, "stays");
        rig.Step();

        rig.Service.ShowPopup(PopupContentType.ChargingTimeOut, false);
        Assert.False(rig.View(PopupType.CenteredToast).IsVisible);
        Assert.False(rig.View(PopupType.BottomToast).IsVisible);
        Assert.True(rig.View(PopupType.Top).IsVisible);
        Assert.True(rig.Dimmer.ActiveSelf);
        // Contents without a panel of their own are skipped by the pattern match, so the list
        // holds each panel that is switched on, and exactly one may be.
        var active = Enum.GetValues<PopupContentType>()
            .Where(c => rig.Root.Transform.Find(PopupViews.PanelPath(c)) is { } t && t.GameObject.ActiveSelf);
        Assert.Equal([PopupContentType.ChargingTimeOut], active);

        rig.RunFor(PopupViews.MiddlePopupDisplayTime - 0.1f);
        Assert.Equal(1f, rig.Alpha(PopupType.Middle));
        // Ends half a second past the display time, which covers the fade.
        rig.RunFor(0.6f);
        Assert.Equal(0f, rig.Alpha(PopupType.Middle));
        Assert.True(rig.Dimmer.ActiveSelf);

        rig.Service.ShowPopup(PopupContentType.TrackShortCircuit, true);
        // Three display times pass without closing it, so neither its own timer nor one left from
        // the first popup applies.
        rig.RunFor(PopupViews.MiddlePopupDisplayTime * 3f);
        Assert.Equal(1f, rig.Alpha(PopupType.Middle));
        Assert.True(middle.IsPersistant);
        Assert.False(rig.Panel(PopupContentType.ChargingTimeOut).ActiveSelf);

        rig.Service.ClosePopup();
        rig.RunFor(0.5f);
        Assert.Equal(0f, rig.Alpha(PopupType.Middle));
        Assert.True(rig.Dimmer.ActiveSelf);
        rig.Service.DimBackgroundForPopup(false);
        Assert.False(rig.Dimmer.ActiveSelf);
        Assert.Empty(rig.Warnings);
    }

    /// <summary>
    /// The second content arrives 2 s after the first, when the first timer has 0.5 s left. The
    /// toast must then last a full display time of its own, or stay if it is persistent.
    /// </summary>
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_new_content_replaces_the_shown_one_and_the_earlier_timer_no_longer_closes_it(bool persistent)
    {
        using var rig = new PopupRig();
        var view = rig.View<CenterToastView>(PopupType.CenteredToast);
        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.CarCrashed, false, "");
        rig.RunFor(2f);

        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.AttackSuccess, persistent, "");
        Assert.Equal("banner-success", view.PopupContent!.Content);
        // The first content's 2.5 s have passed by now.
        rig.RunFor(PopupViews.CenteredToastDisplayTime - 0.1f);
        Assert.True(view.IsVisible);
        rig.RunFor(0.2f);
        // Now 2.6 s after the second content, so its own timer has run out and only a persistent
        // toast is left.
        Assert.Equal(persistent, view.IsVisible);
    }

    /// <summary>
    /// The three calls together may log just one error, and none of them may throw. The content is
    /// one that would vibrate if its view existed, so the count of 0 shows that the service gives
    /// up before that step.
    /// </summary>
    [Fact]
    public void A_toast_for_an_unregistered_view_logs_an_error_and_shows_nothing()
    {
        using var rig = new PopupRig(withLayer: false);

        rig.Service.ShowToast(PopupType.CenteredToast, PopupContentType.CarCrashed, true, "");
        rig.Service.CloseToast(PopupType.CenteredToast);
        rig.Service.UpdateContent(PopupType.CenteredToast);
        rig.Step();

        Assert.Equal(["There is no toast view associated with: CenteredToast"], rig.Errors);
        Assert.False(rig.Service.ShowingToasts());
        Assert.Equal(0, Input.VibrationRequests);
    }

    /// <summary>
    /// The toasts are persistent, so one that is not visible was held back and did not simply time
    /// out. The status and centred toasts would normally vibrate, and that must be suppressed with
    /// them.
    /// </summary>
    [Theory]
    [InlineData(PopupType.CenteredToast, PopupContentType.IncomingAttack, false)]
    [InlineData(PopupType.MyStatus, PopupContentType.Charging, false)]
    [InlineData(PopupType.BottomToast, PopupContentType.LostTracking, true)]
    [InlineData(PopupType.BottomToast, PopupContentType.LostSight, true)]
    public void While_a_minigame_runs_only_the_tracking_toasts_get_through_and_popups_always(
        PopupType type, PopupContentType content, bool shown)
    {
        using var rig = new PopupRig();
        var minigames = new GameObject("Minigames").AddComponent<MinigameService>();
        // Any current game makes the service treat a minigame as running, so a stub is enough.
        minigames._currentGame = new GameObject("Game").AddComponent<StubMinigame>();

        rig.Service.ShowToast(type, content, true, "");
        rig.Step();
        Assert.Equal(shown, rig.View(type).IsVisible);
        Assert.Equal(0, Input.VibrationRequests);

        rig.Service.ShowPopup(PopupContentType.TrackBadContact, true);
        rig.RunFor(0.5f);
        Assert.Equal(1f, rig.Alpha(PopupType.Middle));
    }

    /// <summary>
    /// The toast is shown at first even without a race and is closed by the following frame's
    /// check. The top toast, shown with the same content, is not subject to it.
    /// </summary>
    [Theory]
    [InlineData(PopupType.CenteredToast, false)]
    [InlineData(PopupType.BottomToast, false)]
    [InlineData(PopupType.Top, true)]
    public void Outside_a_race_the_centred_and_bottom_toasts_are_closed_at_the_next_frame(PopupType type, bool stays)
    {
        using var rig = new PopupRig(racing: false);

        rig.Service.ShowToast(type, PopupContentType.LostTracking, true, "");
        Assert.True(rig.View(type).IsVisible);
        rig.Step();

        Assert.Equal(stays, rig.View(type).IsVisible);
    }

    /// <summary>
    /// Calls on the middle view are recorded with the state of the end screen at that moment, which
    /// proves the order: signals are cleared while the screen is still off, and the popup starts
    /// after it is on and has its text.
    /// </summary>
    [Theory]
    [InlineData(true, "race-end-winner")]
    [InlineData(false, "race-end-loser")]
    public void The_win_message_clears_the_signals_then_starts_the_end_screen_then_shows_the_popup(bool isWinner, string text)
    {
        using var rig = new PopupRig(withLayer: false);
        var screen = new GameObject("RaceEnd");
        var label = GameObject.Create<RectTransform>("TxtWinLose", screen.Transform).AddComponent<Text>();
        var end = screen.AddComponent<RaceEndController>(e => e.TxtWinLose = label);
        screen.SetActive(false);
        rig.Service.RaceEndController = end;
        var calls = new List<string>();
        var go = GameObject.Create<RectTransform>("Middle", rig.Root.Transform);
        // A controller with bare signals and no clips, so the test can read which ones the service
        // leaves set.
        go.AddComponent<Animator>(a => a.Controller = new AnimatorController("Middle")
            .AddSignal("DoPopup").AddSignal("DoClosePopup").AddSignal("DoResetPopup").AddBool("IsPopupPersistant"));
        go.AddComponent<RecordingMiddleView>(v =>
        {
            v.PopupType = PopupType.Middle;
            v.Calls = calls;
            v.End = end;
        });
        // The view registers with the service during this frame and could not be found before it.
        rig.Step();
        var animator = go.GetComponent<Animator>()!;
        // A stale close request, which would work against the new popup if it were not cleared
        // first.
        animator.SetSignal("DoClosePopup");

        // The given text is not used: the end screen takes its text from isWinner, and the popup
        // content gets an empty one.
        rig.Service.ShowWinMessage("not shown", isWinner, true);

        Assert.Equal(
            ["clear: end screen False, text ''", $"popup: end screen True, text '{text}'", "content: RaceFinished, persistent True, text ''"],
            calls);
        // No frame has run since the call, so the animator has not yet consumed the popup signal.
        Assert.False(animator.GetBool("DoClosePopup"));
        Assert.True(animator.GetBool("DoPopup"));
        Assert.True(animator.GetBool("IsPopupPersistant"));
    }

    /// <summary>
    /// Four signals are set and three cleared. DoResetPopup is the control and must stay set.
    /// </summary>
    [Fact]
    public void ResetSignals_clears_the_popup_animator_signals_DoClosePopup_DoPopup_and_DoToast()
    {
        using var rig = new PopupRig();
        var animator = rig.PopupAnimator;
        foreach (var signal in new[] { "DoClosePopup", "DoPopup", "DoToast", "DoResetPopup" }) animator.SetSignal(signal);

        rig.Service.ResetSignals();

        Assert.False(animator.GetBool("DoClosePopup"));
        Assert.False(animator.GetBool("DoPopup"));
        Assert.False(animator.GetBool("DoToast"));
        Assert.True(animator.GetBool("DoResetPopup"));
    }

    private sealed class StubMinigame : MinigameController
    {
        public override void AbortGame()
        {
        }
    }

    /// <summary>
    /// Passes each call on to the real view but records it first, so an entry describes the state
    /// before the view reacts. Calls and End must be assigned before the service uses it, because
    /// EndScreen reads the label without a null check.
    /// </summary>
    private sealed class RecordingMiddleView : MiddlePopupView
    {
        public List<string> Calls = new();
        public RaceEndController? End;

        public override void ClearSignals()
        {
            Calls.Add("clear: " + EndScreen());
            base.ClearSignals();
        }

        public override void DoPopup()
        {
            Calls.Add("popup: " + EndScreen());
            base.DoPopup();
        }

        public override void UpdateContent(PopupData contentData)
        {
            Calls.Add($"content: {contentData.PanelType}, persistent {contentData.IsPersistant}, text '{contentData.TextContent}'");
            base.UpdateContent(contentData);
        }

        private string EndScreen() => $"end screen {End!.GameObject.ActiveSelf}, text '{End.TxtWinLose!.Content}'";
    }
}

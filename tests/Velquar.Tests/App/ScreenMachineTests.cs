/*
 * Drives the app's screen changes through ScreenFlowRig by direct requests, button events and peer
 * messages. Each test builds its own rig and calls StartUp first, so that the start routine has
 * finished before a request is made. A request made while idle becomes the pending target in
 * NextState; one made during a slide goes to the single WaitingState slot and starts a step after
 * the slide has ended. The tests step frames and read these states, PreviousState and the parents
 * of the panels.
 */
using Kovarin;

namespace Velquar.Tests.App;

/// <summary>The screen state machine: the waiting slot, the panels' slide, the direct forms, Back and the peer's requests.</summary>
public sealed class ScreenMachineTests
{
    [Fact]
    public void A_returning_user_starts_on_players_by_the_direct_form()
    {
        using var rig = new ScreenFlowRig(returningUser: true);
        rig.StartUp();
        Assert.True(rig.RestsOn(MobileAppState.Players));
        Assert.Equal(0, rig.App.IntroState);
        // The first screen has no predecessor; neither Load nor Transition is recorded as one.
        Assert.Equal(MobileAppState.None, rig.App.PreviousState);
        Assert.True(rig.Panel(MobileAppState.Players).GameObject.ActiveSelf);
    }

    [Fact]
    public void A_new_user_starts_on_home_in_the_first_leg_of_the_intro_without_the_options_button()
    {
        using var rig = new ScreenFlowRig(returningUser: false);
        rig.StartUp();
        Assert.True(rig.RestsOn(MobileAppState.Home));
        Assert.Equal(1, rig.App.IntroState);

        // In this leg of the intro the player-select button leads to the options, not to the
        // players screen.
        rig.App.BtnEvent_DoPlayerSelect();
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Options)));
    }

    [Fact]
    public void Of_two_requests_during_a_slide_only_the_later_waits_and_it_starts_in_the_step_after_the_end()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.App.SetNextState(MobileAppState.Lobby, TransitionStyle.SlideForward);
        rig.Step();
        rig.App.SetNextState(MobileAppState.Options, TransitionStyle.SlideForward);
        // The slot holds one request, so Searching overwrites Options, which is never shown; the
        // style is kept with the state.
        rig.App.SetNextState(MobileAppState.Searching, TransitionStyle.SlideBack);
        Assert.Equal((MobileAppState.Searching, TransitionStyle.SlideBack), rig.App.WaitingState);

        // StepUntil tests before it steps, so it stops at the first frame in which the slide is
        // over, before the waiting request can start.
        Assert.True(rig.StepUntil(() => !rig.App.IsInTransition));
        // The frame whose end routine cleared the pending target has not started the waiting change yet.
        Assert.Equal(MobileAppState.Lobby, rig.App.State);
        Assert.Equal(MobileAppState.None, rig.App.NextState);
        Assert.Equal(MobileAppState.Searching, rig.App.WaitingState.State);
        // One more step takes Searching out of the slot and makes it the pending target.
        rig.Step();
        Assert.Equal(MobileAppState.Searching, rig.App.NextState);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Searching)));
    }

    [Fact]
    public void A_request_for_the_pending_target_is_dropped_and_one_for_the_shown_screen_while_idle_changes_to_it_again()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.App.SetNextState(MobileAppState.Lobby, TransitionStyle.SlideForward);
        rig.Step();
        // Lobby is already the pending target, so the request is dropped although its style
        // differs, and the slot stays empty.
        rig.App.SetNextState(MobileAppState.Lobby, TransitionStyle.SlideBack);
        Assert.Equal(MobileAppState.None, rig.App.WaitingState.State);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Lobby)));

        // With nothing pending, the same screen is accepted. State turns to Transition within the
        // call, before any step, and PreviousState becomes Lobby itself.
        rig.App.SetNextState(MobileAppState.Lobby, TransitionStyle.None);
        Assert.Equal(MobileAppState.Transition, rig.App.State);
        Assert.Equal(MobileAppState.Lobby, rig.App.PreviousState);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Lobby)));
    }

    [Fact]
    public void A_slide_moves_both_panels_into_the_holders_a_frame_after_the_request_and_back_a_frame_after_the_end()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        var players = rig.Panel(MobileAppState.Players);
        var lobby = rig.Panel(MobileAppState.Lobby);

        rig.App.SetNextState(MobileAppState.Lobby, TransitionStyle.SlideForward);
        // The request only sets the style; the panels stay under the canvas until the next step.
        Assert.Same(rig.Canvas, players.Parent);
        Assert.Equal((int)TransitionStyle.SlideForward, rig.App.TransitionStyle);
        rig.Step();
        Assert.Same(rig.Current, players.Parent);
        Assert.Same(rig.Next, lobby.Parent);
        Assert.True(lobby.GameObject.ActiveSelf);

        // The style falls back to 0 one frame before the panels leave the holders, so the end of
        // the slide and the return of the panels are checked apart.
        Assert.True(rig.StepUntil(() => rig.App.TransitionStyle == 0));
        Assert.Same(rig.Next, lobby.Parent);
        rig.Step();
        Assert.Same(rig.Canvas, players.Parent);
        Assert.Same(rig.Canvas, lobby.Parent);
        // The panel must return to its own place in the drawing order. The rig creates Home,
        // Searching and Lobby in that order, so Lobby has the zero-based index 2.
        Assert.Equal(2, lobby.SiblingIndex);
        Assert.False(players.GameObject.ActiveSelf);
        Assert.True(lobby.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_change_without_a_slide_moves_no_panel()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.App.SetNextState(MobileAppState.Scan, TransitionStyle.None);
        // Checked after each of 30 frames, half a second, so that even a brief move into a holder
        // would be caught.
        for (int i = 0; i < 30; i++)
        {
            rig.Step();
            Assert.Same(rig.Canvas, rig.Panel(MobileAppState.Players).Parent);
            Assert.Same(rig.Canvas, rig.Panel(MobileAppState.Scan).Parent);
        }
        Assert.True(rig.RestsOn(MobileAppState.Scan));
        Assert.False(rig.Background.ActiveSelf);
    }

    [Fact]
    public void From_home_to_players_the_shared_panel_moves_twice_and_slides_in_as_the_next_panel()
    {
        using var rig = new ScreenFlowRig(returningUser: false);
        rig.StartUp();
        rig.App.SetNextState(MobileAppState.Players, TransitionStyle.SlideForward);
        rig.Step();
        // Home and Players share one panel, so it is both the outgoing and the incoming one. It is
        // put into the current holder first and the next holder last, where it is found here.
        Assert.Same(rig.Next, rig.Panel(MobileAppState.Home).Parent);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Players)));
        // Hiding the outgoing panel at the end must not leave the shared panel off, or the players
        // screen would be blank.
        Assert.True(rig.Panel(MobileAppState.Home).GameObject.ActiveSelf);
    }

    // Departs from the documented drop, which loses a change without a slide asked during a slide (both phones then
    // stay on place-cars when the cars already sit in their pits): the request waits and is made after the slide.
    [Fact]
    public void A_change_without_a_slide_asked_during_a_slide_waits_instead_of_being_dropped()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.App.SetNextState(MobileAppState.PlaceCars, TransitionStyle.SlideForward);
        // Two steps bring the app into the middle of the slide, where the peer's request has to
        // wait.
        rig.Step(2);
        rig.FromPeer(MobileAppState.Scan, TransitionStyle.None);
        Assert.Equal(MobileAppState.PlaceCars, rig.App.NextState);
        Assert.Equal(MobileAppState.Scan, rig.App.WaitingState.State);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Scan)));
    }

    [Theory]
    [InlineData(MobileAppState.Home)]
    [InlineData(MobileAppState.Race)]
    [InlineData(MobileAppState.PermissionPrompt)]
    [InlineData(MobileAppState.VORNUpdate)]
    public void Back_does_nothing_on_screens_without_a_way_back(MobileAppState screen)
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.GoTo(screen);
        rig.App.BtnEvent_DoBack();
        // A full second of frames, so that a change starting late would show as well.
        rig.Step(60);
        Assert.True(rig.RestsOn(screen));
    }

    /// <summary>
    /// In leg 2 Back leads to HowToBuild and lowers the leg to 1; in leg 1 it leads to Home and the
    /// leg stays 1. Outside the intro, at 0, it returns to Lobby, from where the options were
    /// opened.
    /// </summary>
    [Theory]
    [InlineData(2, MobileAppState.HowToBuild, 1)]
    [InlineData(1, MobileAppState.Home, 1)]
    [InlineData(0, MobileAppState.Lobby, 0)]
    public void Back_on_options_follows_the_intro_leg(int introState, MobileAppState expected, int introAfter)
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.GoTo(MobileAppState.Lobby);
        rig.App.BtnEvent_DoOptions();
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Options)));
        // Set only once the options rest, so that the way there runs outside the intro in each
        // row.
        rig.App.IntroState = introState;

        rig.App.BtnEvent_DoBack();
        Assert.True(rig.StepUntil(() => rig.RestsOn(expected)), "on " + rig.App.State);
        Assert.Equal(introAfter, rig.App.IntroState);
    }

    [Theory]
    [InlineData(MobileAppState.PlaceCars)]
    [InlineData(MobileAppState.Scan)]
    [InlineData(MobileAppState.Reveal)]
    public void Back_from_the_screens_before_the_race_returns_to_the_lobby(MobileAppState screen)
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        // The screen is reached straight from Players, so ending on Lobby shows that Back has a
        // fixed target here and does not follow PreviousState.
        rig.GoTo(screen);
        rig.App.BtnEvent_DoBack();
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Lobby)));
        Assert.Equal(MobileAppState.Lobby, rig.App.State);
    }

    [Fact]
    public void The_direct_form_changes_screen_from_the_permission_prompt()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.GoTo(MobileAppState.PermissionPrompt);
        // Without a style argument this is the direct form; it must still swap the panels, showing
        // Players and hiding the prompt.
        rig.App.SetNextState(MobileAppState.Players);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Players)));
        Assert.True(rig.Panel(MobileAppState.Players).GameObject.ActiveSelf);
        Assert.False(rig.Panel(MobileAppState.PermissionPrompt).GameObject.ActiveSelf);
    }

    /// <summary>
    /// A C# enum can carry a number that has no named member, such as 99, so the handler has to
    /// check the value it receives and cannot rely on the type.
    /// </summary>
    [Theory]
    [InlineData(MobileAppState.None)]
    [InlineData(MobileAppState.Transition)]
    [InlineData(MobileAppState.Load)]
    [InlineData(MobileAppState.Finished)]
    [InlineData(MobileAppState.Home)]
    [InlineData(MobileAppState.VORNUpdate)]
    [InlineData((MobileAppState)99)]
    public void A_peer_cannot_ask_for_a_screen_the_phones_do_not_ask_of_each_other(MobileAppState state)
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.FromPeer(state, TransitionStyle.SlideForward);
        rig.Step(60);
        Assert.True(rig.RestsOn(MobileAppState.Players));
        // Any change would have set PreviousState, so None shows that the app did not leave
        // Players and come back.
        Assert.Equal(MobileAppState.None, rig.App.PreviousState);
    }

    [Fact]
    public void A_peer_request_with_a_style_outside_the_catalogue_is_ignored()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.FromPeer(MobileAppState.Lobby, (TransitionStyle)7);
        rig.Step(60);
        Assert.True(rig.RestsOn(MobileAppState.Players));
    }

    // Departs from the documented timing-dependent de-duplication: a second race request that comes after the slide
    // would enter the race again (a second seed and countdown); the screen already shown is not asked for again.
    [Fact]
    public void A_duplicate_race_request_after_the_slide_does_not_enter_the_race_again()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.FromPeer(MobileAppState.Race, TransitionStyle.SlideForward);
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Race)));
        // Entering Race again would set PreviousState to Race, as the repeated Lobby request does
        // in the test further up, so an unchanged value shows that no second entry took place.
        var previous = rig.App.PreviousState;

        rig.FromPeer(MobileAppState.Race, TransitionStyle.SlideForward);
        rig.Step(60);
        Assert.True(rig.RestsOn(MobileAppState.Race));
        Assert.Equal(previous, rig.App.PreviousState);
    }

    // Departs from a reveal without a time-out, where a phone whose opponent never gets ready waits for ever.
    [Fact]
    public void A_two_phone_reveal_whose_opponent_never_gets_ready_goes_back_to_the_lobby_after_its_time_out()
    {
        using var rig = new ScreenFlowRig();
        rig.StartUp();
        rig.GoTo(MobileAppState.Reveal, TransitionStyle.None);
        rig.App.OnReadyPressed();

        // Stops one second short of the time-out, where the reveal must still rest. The three
        // seconds allowed afterwards cover that last second and the slide to the lobby.
        rig.Step((int)((MobileApp.RevealTimeoutSeconds - 1f) / ScreenFlowRig.FrameTime));
        Assert.True(rig.RestsOn(MobileAppState.Reveal));
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Lobby), 3f), "on " + rig.App.State);
    }
}

/*
 * Runs one phone of a two-phone race in a test rig, while the test scripts the messages and
 * disconnects of the other. After pairing as host or guest, a test sends or presses something,
 * steps frames until a screen, popup or log line appears, and then checks what the peer received
 * and what state is left. The settings tests rest on one rule: the host's race settings win on
 * both phones. The loss tests rest on a decision table over whether the loss is recognised and
 * which reason each side gave, which the first theory checks by itself.
 */
using Kovarin;
using Kovarin.Net;
using Kovarin.UI;
using static Kovarin.MobileApp;
using static Kovarin.Net.NetworkConnectionMessage;

namespace Velquar.Tests.App;

/// <summary>
/// One phone of a two-phone game against a scripted peer: the lobby settings exchange, the connection-loss
/// decisions on the survivor and the track-link loss.
/// </summary>
public sealed class TwoPhoneLobbyTests
{
    /// <summary>
    /// The first argument tells whether the loss is already recognised. Before that, this phone's
    /// own quit decides at once, whatever the peer said, while its lost Wi-Fi or the peer's quit
    /// only leads to Recognise. Afterwards this phone's own state comes before the peer's: with
    /// mine NoWifi and theirs PlayerQuit the answer is NoWifi, not OpponentQuit. A state cast from
    /// a number such as 7 decides nothing.
    /// </summary>
    [Theory]
    [InlineData(false, ConnectionStates.PlayerQuit, ConnectionStates.None, ConnectionLossDecision.IQuit)]
    [InlineData(false, ConnectionStates.PlayerQuit, ConnectionStates.PlayerQuit, ConnectionLossDecision.IQuit)]
    [InlineData(false, ConnectionStates.NoWifi, ConnectionStates.None, ConnectionLossDecision.Recognise)]
    [InlineData(false, ConnectionStates.NoWifi, ConnectionStates.PlayerQuit, ConnectionLossDecision.Recognise)]
    [InlineData(false, ConnectionStates.None, ConnectionStates.PlayerQuit, ConnectionLossDecision.Recognise)]
    [InlineData(false, ConnectionStates.None, ConnectionStates.None, ConnectionLossDecision.None)]
    [InlineData(false, ConnectionStates.None, ConnectionStates.NoWifi, ConnectionLossDecision.None)]
    [InlineData(true, ConnectionStates.None, ConnectionStates.PlayerQuit, ConnectionLossDecision.OpponentQuit)]
    [InlineData(true, ConnectionStates.None, ConnectionStates.None, ConnectionLossDecision.NoReason)]
    [InlineData(true, ConnectionStates.None, ConnectionStates.NoWifi, ConnectionLossDecision.NoReason)]
    [InlineData(true, ConnectionStates.NoWifi, ConnectionStates.PlayerQuit, ConnectionLossDecision.NoWifi)]
    [InlineData(true, ConnectionStates.PlayerQuit, ConnectionStates.None, ConnectionLossDecision.None)]
    [InlineData(true, (ConnectionStates)7, ConnectionStates.None, ConnectionLossDecision.None)]
    public void The_first_row_of_the_loss_table_that_matches_decides(bool canDisconnect, ConnectionStates mine, ConnectionStates theirs,
        ConnectionLossDecision expected) =>
        Assert.Equal(expected, DecideConnectionLoss(canDisconnect, mine, theirs));

    [Fact]
    public void The_hosts_confirmed_settings_take_both_phones_to_place_cars()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: true);
        Assert.True(rig.StepUntil(() => rig.App.IsPairedWithTrack, 20f), "the host did not pair with the track");
        // The settings show once the track is paired; their carousels are built in the frame after.
        rig.Step(2);
        Assert.True(rig.Lobby.Chooser!.ActiveInHierarchy, "the host does not see the race settings");
        Assert.False(rig.Lobby.Pairing!.ActiveInHierarchy, "the pairing panel stays over the settings");

        rig.App.LobbySettingsView!.BtnEvent_ConfirmRaceSettings();

        // With both cars already in their pits the host goes on from place cars to the scan at once.
        Assert.True(rig.StepUntil(() => rig.Log.Contains("Screen: PlaceCars")), "the host did not go on to place its car; on " + rig.App.State);
        var sent = Assert.Single(rig.Received<SetRaceSettingsMessage>());
        Assert.False(sent.Settings.IsSinglePlayer);
        Assert.Equal(RaceSettings.I.HostColor, sent.Settings.HostColor);
        // The host may have reported later screens by now, so the message is picked by its state;
        // a single match shows that PlaceCars was announced once.
        Assert.Equal(MobileAppState.PlaceCars, Assert.Single(rig.Received<AppStateMessage>(), m => m.AppState == MobileAppState.PlaceCars).AppState);
        Assert.False(RaceSettings.I.IsSinglePlayer);
    }

    [Fact]
    public void The_guest_waits_for_the_hosts_settings_and_ends_with_them_even_when_it_confirmed_its_own_first()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);
        rig.Step();
        Assert.False(rig.Lobby.Chooser!.ActiveInHierarchy, "the guest is shown the settings to choose");
        Assert.True(rig.Lobby.Waiting!.ActiveInHierarchy, "the guest is not told that the host chooses");

        // Both confirm at once: the guest's own choice first (its confirm is hidden, but a message may cross), then the host's.
        RaceSettings.I.HostColor = PlayerColor.Blue;
        rig.App.LobbySettingsView!.BtnEvent_ConfirmRaceSettings();
        var hosts = new RaceSettings { AIDifficulty = RaceSettings.Difficulty.HARD, HostColor = PlayerColor.Orange, LapCount = 10 };
        // The settings go out before the screen change, so the guest has them when it reaches
        // place cars. The sender id is PhoneId + 1 to mark the screen change as the other phone's.
        rig.Peer.Send(new SetRaceSettingsMessage(hosts));
        rig.Peer.Send(new AppStateMessage(MobileAppState.PlaceCars, TransitionStyle.SlideForward, LanAppRig.PhoneId + 1));

        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.PlaceCars)), "the guest did not follow the host to place cars; on " + rig.App.State);
        Assert.Equal(PlayerColor.Orange, RaceSettings.I.HostColor);
        Assert.Equal(10, RaceSettings.I.LapCount);
        Assert.False(RaceSettings.I.IsSinglePlayer);
        // The guest's car runs in the lane the host's choice leaves it.
        Assert.False(RaceSettings.I.IsOrange);
    }

    [Fact]
    public void The_host_keeps_its_own_settings_when_the_guests_cross_them_departing_from_both_phones_adopting_each_message()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: true);
        RaceSettings.I.HostColor = PlayerColor.Orange;
        RaceSettings.I.LapCount = 5;
        // Keeping the instance lets Assert.Same below notice a replacement of the whole settings
        // object, which comparing values alone could miss.
        var mine = RaceSettings.I;

        rig.Peer.Send(new SetRaceSettingsMessage(new RaceSettings { HostColor = PlayerColor.Blue, LapCount = 30 }));
        // Nothing is expected to change, so there is no condition to wait for; a few frames give
        // the message time to arrive, and the log line asserted below proves that it did.
        rig.Step(3);

        Assert.Same(mine, RaceSettings.I);
        Assert.Equal(PlayerColor.Orange, RaceSettings.I.HostColor);
        Assert.True(rig.RestsOn(MobileAppState.Lobby));
        Assert.Contains("Ignored race settings from the guest: the host chooses them", rig.Log);
    }

    /// <summary>
    /// Zero, negative and far too large counts are all refused. A guest otherwise adopts the host's
    /// settings, so keeping the same instance here shows that the lap count made it drop the whole
    /// message.
    /// </summary>
    [Theory]
    [InlineData(0)]
    [InlineData(-3)]
    [InlineData(1000)]
    public void Settings_of_a_lap_count_no_race_can_run_with_change_nothing(int laps)
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);
        var before = RaceSettings.I;

        rig.Peer.Send(new SetRaceSettingsMessage(new RaceSettings { LapCount = laps }));
        rig.Step(3);

        Assert.Same(before, RaceSettings.I);
        Assert.True(rig.RestsOn(MobileAppState.Lobby));
    }

    [Fact]
    public void The_hosts_race_again_brings_the_guest_back_to_a_lobby_that_waits_for_the_hosts_settings()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);
        // The guest follows the peer's screen messages, so one message is enough to put it on the
        // race screen without a race being run.
        rig.Peer.Send(new AppStateMessage(MobileAppState.Race, TransitionStyle.SlideForward, LanAppRig.PhoneId + 1));
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Race)), "no race screen");

        rig.Peer.Send(new AppEventMessage(AppEventType.ResetRace, true, LanAppRig.PhoneId + 1));

        // The reset waits ResetDelay before it leaves the race, so the limit is that delay plus
        // three seconds for the change of screen.
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Lobby), MobileApp.ResetDelay + 3f), "the guest did not go back to the lobby; on " + rig.App.State);
        rig.Step();
        Assert.True(rig.Lobby.Waiting!.ActiveInHierarchy);
        Assert.False(rig.Lobby.Chooser!.ActiveInHierarchy);
        Assert.True(rig.Net.IsConnected);
        Assert.Null(rig.ShownPopup());
    }

    [Fact]
    public void Back_twice_in_a_two_phone_lobby_sends_one_quit_and_slides_to_the_players_screen()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);

        // Both presses come before another frame runs, so the second meets a quit that is still
        // being worked off. The Assert.Single below fails if it sends a quit message of its own.
        rig.App.BtnEvent_DoBack();
        rig.App.BtnEvent_DoBack();

        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Players)), "the quitting phone did not go back to the players; on " + rig.App.State);
        Assert.Equal(ConnectionStates.PlayerQuit, Assert.Single(rig.Received<NetworkConnectionMessage>()).State);
        Assert.Contains("Disconnection --- I Quit", rig.Log);
        Assert.False(rig.Net.CheckingNetworkConnection);
        Assert.Null(rig.ShownPopup());
    }

    [Fact]
    public void An_opponent_that_quits_shows_the_lost_player_popup_within_two_frames_and_the_lobby_stays()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: true);

        rig.Peer.Send(new NetworkConnectionMessage(ConnectionStates.PlayerQuit));
        // Waiting for the peer's state to arrive makes the two frames count from the arrival, not
        // from the send. The decision table has two steps for this case: with no reason of its own
        // the phone first gets Recognise, and once the loss is recognised it gets OpponentQuit.
        Assert.True(rig.StepUntil(() => rig.Net.TheirNetworkConnectionInfo.State == ConnectionStates.PlayerQuit, 1f));
        rig.Step(2);

        Assert.Contains("Disconnection --- Opponent Quits", rig.Log);
        Assert.False(rig.Net.CheckingNetworkConnection);
        Assert.True(rig.StepUntil(() => rig.ShownPopup() == PopupContentType.LostPlayer, 1f), "no lost-player popup");
        Assert.True(rig.RestsOn(MobileAppState.Lobby));
        rig.Step(3);
        // Counted after three further frames, so that a disconnect repeated in each frame would
        // show as more than one.
        Assert.Equal(1, rig.Peer.Disconnects);
    }

    [Fact]
    public void A_peer_gone_without_a_word_during_the_race_shows_the_lost_connection_and_its_answer_slides_to_the_players()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);
        rig.Peer.Send(new AppStateMessage(MobileAppState.Race, TransitionStyle.SlideForward, LanAppRig.PhoneId + 1));
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Race)), "no race screen");

        // The peer sends no PlayerQuit first, so this phone has only the broken transport to go by
        // and records NoWifi as its own reason.
        rig.Peer.Disconnect();

        Assert.True(rig.StepUntil(() => rig.ShownPopup() == PopupContentType.TrackWifiDisconnect, 2f), "no lost-connection popup");
        Assert.Contains("Disconnection --- NoWifi", rig.Log);
        Assert.Equal(ConnectionStates.NoWifi, rig.Net.MyNetworkConnectionInfo.State);
        // The popup alone must not move the screen; thirty frames without an answer would show a
        // slide that starts by itself.
        rig.Step(30);
        Assert.True(rig.RestsOn(MobileAppState.Race), "the race screen did not wait for the player's answer");

        rig.App.BtnEvent_ContinueWifiDisconnect();

        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Players)), "the answer did not lead to the players; on " + rig.App.State);
    }

    [Fact]
    public void A_peer_lost_on_place_cars_is_decided_there_departing_from_waiting_for_the_lobby_or_race()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);
        rig.Peer.Send(new AppStateMessage(MobileAppState.PlaceCars, TransitionStyle.SlideForward, LanAppRig.PhoneId + 1));
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.PlaceCars)), "no place-cars screen");

        rig.Peer.Disconnect();

        Assert.True(rig.StepUntil(() => rig.ShownPopup() == PopupContentType.TrackWifiDisconnect, 2f), "the guest waits on place cars with a lost host");
    }

    [Fact]
    public void A_loss_recognised_with_neither_side_explaining_it_shows_the_lost_connection_departing_from_the_silent_no_reason_decision()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: true);

        // Set by hand while neither side has given a reason, which is the NoReason row of the
        // table. The player must still be told, so that decision shows the same popup as a lost
        // connection.
        rig.Net.CanDisconnect = true;
        rig.Step(2);

        Assert.Contains("Disconnection --- Unknown Reason", rig.Log);
        Assert.False(rig.Net.CheckingNetworkConnection);
        Assert.True(rig.StepUntil(() => rig.ShownPopup() == PopupContentType.TrackWifiDisconnect, 1f));
        Assert.True(rig.RestsOn(MobileAppState.Lobby));
    }

    [Fact]
    public void A_transport_loss_after_this_phone_quit_only_marks_the_loss()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: false);
        rig.App.BtnEvent_DoBack();

        // The quit is set but no frame has run when the transport breaks. The loss must leave
        // PlayerQuit in place: writing NoWifi over it would turn the decision into NoWifi and show
        // a popup for a leave the player chose.
        rig.Peer.Disconnect();
        rig.Step(3);

        Assert.True(rig.Net.CanDisconnect);
        Assert.Equal(ConnectionStates.PlayerQuit, rig.Net.MyNetworkConnectionInfo.State);
        Assert.DoesNotContain("Disconnection --- NoWifi", rig.Log);
        Assert.Null(rig.ShownPopup());
    }

    [Fact]
    public void A_track_link_lost_shows_its_popup_and_a_reconnect_that_fails_ends_unpaired_on_the_players_screen()
    {
        using var rig = new LanAppRig();
        rig.PairAs(host: true);
        Assert.True(rig.StepUntil(() => rig.App.IsPairedWithTrack, 20f), "the host did not pair with the track");

        // An intended unpairing is the control case: ten frames pass without a popup, so the popup
        // below comes from the second, unintended call.
        rig.App.OnUnpairedFromTrack(intentionalDisconnect: true);
        rig.Step(10);
        Assert.Null(rig.ShownPopup());

        rig.App.OnUnpairedFromTrack(intentionalDisconnect: false);
        Assert.True(rig.StepUntil(() => rig.ShownPopup() == PopupContentType.TrackBluetoothDisconnect, 1f), "no track-link popup");
        // The second press comes while the first is still being handled and must not change the
        // outcome.
        rig.App.BtnEvent_ContinueBluetoothDisconnect();
        rig.App.BtnEvent_ContinueBluetoothDisconnect();
        // The reconnect reports no connection within its 2 s here: the track link was never dropped, so nothing reconnects.
        Assert.True(rig.StepUntil(() => rig.RestsOn(MobileAppState.Players), MobileApp.TrackReconnectSeconds + 2f), "not back on the players; on " + rig.App.State);
        Assert.False(rig.App.IsPairedWithTrack);
        Assert.False(rig.App.PairingController!.IsConnected);
    }
}

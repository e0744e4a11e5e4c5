using Engine;
using Kovarin.Net;
using Kovarin.Service;
using Kovarin.UI;
using static Kovarin.Net.NetworkConnectionMessage;

namespace Kovarin;

public sealed partial class MobileApp
{
    /// <summary>What the per-frame loss step does with the link's loss record.</summary>
    public enum ConnectionLossDecision
    {
        None,
        /// <summary>The loss is recognised now and acted on in the next frame.</summary>
        Recognise,
        IQuit,
        OpponentQuit,
        NoReason,
        NoWifi,
    }

    /// <summary>The loss decision table: the first row that matches the record decides.</summary>
    public static ConnectionLossDecision DecideConnectionLoss(bool canDisconnect, ConnectionStates mine, ConnectionStates theirs) =>
        (canDisconnect, mine, theirs) switch
        {
            (false, ConnectionStates.PlayerQuit, _) => ConnectionLossDecision.IQuit,
            (false, ConnectionStates.NoWifi, _) => ConnectionLossDecision.Recognise,
            (false, ConnectionStates.None, ConnectionStates.PlayerQuit) => ConnectionLossDecision.Recognise,
            (true, ConnectionStates.None, ConnectionStates.PlayerQuit) => ConnectionLossDecision.OpponentQuit,
            (true, ConnectionStates.None, _) => ConnectionLossDecision.NoReason,
            (true, ConnectionStates.NoWifi, _) => ConnectionLossDecision.NoWifi,
            _ => ConnectionLossDecision.None,
        };

    /// <summary>The screens of a two-phone race on which a lost peer is decided at once.</summary>
    public static bool DecidesConnectionLoss(MobileAppState state) =>
        state is MobileAppState.Lobby or MobileAppState.Race or MobileAppState.PlaceCars or MobileAppState.Scan or MobileAppState.Reveal;

    /// <summary>Searching ends or the peer is gone: the search screen forgets the network name it showed.</summary>
    public void OnDisconnected()
    {
        if (SearchingController.instance is { } searching && searching.Alive()) searching.ClearWifiName();
    }

    /// <summary>
    /// Each frame on a two-phone screen while the checks are armed: what a lost peer means, from the link's loss
    /// record. Each loss is decided once; the next hosting arms the checks again.
    /// </summary>
    private void DecideConnectionLoss()
    {
        if (NetService.I is not { CheckingNetworkConnection: true } net || !DecidesConnectionLoss(_state)) return;
        var mine = net.MyNetworkConnectionInfo.State;
        var theirs = net.TheirNetworkConnectionInfo.State;
        switch (DecideConnectionLoss(net.CanDisconnect, mine, theirs))
        {
            case ConnectionLossDecision.Recognise:
                net.CanDisconnect = true;
                break;
            case ConnectionLossDecision.IQuit:
                Debug.Log("I quit race\nMy: " + mine + "\nTheir: " + theirs);
                SetNextState(MobileAppState.Players, Kovarin.TransitionStyle.SlideBack);
                OnDisconnected();
                net.CheckingNetworkConnection = false;
                Debug.LogError("Disconnection --- I Quit");
                break;
            case ConnectionLossDecision.OpponentQuit:
                PopupService.I?.ShowPopup(PopupContentType.LostPlayer, true);
                net.Disconnect();
                OnDisconnected();
                net.CheckingNetworkConnection = false;
                Debug.LogError("Disconnection --- Opponent Quits");
                break;
            case ConnectionLossDecision.NoReason:
                Debug.Log("Unknown Disconnection\nMy: " + mine + "\nTheir: " + theirs);
                // The peer is gone all the same: the player is told and can leave, instead of staying on a dead screen.
                PopupService.I?.ShowPopup(PopupContentType.TrackWifiDisconnect, true);
                net.Disconnect();
                OnDisconnected();
                net.CheckingNetworkConnection = false;
                Debug.LogError("Disconnection --- Unknown Reason");
                if (TreasureAnalyticsService.I is { } analytics)
                {
                    analytics.error_name = "TrackWifiDisconnect";
                    analytics.EVT_TD_ErrorMessage();
                    analytics.race_result = "error";
                }
                break;
            case ConnectionLossDecision.NoWifi:
                PopupService.I?.ShowPopup(PopupContentType.TrackWifiDisconnect, true);
                net.Disconnect();
                net.CheckingNetworkConnection = false;
                Debug.LogError("Disconnection --- NoWifi");
                break;
        }
    }
}

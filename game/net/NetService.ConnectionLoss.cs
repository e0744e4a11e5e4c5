using Engine;
using Platform.Net;
using static Kovarin.Net.NetworkConnectionMessage;

namespace Kovarin.Net;

public partial class NetService
{
    /// <summary>This player backs out of a two-phone lobby: tells the peer, and records the quit for this phone.</summary>
    public void LostPlayer()
    {
        Send(new NetworkConnectionMessage(ConnectionStates.PlayerQuit), false);
        MyNetworkConnectionInfo = new NetworkConnectionMessage(ConnectionStates.PlayerQuit);
    }

    private void ResetConnectionRecord()
    {
        CheckingNetworkConnection = true;
        CanDisconnect = false;
        MyNetworkConnectionInfo = new NetworkConnectionMessage(ConnectionStates.None);
        TheirNetworkConnectionInfo = new NetworkConnectionMessage(ConnectionStates.None);
    }

    private void NetworkConnectionMsg(NetworkConnectionMessage message) => TheirNetworkConnectionInfo = message;

    /// <summary>A transport disconnect: a drop that neither phone explained counts as lost Wi-Fi on this one.</summary>
    private void MarkConnectionLoss(LanError reason)
    {
        if (MyNetworkConnectionInfo.State is ConnectionStates.PlayerQuit or ConnectionStates.NoWifi
            || TheirNetworkConnectionInfo.State == ConnectionStates.PlayerQuit)
        {
            CanDisconnect = true;
        }
        else if (!CanDisconnect)
        {
            MyNetworkConnectionInfo = new NetworkConnectionMessage(ConnectionStates.NoWifi);
            CanDisconnect = true;
        }
        Debug.LogWarning("NetService: lost the peer (" + (reason == LanError.Ok ? "closed by the peer" : reason.ToString())
            + "); mine: " + MyNetworkConnectionInfo.State + ", theirs: " + TheirNetworkConnectionInfo.State);
    }

    /// <summary>The host's race and track ids go into this phone's analytics records.</summary>
    private void HandshakeMsg(HandShakeConnectionMessage message)
    {
        HandShakeConnectionMessage = message;
        string host = "Host: " + (IsHost ? "True" : "False");
        Debug.Log(host + ", raceId before: " + RaceIds.RaceId);
        Debug.Log(host + ", trackId before: " + RaceIds.TrackId);
        RaceIds.RaceId = message.RaceID;
        RaceIds.TrackId = message.TrackID;
        // The ids come from the peer: logged with control characters escaped.
        Debug.Log(host + ", raceId after: " + NetMessageCatalogue.Printable(RaceIds.RaceId));
        Debug.Log(host + ", trackId after: " + NetMessageCatalogue.Printable(RaceIds.TrackId));
    }
}

using Engine;

namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>Scans for the track and connects to the first one found.</summary>
    public void FindTrack() => _sendInterface?.ScanAndConnect();

    public void ReconnectToTrack() => _sendInterface?.Reconnect();

    /// <summary>Stops scanning, disconnects and releases the link, in one frame.</summary>
    public void UnpairFromTrack()
    {
        if (_sendInterface is not { } link) return;
        Action?[] steps =
        [
            link.StopScan,
            link.Disconnect,
            () => link.DeInitialize(static () => Debug.Log("Full Deinit")),
        ];
        if (CoroutineService.I is { } routines) routines.RunActionSequence(steps);
        else foreach (Action? step in steps) step?.Invoke();
    }
}

namespace Kovarin.Service;

public partial class TrackService
{
    /// <summary>The track link reports a connection.</summary>
    public event Action Evt_OnConnected = delegate { };

    /// <summary>The track link reports a disconnection; true when it was requested.</summary>
    public event Action<bool> Evt_OnDisconnected = delegate { };

    /// <summary>A lane's lap sensor was released; true for orange.</summary>
    public event Action<bool> Evt_OnPassedLap = delegate { };

    /// <summary>A car in its pit reported the gate up.</summary>
    public event Action<bool> Evt_OnLeftPit = delegate { };

    /// <summary>A car not in its pit reported the pit-entry switch.</summary>
    public event Action<bool> Evt_OnEnteredPit = delegate { };

    /// <summary>Raised with every packet that reports a bad contact for the lane.</summary>
    public event Action<bool> Evt_OnBadContactError = delegate { };

    /// <summary>Raised with every packet that reports a short circuit for the lane.</summary>
    public event Action<bool> Evt_OnShortCircuitError = delegate { };

    /// <summary>A firmware-version packet was taken; the text includes its "FW" header.</summary>
    public event Action<string> Evt_OnReceivedFWVersion = delegate { };
}

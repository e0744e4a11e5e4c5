namespace Kovarin.Service;

/// <summary>
/// The track link as <see cref="TrackService"/> uses it. Every handler is called on the main thread; packets arrive
/// whole and in order.
/// </summary>
public interface IBluetoothInterface
{
    /// <summary>True while the track is connected.</summary>
    bool isConnected { get; }

    /// <summary>Called each time the track connects.</summary>
    void AddListener_Connected(Action handler);

    /// <summary>The handler gets true when the disconnection followed <see cref="Disconnect"/>.</summary>
    void AddListener_Disconnected(Action<bool> handler);

    /// <summary>
    /// The handler gets each packet notified by the track; the array is the handler's only during the call (the
    /// link reuses it for later packets), so a handler that keeps the bytes keeps a copy.
    /// </summary>
    void AddListener_ReceivedData(Action<byte[]> handler);

    void RemoveListener_Connected(Action handler);

    void RemoveListener_Disconnected(Action<bool> handler);

    void RemoveListener_ReceivedData(Action<byte[]> handler);

    /// <summary>Scans for the track and connects to the first one found.</summary>
    void ScanAndConnect();

    void StopScan();

    /// <summary>Disconnects on request; the disconnect handlers then get true.</summary>
    void Disconnect();

    /// <summary>Releases the link and calls <paramref name="onFinished"/> when done.</summary>
    void DeInitialize(Action onFinished);

    void Reconnect();

    /// <summary>
    /// Sends the command packet when one of its bytes differs from the last packet sent, or when
    /// <paramref name="forceSend"/> is set. False when the link refused the packet (no connection, no valid
    /// secure session), true when it was sent or had nothing new to send.
    /// </summary>
    bool SendData(CommandHolder commands, bool forceSend);
}

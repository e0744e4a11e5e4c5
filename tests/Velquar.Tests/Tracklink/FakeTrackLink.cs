using Kovarin.Service;

namespace Velquar.Tests.Tracklink;

/// <summary>
/// A track link that keeps what it is handed. Like the connection service it sends a command packet only when a
/// byte differs from the last one sent or the send is forced, refuses while disconnected or while
/// <see cref="Refusing"/> (no secure session), and forgets its last packet only on a requested disconnection.
/// </summary>
internal sealed class FakeTrackLink : IBluetoothInterface
{
    private readonly byte[] _last = new byte[CommandHolder.PacketLength];
    private Action _connected = delegate { };
    private Action<bool> _disconnected = delegate { };
    private Action<byte[]> _received = delegate { };

    public bool isConnected { get; private set; }

    public bool Refusing { get; set; }

    /// <summary>Every packet handed over, with its force flag.</summary>
    public List<(byte[] Packet, bool Force)> Handed { get; } = new();

    /// <summary>Packets that went to the track.</summary>
    public List<byte[]> Sent { get; } = new();

    public List<string> Calls { get; } = new();

    public void Connect()
    {
        isConnected = true;
        _connected();
    }

    public void Drop(bool intentional)
    {
        isConnected = false;
        if (intentional) Array.Clear(_last);
        _disconnected(intentional);
    }

    public void Notify(byte[] packet) => _received(packet);

    public void AddListener_Connected(Action handler) => _connected += handler;

    public void AddListener_Disconnected(Action<bool> handler) => _disconnected += handler;

    public void AddListener_ReceivedData(Action<byte[]> handler) => _received += handler;

    public void RemoveListener_Connected(Action handler) => _connected = (_connected - handler) ?? delegate { };

    public void RemoveListener_Disconnected(Action<bool> handler) => _disconnected = (_disconnected - handler) ?? delegate { };

    public void RemoveListener_ReceivedData(Action<byte[]> handler) => _received = (_received - handler) ?? delegate { };

    public void ScanAndConnect() => Calls.Add(nameof(ScanAndConnect));

    public void StopScan() => Calls.Add(nameof(StopScan));

    public void Disconnect() => Calls.Add(nameof(Disconnect));

    public void DeInitialize(Action onFinished)
    {
        Calls.Add(nameof(DeInitialize));
        onFinished();
    }

    public void Reconnect() => Calls.Add(nameof(Reconnect));

    public bool SendData(CommandHolder commands, bool forceSend)
    {
        byte[] packet = commands;
        Handed.Add((packet, forceSend));
        if (!isConnected || Refusing) return false;
        bool changed = !packet.AsSpan().SequenceEqual(_last);
        packet.CopyTo(_last, 0);
        if (changed || forceSend) Sent.Add(packet);
        return true;
    }
}

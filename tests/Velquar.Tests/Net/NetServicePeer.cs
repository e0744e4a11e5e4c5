/*
 * Acts as the far phone in the network tests, using an ILanTransport directly and no NetService.
 * It opens separate hosts for sending broadcasts, hearing them and carrying the game link, each
 * when the matching method is called. Pump has to be called again and again: it moves the
 * transport on and empties the listening and game hosts, and the connection flag and the lists
 * change only there. Sending needs a game host and a connection id, so Connect, or Listen followed
 * by a pumped connect event, comes first. Transport calls that are refused fail the test at once
 * through assertions.
 */
using System.Text;
using Kovarin;
using Kovarin.Net;
using Platform.Net;

namespace Velquar.Tests.Net;

/// <summary>
/// The other phone, scripted directly on a transport: it broadcasts, listens or connects, and speaks the frame
/// format through the catalogue. Every event it reads is kept.
/// </summary>
internal sealed class NetServicePeer : IDisposable
{
    private static readonly LanHostConfig Unreliable = new(NetService.MaxPacketSize, 20000, LanQos.Unreliable);

    private readonly ILanTransport _transport;
    /// <summary>
    /// Shared by the broadcast and the game reads; each event overwrites it, so its content is
    /// turned into text or a message before the next read.
    /// </summary>
    private readonly byte[] _buffer = new byte[4096];
    /// <summary>
    /// In the three host fields -1 means not opened yet.
    /// </summary>
    private int _broadcastHost = -1;
    private int _discoveryHost = -1;

    public NetServicePeer(ILanTransport transport)
    {
        _transport = transport;
        _transport.Init(NetService.MaxPacketSize);
    }

    public int GameHost { get; private set; } = -1;

    /// <summary>
    /// Set by Connect on the calling side and by the connect event in Pump; a disconnect leaves the
    /// old value in place.
    /// </summary>
    public int ConnectionId { get; private set; }

    public bool IsConnected { get; private set; }

    public int Disconnects { get; private set; }

    public List<NetMessage> Received { get; } = new();

    public List<string> ReceivedTypes { get; } = new();

    /// <summary>Discovery payloads heard, as text.</summary>
    public List<string> Heard { get; } = new();

    /// <summary>
    /// Built anew at each use, so a time-out that a test sets after creating the peer still applies
    /// to its next Listen or Connect.
    /// </summary>
    private static LanHostConfig Game => new(NetService.MaxPacketSize, (int)Config.NetDisconnectTimeout, LanQos.ReliableSequenced);

    public void Broadcast(string name, int id) => BroadcastRaw(Encoding.UTF8.GetBytes(new DiscoveryMessage(name, id).Serialize()));

    public void BroadcastRaw(byte[] payload)
    {
        // Opened once and kept, so broadcasting can be stopped and started again on the same host.
        if (_broadcastHost == -1) _broadcastHost = _transport.AddHost(Unreliable, 0);
        Assert.True(_transport.StartBroadcastDiscovery(_broadcastHost, Config.NetBroadcastPort, Config.NetBroadcastKey,
            Config.NetBroadcastVersion, Config.NetBroadcastSubversion, payload, payload.Length, Config.NetBroadcastInterval, out _));
    }

    public void StopBroadcast() => _transport.StopBroadcastDiscovery();

    public void ListenForBroadcasts()
    {
        _discoveryHost = _transport.AddHost(Unreliable, Config.NetBroadcastPort);
        Assert.True(_transport.SetBroadcastCredentials(_discoveryHost, Config.NetBroadcastKey, Config.NetBroadcastVersion,
            Config.NetBroadcastSubversion, out _));
    }

    public void Listen()
    {
        GameHost = _transport.AddHost(Game, Config.NetListenPort);
        Assert.NotEqual(-1, GameHost);
    }

    public void Connect(string address)
    {
        GameHost = _transport.AddHost(Game, 0);
        ConnectionId = _transport.Connect(GameHost, address, Config.NetListenPort, out LanError error);
        // Ok says only that the request was accepted for sending; IsConnected waits for the
        // connect event in Pump.
        Assert.Equal(LanError.Ok, error);
    }

    public void Send(NetMessage message) => SendRaw(NetMessageCatalogue.BuildFrame(message));

    /// <summary>
    /// Takes the bytes as they are, which lets a test send frames that the catalogue would never
    /// build.
    /// </summary>
    public void SendRaw(byte[] frame) =>
        Assert.Equal(LanError.Ok, _transport.Send(GameHost, ConnectionId, LanHostConfig.ChannelId, frame, frame.Length));

    public void Disconnect() => Assert.Equal(LanError.Ok, _transport.Disconnect(GameHost, ConnectionId));

    public void Pump()
    {
        // Comes first, so that what has arrived can be read in this same call.
        _transport.Pump();
        if (_discoveryHost != -1)
        {
            // The event only announces a broadcast; its bytes are fetched by the separate call
            // below. The loop ends at the first result of another kind.
            while (_transport.ReceiveFromHost(_discoveryHost, out _, out _, _buffer, _buffer.Length, out _, out _) == LanEventType.Broadcast)
            {
                _transport.GetBroadcastPayload(_discoveryHost, _buffer, _buffer.Length, out int size, out _);
                Heard.Add(Encoding.UTF8.GetString(_buffer, 0, size));
            }
        }
        if (GameHost == -1) return;
        while (true)
        {
            // Reads until nothing is left, so one call can take in a connect, several frames and a
            // disconnect in their order.
            LanEventType type = _transport.ReceiveFromHost(GameHost, out int connection, out _, _buffer, _buffer.Length, out int size, out _);
            if (type == LanEventType.Nothing) return;
            switch (type)
            {
                case LanEventType.Connect:
                    ConnectionId = connection;
                    IsConnected = true;
                    break;
                case LanEventType.Disconnect:
                    // Only the flag and the count change; the game host stays open.
                    IsConnected = false;
                    Disconnects++;
                    break;
                case LanEventType.Data:
                    Assert.True(NetMessageCatalogue.TryParseFrame(_buffer.AsSpan(0, size), out NetMessage? message, out string? error), error);
                    Received.Add(message);
                    ReceivedTypes.Add(NetMessageCatalogue.TypeName(message));
                    break;
            }
        }
    }

    public void Dispose() => _transport.Dispose();
}

/*
 * Times one message of the chosen kind as it is built into a frame, parsed back and sent over
 * loopback. Setup makes the message and its frame once, then connects two transports that live in
 * this process. The raw benchmark needs that connection, while building and parsing use only the
 * stored message and frame. Pump drives both transports from the calling thread and runs before
 * events are read.
 */
using BenchmarkDotNet.Attributes;
using Kovarin;
using Kovarin.Net;
using Kovarin.Service;
using Platform.Net;

namespace Velquar.Benchmarks;

/// <summary>
/// The LAN link's message path per message, for a few classes from the smallest to the largest: the frame built
/// from the message (type line, payload, UTF-8), the frame parsed back into a message through the catalogue, and
/// beside them the raw LiteNetLib loopback send and receive of the same frame bytes (127.0.0.1 only; as in
/// <see cref="LanTransportBenchmarks"/>, it includes the library's threads and the loopback trip).
/// </summary>
[MemoryDiagnoser]
public class MessagePathBenchmarks
{
    private const int Batch = 32;

    /// <summary>
    /// Scratch space for both ends: the calling thread reads one event at a time and ignores the
    /// bytes, so each receive may overwrite the last.
    /// </summary>
    private readonly byte[] _buffer = new byte[1024];
    private NetMessage _message = null!;
    private byte[] _frame = [];
    private LiteNetLanTransport _sender = null!;
    private LiteNetLanTransport _receiver = null!;
    private int _senderHost;
    private int _receiverHost;
    private int _connection;

    public enum Kind { Sync, AppState, AttackEvent, TrackState }

    [Params(Kind.Sync, Kind.AppState, Kind.AttackEvent, Kind.TrackState)]
    public Kind Message { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _message = Create(Message);
        // Built here once, so that parsing and raw sending are timed without the cost of building.
        _frame = NetMessageCatalogue.BuildFrame(_message);
        var config = new LanHostConfig(1024, 20000, LanQos.ReliableSequenced);
        _sender = new LiteNetLanTransport();
        _receiver = new LiteNetLanTransport();
        _sender.Init(1024);
        _receiver.Init(1024);
        // Port 0 names no fixed port; the receiver's actual one is asked for with GetHostPort when
        // connecting.
        _receiverHost = _receiver.AddHost(config, 0);
        _senderHost = _sender.AddHost(config, 0);
        _connection = _sender.Connect(_senderHost, "127.0.0.1", _receiver.GetHostPort(_receiverHost), out LanError error);
        if (_connection == 0) throw new InvalidOperationException("Connect failed: " + error);
        bool connected = false;
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!connected && DateTime.UtcNow < deadline)
        {
            Pump();
            connected = _sender.ReceiveFromHost(_senderHost, out _, out _, _buffer, _buffer.Length, out _, out _) == LanEventType.Connect;
            // Empties the receiver's queue each round, so that events of the connection do not
            // wait there for the measured loop.
            while (_receiver.ReceiveFromHost(_receiverHost, out _, out _, _buffer, _buffer.Length, out _, out _) != LanEventType.Nothing) { }
            Thread.Sleep(1);
        }
        // RawSendAndReceive loops until its whole batch has come, so a missing connection has to
        // stop the run here.
        if (!connected) throw new InvalidOperationException("No connection on loopback.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sender.Dispose();
        _receiver.Dispose();
    }

    [Benchmark]
    public byte[] BuildFrame() => NetMessageCatalogue.BuildFrame(_message);

    [Benchmark]
    public NetMessage? ParseFrame() => NetMessageCatalogue.TryParseFrame(_frame, out NetMessage? message, out _) ? message : null;

    /// <summary>
    /// One call moves 32 frames, and the attribute divides its time and allocations by 32 to give
    /// figures per message.
    /// </summary>
    [Benchmark(OperationsPerInvoke = Batch)]
    public int RawSendAndReceive()
    {
        for (int i = 0; i < Batch; i++) _sender.Send(_senderHost, _connection, LanHostConfig.ChannelId, _frame, _frame.Length);
        int received = 0;
        int bytes = 0;
        while (received < Batch)
        {
            Pump();
            while (_receiver.ReceiveFromHost(_receiverHost, out _, out _, _buffer, _buffer.Length, out int size, out _) == LanEventType.Data)
            {
                received++;
                bytes += size;
            }
            // Gives the library's threads a chance to run while frames are outstanding; a full
            // batch skips it.
            if (received < Batch) Thread.Yield();
        }
        return bytes;
    }

    private static NetMessage Create(Kind kind) => kind switch
    {
        Kind.Sync => new SyncMessage(-205, 123),
        Kind.AppState => new AppStateMessage(MobileAppState.Lobby, TransitionStyle.SlideForward, 123),
        Kind.AttackEvent => new AttackEventMessage(AttackEventType.LaunchedAttack, AttackType.Elemental_Strong, false, 123),
        _ => new TrackStateMessage(
            new TrackService.PlayerInfo { SwitchStatus = 0x28, IsInPit = true, LapCount = 3, LapTime = 2500.5f, VoltageLevel = 300.25f },
            new TrackService.PlayerInfo { CanLoopEngage = true, LapCount = 2, LapTime = 2610.75f, VoltageLevel = 287.5f },
            123),
    };

    private void Pump()
    {
        _sender.Pump();
        _receiver.Pump();
    }
}

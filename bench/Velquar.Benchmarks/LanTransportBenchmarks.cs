using BenchmarkDotNet.Attributes;
using Platform.Net;

namespace Velquar.Benchmarks;

/// <summary>
/// Raw cost of one game frame through the LiteNetLib LAN transport on loopback (127.0.0.1 only): a batch of
/// 200-byte frames is sent on the reliable in-order channel, then both sides are pumped until the receiver has
/// read every one. Reported per message (time and allocated bytes); the time includes the hand-over to the
/// library's send and receive threads and the loopback trip, so it is an upper bound on the main-thread cost.
/// </summary>
[MemoryDiagnoser]
public class LanTransportBenchmarks
{
    private const int Batch = 32;

    private readonly byte[] _frame = new byte[200];
    private readonly byte[] _buffer = new byte[1024];
    private LiteNetLanTransport _sender = null!;
    private LiteNetLanTransport _receiver = null!;
    private int _senderHost;
    private int _receiverHost;
    private int _connection;

    [GlobalSetup]
    public void Setup()
    {
        var config = new LanHostConfig(1024, 20000, LanQos.ReliableSequenced);
        _sender = new LiteNetLanTransport();
        _receiver = new LiteNetLanTransport();
        _sender.Init(1024);
        _receiver.Init(1024);
        _receiverHost = _receiver.AddHost(config, 0);
        _senderHost = _sender.AddHost(config, 0);
        _connection = _sender.Connect(_senderHost, "127.0.0.1", _receiver.GetHostPort(_receiverHost), out LanError error);
        if (_connection == 0) throw new InvalidOperationException("Connect failed: " + error);
        Array.Fill(_frame, (byte)'x');

        bool connected = false;
        var deadline = DateTime.UtcNow.AddSeconds(5);
        while (!connected && DateTime.UtcNow < deadline)
        {
            Pump();
            connected = _sender.ReceiveFromHost(_senderHost, out _, out _, _buffer, _buffer.Length, out _, out _) == LanEventType.Connect;
            while (_receiver.ReceiveFromHost(_receiverHost, out _, out _, _buffer, _buffer.Length, out _, out _) != LanEventType.Nothing) { }
            Thread.Sleep(1);
        }
        if (!connected) throw new InvalidOperationException("No connection on loopback.");
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _sender.Dispose();
        _receiver.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int SendAndReceive200ByteFrame()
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
            if (received < Batch) Thread.Yield();
        }
        return bytes;
    }

    private void Pump()
    {
        _sender.Pump();
        _receiver.Pump();
    }
}

using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Kovarin.Net;
using Kovarin.Service;
using Platform.Net;
using Platform.TrackSim;
using VORN;

namespace Velquar.Benchmarks;

/// <summary>
/// One status packet through the track model: decode of both lanes and the event step, alone (single player
/// without a LAN service), with the host's relay to the guest (the state message framed and handed to an
/// in-memory LAN with the peer connected), and with the debug overlay's four lines built. Each operation is one
/// packet; the packets alternate pressed and released so every second one raises a lap. InRace runs the packets
/// as the race scene receives them: posted by the plug-in's callback to the main-thread queue and raised through
/// the connection service into the race's track service, with every service of the race scene listening; there
/// the packets hold a steady state (no lap), as almost all of a race's packets do.
/// </summary>
[MemoryDiagnoser]
public class PacketPathBenchmarks
{
    private const int Batch = 64;

    private readonly byte[] _pressed = Status(0x08);
    private readonly byte[] _released = Status(0x00);
    private byte[] _steady = [];
    private readonly byte[] _buffer = new byte[NetService.MaxPacketSize];
    private HeadlessHost? _host;
    private BenchRace? _race;
    private MainQueue? _queue;
    private TrackService _track = null!;
    private VirtualLan? _lan;
    private VirtualLanTransport? _peer;
    private int _peerHost = -1;
    private int _laps;

    public enum Path { Decode, DecodeAndRelay, DecodeWithOverlay, InRace }

    [Params(Path.Decode, Path.DecodeAndRelay, Path.DecodeWithOverlay, Path.InRace)]
    public Path Mode { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        if (Mode == Path.InRace)
        {
            SetupRace();
            return;
        }
        _host = new HeadlessHost(1f / 60f, capDelta: false);
        Debug.ConsoleEnabled = false;
        if (Mode == Path.DecodeWithOverlay) new GameObject("DebugService").AddComponent<DebugService>();
        if (Mode == Path.DecodeAndRelay) ConnectHostToPeer();
        _track = new GameObject("TrackService").AddComponent<TrackService>();
        _track.Evt_OnPassedLap += _ => _laps++;
        _host.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _race?.Dispose();
        NetService.TransportFactory = NetService.DefaultTransport;
        _peer?.Dispose();
        _host?.Dispose();
    }

    [Benchmark(OperationsPerInvoke = Batch)]
    public int StatusPacket()
    {
        if (_queue is not null)
        {
            for (int i = 0; i < Batch; i++) Ble.DidReceiveData(_steady);
            _queue.Drain();
            return _laps;
        }
        for (int i = 0; i < Batch; i += 2)
        {
            _track.OnReceivedData(_pressed);
            _track.OnReceivedData(_released);
        }
        // The peer's receive queue would only grow: let the engine pump both ends.
        if (_lan is not null)
        {
            _peer!.Pump();
            DrainPeer();
        }
        return _laps;
    }

    private void SetupRace()
    {
        _race = new BenchRace(999, 7, new TrackSimSettings { DrainPerSecond = 0f });
        _race.StepUntil(() => _race.IsRacingFrame, 30f, "racing");
        for (int i = 0; i < 300; i++) _race.Step();
        _track = TrackService.I ?? throw new InvalidOperationException("the race scene has no track service");
        _track.Evt_OnPassedLap += _ => _laps++;
        _queue = MainQueue.Shared ?? throw new InvalidOperationException("the race scene has no main-thread queue");
        // The plug-in's own packets keep coming between frames only; here the benchmark is the plug-in.
        _steady = Status(0x00);
    }

    private void ConnectHostToPeer()
    {
        _lan = new VirtualLan(() => Time.TimeSinceStart);
        VirtualLanTransport phone = _lan.Join("127.0.0.1");
        _peer = _lan.Join("127.0.0.2");
        _peer.Init(NetService.MaxPacketSize);
        NetService.TransportFactory = () => phone;
        var net = new GameObject("NetService").AddComponent<NetService>();
        net.StartPairing();
        var config = new LanHostConfig(NetService.MaxPacketSize, 20000, LanQos.ReliableSequenced);
        _peerHost = _peer.AddHost(config, 0);
        _peer.Connect(_peerHost, "127.0.0.1", Kovarin.Config.NetListenPort, out _);
        for (int i = 0; i < 300 && !net.IsConnected; i++)
        {
            _peer.Pump();
            DrainPeer();
            _host!.Step();
        }
        if (!net.IsConnected) throw new InvalidOperationException("The in-memory LAN did not connect.");
    }

    private void DrainPeer()
    {
        while (_peer!.ReceiveFromHost(_peerHost, out _, out _, _buffer, _buffer.Length, out _, out _) != LanEventType.Nothing) { }
    }

    private static byte[] Status(byte orangeSwitch) =>
    [
        (byte)'Q', (byte)'X', orangeSwitch, 0x00, 0, 0, 3, 0, 2, 0, 0xC4, 0x09, 0x34, 0x0A, 0x01, 0x2C, 0x01, 0x1F,
    ];
}

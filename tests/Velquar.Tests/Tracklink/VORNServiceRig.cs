using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;
using Platform.Ble;
using Platform.TrackSim;
using VORN;

namespace Velquar.Tests.Tracklink;

/// <summary>
/// The connection service on the real BLE stack: the facade, the Java bridge and the plug-in stand-in in front of
/// a simulated track on a virtual clock, which each frame advances by the frame time before the frame runs.
/// The coroutine, analytics and track services are created first, as in the main scene.
/// </summary>
internal sealed class VORNServiceRig : IDisposable
{
    public const float FrameTime = 0.05f;

    private readonly GameObject _serviceObject;
    private readonly List<string> _log = [];
    private bool _listening = true;

    public VORNServiceRig(TrackSimSettings? settings = null, Action? beforeServices = null, int seed = 7)
    {
        Host = new HeadlessHost(FrameTime, capDelta: false);
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        AndroidPlugin.Reset();
        BlePlugin.Register();
        Clock = new VirtualSimClock();
        Track = new SimulatedTrack(Clock, seed, settings);
        Central = new BleCentral(Track, Clock);
        BlePlugin.Use(Central);
        beforeServices?.Invoke();
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        Analytics = new GameObject("TreasureAnalyticsService").AddComponent<TreasureAnalyticsService>();
        TrackService = new GameObject("TrackService").AddComponent<TrackService>();
        TrackService.Evt_OnConnected += () => Connections++;
        TrackService.Evt_OnDisconnected += intentional => Disconnections.Add(intentional);
        _serviceObject = new GameObject("VORNService");
        Service = _serviceObject.AddComponent<VORNService>();
        TrackService.FirmwareCheck = Service;
        Step();
    }

    public HeadlessHost Host { get; }

    public VirtualSimClock Clock { get; }

    public SimulatedTrack Track { get; }

    public BleCentral Central { get; }

    public TreasureAnalyticsService Analytics { get; }

    public TrackService TrackService { get; }

    public VORNService Service { get; }

    public int Connections { get; private set; }

    public List<bool> Disconnections { get; } = [];

    /// <summary>Every line logged so far (a copy; lines may come from other threads).</summary>
    public List<string> Log
    {
        get
        {
            lock (_log) return [.. _log];
        }
    }

    /// <summary>One frame: the track and the plug-in run up to the frame's end, then the engine runs the frame.</summary>
    public void Step()
    {
        Clock.Advance(FrameTime);
        Assert.True(Central.Sync(), "the plug-in stand-in did not catch up");
        Host.Step();
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of game time; with real I/O it also yields the CPU.</summary>
    public bool StepUntil(Func<bool> condition, float seconds, bool realIo = false)
    {
        var wallDeadline = DateTime.UtcNow.AddSeconds(20);
        for (int frames = (int)Math.Ceiling(seconds / FrameTime); frames > 0; frames--)
        {
            if (condition()) return true;
            if (realIo && DateTime.UtcNow > wallDeadline) return false;
            Step();
            if (realIo) Thread.Sleep(1);
        }
        return condition();
    }

    public void RunFor(float seconds) => StepUntil(static () => false, seconds);

    public bool Logged(string line) => Log.Contains(line);

    /// <summary>Whether the rig keeps the logged lines; while it does not, a line nobody reads is not built.</summary>
    public bool Listening
    {
        get => _listening;
        set
        {
            if (value == _listening) return;
            _listening = value;
            if (value) Debug.MessageLogged += OnLog;
            else Debug.MessageLogged -= OnLog;
        }
    }

    /// <summary>Scans and waits until the track is connected with its secure session.</summary>
    public void Connect()
    {
        Service.ScanAndConnect();
        Assert.True(StepUntil(() => Service.isConnected && VORN.Ble.GetZephSessionState() == VORN.Ble.Session.Valid, 3f), "the track did not connect");
    }

    public void Dispose()
    {
        // Its subscriptions to the library's static events go with it.
        EngineObject.DestroyImmediate(_serviceObject);
        Debug.MessageLogged -= OnLog;
        RaceSettings.Reset();
        Host.Dispose();
        AndroidPlugin.Reset();
        // Back to a default central; this one and its worker thread stop.
        BlePlugin.Use(new BleCentral(new SimulatedTrack(new RealSimClock(), BlePlugin.DefaultSeed)));
        Debug.ConsoleEnabled = true;
    }

    private void OnLog(LogEntry entry)
    {
        lock (_log) _log.Add(entry.Message);
    }
}

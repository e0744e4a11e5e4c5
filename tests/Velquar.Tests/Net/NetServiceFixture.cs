using System.Net;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Net;
using Platform.Net;

namespace Velquar.Tests.Net;

/// <summary>
/// One NetService on an in-memory LAN at "127.0.0.1", with a scripted peer at "127.0.0.2". Frames are 1/60 s of
/// the fixed clock, which also drives the LAN. Host-name lookups answer at once. Statics are put back on dispose.
/// </summary>
internal sealed class NetServiceFixture : IDisposable
{
    public const string PhoneAddress = "127.0.0.1";
    public const string PeerAddress = "127.0.0.2";
    public const float FrameTime = 1f / 60f;

    private readonly uint _timeout = Config.NetDisconnectTimeout;
    private readonly HeadlessHost _host = new(FrameTime, capDelta: false);

    /// <summary>The window is minimised (true) or restored, as the windowed host reports it to every behaviour.</summary>
    public void SetPaused(bool paused) => _host.SetPaused(paused);

    public NetServiceFixture(int phoneId = 1000)
    {
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        Lan = new VirtualLan(() => Time.TimeSinceStart);
        PhoneTransport = Lan.Join(PhoneAddress);
        PeerTransport = Lan.Join(PeerAddress);
        Peer = new NetServicePeer(PeerTransport);
        NetService.TransportFactory = () => PhoneTransport;
        NetService.HostLookup.Resolve = static (address, _) => Task.FromResult(new[] { IPAddress.Parse(address) });
        RecordingBroadcastPlugin.Install();
        Net = new GameObject("NetService").AddComponent<NetService>();
        Net.Identity = Net.Identity with { Id = phoneId };
        Net.Connected += isHost => ConnectedEvents.Add(isHost);
    }

    public VirtualLan Lan { get; }

    public VirtualLanTransport PhoneTransport { get; }

    public VirtualLanTransport PeerTransport { get; }

    public NetServicePeer Peer { get; }

    public NetService Net { get; }

    public List<bool> ConnectedEvents { get; } = new();

    public List<bool> ReceptionSwitches => RecordingBroadcastPlugin.Switches;

    public List<LogEntry> Log { get; } = new();

    public IEnumerable<string> Lines(LogType type) => Log.Where(e => e.Type == type).Select(e => e.Message);

    public void Step()
    {
        Peer.Pump();
        _host.Step();
    }

    public void StepFrames(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>Steps until the condition holds, at most <paramref name="seconds"/> of frames; fails otherwise.</summary>
    public void StepUntil(Func<bool> condition, float seconds, string what)
    {
        for (int i = 0; i < (int)(seconds / FrameTime) && !condition(); i++) Step();
        Assert.True(condition(), what);
    }

    /// <summary>Pairs as guest of a peer with a greater id.</summary>
    public void ConnectAsGuest()
    {
        Peer.Listen();
        Peer.Broadcast("PEER", Net.Identity.Id + 1);
        Net.StartPairing();
        StepUntil(() => Peer.IsConnected && ConnectedEvents.Count == 1, 3f, "connected");
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
        NetService.TransportFactory = NetService.DefaultTransport;
        NetService.HostLookup.Resolve = Dns.GetHostAddressesAsync;
        NetService.HostLookupTimeout = 5f;
        RecordingBroadcastPlugin.Uninstall();
        HostRole.IsHost = static () => true;
        Config.NetDisconnectTimeout = _timeout;
        Peer.Dispose();
        PhoneTransport.Dispose();
        _host.Dispose();
    }

    private void OnLog(LogEntry entry) => Log.Add(entry);
}

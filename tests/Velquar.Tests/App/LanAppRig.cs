/*
 * Runs the main scene on a headless host against a scripted peer, so tests can drive one phone
 * through pairing and beyond. The constructor puts its own transport, address lookup and scene
 * hook into statics before it loads the scene, then steps until the player choice rests. From
 * there Step moves peer, track and app together by one frame, and StepUntil and PairAs are built
 * on it. Dispose destroys the app's objects first and then puts the statics back, so a rig must be
 * disposed before another test relies on them.
 */
using System.Net;
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Net;
using Kovarin.Scenes;
using Kovarin.Service;
using Kovarin.UI;
using Platform.Native;
using Platform.Net;
using Velquar.Tests.Net;
using VORN;

namespace Velquar.Tests.App;

/// <summary>
/// One phone: the main scene of a returning user on a 1/60 s frame, its link on an in-memory LAN at 127.0.0.1 with
/// the other phone scripted on 127.0.0.2, the simulated track on the frame clock. <see cref="PairAs"/> takes the
/// phone from the player choice through the search into a two-phone lobby as host or guest. Statics are put back
/// on dispose.
/// </summary>
internal sealed class LanAppRig : IDisposable
{
    public const float FrameTime = 1f / 60f;
    /// <summary>
    /// Known to the tests because pairing compares ids: the side with the greater id listens and
    /// becomes host.
    /// </summary>
    public const int PhoneId = 1000;

    private readonly HeadlessHost _host;
    private readonly HeadlessTrack _track;

    public LanAppRig()
    {
        _host = new HeadlessHost(FrameTime, capDelta: false);
        Debug.ConsoleEnabled = false;
        // Hooked up before the scene loads, so that Log also holds the start-up messages.
        Debug.MessageLogged += OnLog;
        AndroidPlugin.Reset();
        GameScenes.RegisterAll();
        NativePlatform.RegisterAll();
        // A fixed seed and a fixed start time keep the simulated track the same from run to run.
        _track = new HeadlessTrack(seed: 7, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
        // The stored settings are written before the scene loads; a returning user is led to the
        // player choice, which the constructor waits for below.
        Config.IsReturningUser = true;
        PlayerPrefs.SetString(Config.KeyAppVersion, Application.Version);
        PlayerPrefs.SetString(Config.KeyLastFirmwareCheck, FirmwareCheckSchedule.FormatDate(DateTime.Now));
        // The network takes its time from the engine clock, so it moves with the stepped frames
        // and not with the wall clock.
        Lan = new VirtualLan(() => Time.TimeSinceStart);
        PhoneTransport = Lan.Join(NetServiceFixture.PhoneAddress);
        Peer = new NetServicePeer(Lan.Join(NetServiceFixture.PeerAddress));
        NetService.TransportFactory = () => PhoneTransport;
        // Turns a literal address straight into an IPAddress without asking DNS; a host name would
        // make Parse throw.
        NetService.HostLookup.Resolve = static (address, _) => Task.FromResult(new[] { IPAddress.Parse(address) });
        SceneManager.SceneLoaded += GameLauncher.ParseInFrame;
        _host.LoadScene(GameScenes.Main);
        Step();
        App = MobileApp.Find() ?? throw new InvalidOperationException("the main scene has no screen flow");
        Net = NetService.I ?? throw new InvalidOperationException("the main scene has no link");
        // Copies the identity with only the id changed, so that PairAs can give the peer an id
        // that is surely greater.
        Net.Identity = Net.Identity with { Id = PhoneId };
        Assert.True(StepUntil(() => RestsOn(MobileAppState.Players), 10f), "the app did not reach the player choice; it is on " + App.State);
        App.BtnEvent_ContinueARWarning();
    }

    public VirtualLan Lan { get; }

    public VirtualLanTransport PhoneTransport { get; }

    public NetServicePeer Peer { get; }

    public MobileApp App { get; }

    public NetService Net { get; }

    public List<string> Log { get; } = [];

    public PopupService Popups => PopupService.I ?? throw new InvalidOperationException("no popup service");

    /// <summary>
    /// Found through the parent of the settings view; the null-forgiving operators mean that a
    /// missing view or component ends in a NullReferenceException here.
    /// </summary>
    public LobbyPanels Lobby => App.LobbySettingsView!.Transform.Parent!.GameObject.GetComponent<LobbyPanels>()!;

    public void Step()
    {
        // Peer and track move before the host, so the app's frame already meets what both did for
        // this frame.
        Peer.Pump();
        _track.Advance(FrameTime);
        _host.Step();
    }

    public void Step(int frames)
    {
        for (int i = 0; i < frames; i++) Step();
    }

    /// <summary>
    /// The condition is tested before each step and once more after the last, so one that already
    /// holds costs no frame. Five seconds come to about 300 frames of simulated time.
    /// </summary>
    public bool StepUntil(Func<bool> condition, float seconds = 5f)
    {
        for (int left = (int)(seconds / FrameTime); left > 0; left--)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    /// <summary>
    /// State alone is not enough: between two changes it already names the screen reached while
    /// another request still waits to start.
    /// </summary>
    public bool RestsOn(MobileAppState state) =>
        App.State == state && !App.IsInTransition && App.NextState == MobileAppState.None && App.WaitingState.State == MobileAppState.None;

    /// <summary>"2 Players", then the search pairs with the scripted phone: this phone is host when the peer's id is smaller.</summary>
    public void PairAs(bool host)
    {
        App.BtnEvent_DoMultiplayer();
        Assert.True(StepUntil(() => RestsOn(MobileAppState.Searching)), "no search screen");
        if (host)
        {
            // The phone with the greater id listens and waits for the other to connect.
            Assert.True(StepUntil(() => Net.Online, 3f), "the phone does not listen");
            Peer.Connect(NetServiceFixture.PhoneAddress);
        }
        else
        {
            // The peer listens before it announces itself, so the phone can connect as soon as it
            // reads the broadcast. The announced id 1001 is greater than the phone's 1000, which
            // makes this phone the guest.
            Peer.Listen();
            Peer.Broadcast("PEER", PhoneId + 1);
        }
        Assert.True(StepUntil(() => Peer.IsConnected && Net.IsConnected, 10f), "the phones did not connect");
        Assert.Equal(host, Net.IsHost);
        Assert.True(StepUntil(() => RestsOn(MobileAppState.Lobby), 5f), "no lobby after connecting; on " + App.State);
    }

    /// <summary>The modal popup shown, or null.</summary>
    public PopupContentType? ShownPopup()
    {
        var middle = Popups.Transform.Find("MiddlePopup");
        // A missing panel, a missing canvas group and an alpha of 0.5 or less all count as no
        // popup, so one that has mostly faded out is no longer reported.
        if (middle?.GameObject.GetComponent<CanvasGroup>() is not { Alpha: > 0.5f }) return null;
        foreach (var content in Enum.GetValues<PopupContentType>())
        {
            // The first content type in enum order with an active panel is returned; types without
            // a panel are passed over.
            if (Popups.Transform.Find(PopupViews.PanelPath(content)) is { } panel && panel.GameObject.ActiveSelf) return content;
        }
        return null;
    }

    /// <summary>
    /// Filtered lazily: the filter runs again at each enumeration, not at the call.
    /// </summary>
    public IEnumerable<T> Received<T>() where T : NetMessage => Peer.Received.OfType<T>();

    public void Dispose()
    {
        foreach (var go in new[] { GameObject.Find(MobileApp.ObjectName), VORNService.I?.GameObject })
        {
            // Destroys from the root of each object, while host and transports still exist;
            // objects that are missing or already destroyed are skipped.
            if (go.Alive()) EngineObject.DestroyImmediate(go.Transform.Root.GameObject);
        }
        SceneManager.SceneLoaded -= GameLauncher.ParseInFrame;
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
        NetService.TransportFactory = NetService.DefaultTransport;
        NetService.HostLookup.Resolve = Dns.GetHostAddressesAsync;
        HostRole.IsHost = static () => true;
        Peer.Dispose();
        PhoneTransport.Dispose();
        _host.Dispose();
        AndroidPlugin.Reset();
        RaceStatics.Reset();
        RaceSettings.Reset();
    }

    private void OnLog(LogEntry entry)
    {
        // The lock keeps the list whole when messages are logged from more than one thread.
        lock (Log) Log.Add(entry.Message);
    }
}

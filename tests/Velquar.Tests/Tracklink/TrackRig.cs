using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Tracklink;

/// <summary>
/// A track service set up on a fake link, with the coroutine service it runs its sequences on, and a record of
/// its events as "lap O", "left B", ... in the order raised. The rig stands in for the audio (it records the
/// voice-overs) and for the firmware road (its <see cref="NeedsFirmwareCheck"/>). With <paramref name="ownHost"/> false the caller
/// steps the engine (a NetService fixture's host). Statics are put back on dispose.
/// </summary>
internal sealed class TrackRig : IDisposable, IVoiceOverPlayer, IFirmwareCheck
{
    private readonly HeadlessHost? _host;

    public TrackRig(float frameTime = 0.25f, bool ownHost = true)
    {
        if (ownHost)
        {
            _host = new HeadlessHost(frameTime, capDelta: false);
            Debug.ConsoleEnabled = false;
        }
        Debug.MessageLogged += OnLog;
        Overlay = new GameObject("DebugService").AddComponent<DebugService>();
        Routines = new GameObject("CoroutineService").AddComponent<CoroutineService>();
        Track = new GameObject("TrackService").AddComponent<TrackService>(t =>
        {
            t.Link = Link;
            t.VoiceOvers = this;
            t.FirmwareCheck = this;
        });
        Track.Evt_OnPassedLap += o => Events.Add("lap " + Lane(o));
        Track.Evt_OnLeftPit += o => Events.Add("left " + Lane(o));
        Track.Evt_OnEnteredPit += o => Events.Add("entered " + Lane(o));
        Track.Evt_OnBadContactError += o => Events.Add("bad " + Lane(o));
        Track.Evt_OnShortCircuitError += o => Events.Add("short " + Lane(o));
        Track.Evt_OnReceivedFWVersion += v => Events.Add("fw " + v);
        Track.Evt_OnDisconnected += i => Events.Add("disconnected " + i);
        // The set-up runs in the first frame.
        _host?.Step();
    }

    public FakeTrackLink Link { get; } = new();

    public TrackService Track { get; }

    public CoroutineService Routines { get; }

    public List<string> Events { get; } = new();

    public DebugService Overlay { get; }

    private int _debugLinesSeen;

    /// <summary>The overlay's log lines since the last <see cref="ClearDebugLines"/>.</summary>
    public List<string> DebugLines => Overlay.LogLines.Skip(_debugLinesSeen).ToList();

    public void ClearDebugLines() => _debugLinesSeen = Overlay.LogLines.Count;

    public List<SFXType> VoiceOvers { get; } = new();

    public bool NeedsFirmwareCheck { get; set; }

    public void PlayVoiceOver(SFXType type) => VoiceOvers.Add(type);

    public List<LogEntry> Log { get; } = new();

    public TrackService.PlayerInfo Orange => Track.GetPlayerInfo(RaceSettings.I.GetOwnership(true));

    public TrackService.PlayerInfo Blue => Track.GetPlayerInfo(RaceSettings.I.GetOwnership(false));

    public IEnumerable<string> Errors => Log.Where(e => e.Type == LogType.Error).Select(e => e.Message);

    public void Step() => _host!.Step();

    public void StepFrames(int frames) => _host!.StepFrames(frames);

    public void Feed(params byte[][] packets)
    {
        foreach (byte[] packet in packets) Link.Notify(packet);
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        RaceSettings.Reset();
        if (_host is null) return;
        Debug.ConsoleEnabled = true;
        _host.Dispose();
    }

    private static string Lane(bool isOrange) => isOrange ? "O" : "B";

    private void OnLog(LogEntry entry) => Log.Add(entry);
}

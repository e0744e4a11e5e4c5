using System.Globalization;
using System.Text.RegularExpressions;
using Engine;
using Kovarin;
using Kovarin.Net;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.Ble;
using Platform.TrackSim;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// The race scene against the computer, in process, as the headless game runs it: the simulated track on a
/// virtual clock advanced by the frame time, the plug-in caught up before each frame, the game clock following
/// the track clock. Each frame's clock advance is cut into slices shorter than one track step, so the rig sees
/// which car reached the lap target first even when both cross within one frame. It writes a trace of the
/// race's events (attack messages, pit entries and exits, commands sent to the track, the finish) by frame.
/// </summary>
internal sealed partial class RaceRig : IDisposable
{
    public const float FrameTime = 1f / 60f;
    private const int Slices = 4;

    private static readonly DateTime GameEpoch = new(2024, 5, 1, 12, 0, 0, DateTimeKind.Local);

    private readonly List<string> _log = [];
    private readonly List<string> _trace = [];
    private readonly int _laps;
    private readonly HeadlessRace _headless;
    private CommandPacket _lastCommand;
    private TrackService? _track;
    private int _frame;
    private RaceController? _race;

    public RaceRig(int seed, int laps, RaceSettings.Difficulty difficulty, TrackSimSettings? settings = null)
    {
        _laps = laps;
        _headless = new HeadlessRace(seed, laps, difficulty, FrameTime, GameEpoch, settings);
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        _headless.Load();
        Step();
        App = MobileApp.Find() ?? throw new InvalidOperationException("the race scene has no screen flow");
        _race = App.RaceController ?? throw new InvalidOperationException("the screen flow has no race controller");
        Race.Evt_OnRaceComplete += OnRaceComplete;
        _track = TrackService.I ?? throw new InvalidOperationException("the race scene has no track service");
        _track.Evt_OnEnteredPit += OnEnteredPit;
        _track.Evt_OnLeftPit += OnLeftPit;
        _track.Evt_OnConnected += OnConnected;
    }

    public VirtualSimClock Clock => _headless.Track.Clock;

    public SimulatedTrack Track => _headless.Track.Track;

    public BleCentral Central => _headless.Track.Central;

    public MobileApp App { get; }

    public RaceController Race => _race ?? throw new InvalidOperationException("the race scene has not loaded");

    public int Frames { get; private set; }

    /// <summary>The frame in which the track connected.</summary>
    public int? ConnectedAt { get; private set; }

    /// <summary>The frame in which the app entered the race screen, which starts the countdown.</summary>
    public int? RaceEnteredAt { get; private set; }

    /// <summary>Whether the track was told to race before the game started the race.</summary>
    public bool RacedBeforeTheStart { get; private set; }

    /// <summary>The frame whose countdown end started the race.</summary>
    public int? StartedAt { get; private set; }

    /// <summary>The lane whose car the simulator brought to the lap target first, and the frame it happened in.</summary>
    public (TrackLane Lane, int Frame)? FirstToTarget { get; private set; }

    /// <summary>Both lanes reached the target within one track step: no car was first.</summary>
    public bool TargetTied { get; private set; }

    /// <summary>The simulator's lap counts when the race reported its end, whether this phone won and which lane that is.</summary>
    public (int Orange, int Blue, bool IsWinner, TrackLane Winner, int Frame)? Finish { get; private set; }

    public IReadOnlyList<string> Trace => _trace;

    /// <summary>Every line logged so far, with the BLE library's wall-clock prefix cut off.</summary>
    public List<string> Log
    {
        get
        {
            lock (_log) return [.. _log];
        }
    }

    public int SimLaps(TrackLane lane) => Track.GetCar(lane).LapCount;

    public void Step()
    {
        _frame = Frames + 1;
        for (int i = 1; i <= Slices; i++)
        {
            Assert.True(_headless.Track.Advance(FrameTime / Slices), "the plug-in stand-in did not catch up");
            WatchTarget();
        }
        if (Track.Command.IsRacing && StartedAt is null) RacedBeforeTheStart = true;
        _headless.Host.Step();
        Frames++;
        if (RaceEnteredAt is null && _race is not null && App.State == MobileAppState.Race) RaceEnteredAt = Frames;
        if (StartedAt is null && _race is { IsRacing: true })
        {
            StartedAt = Frames;
            Note("racing");
            // The race registered its router in its start, which ran once the screen was shown; this one notes each
            // message and hands it on.
            NetService.I!.Register<AttackEventMessage>(message =>
            {
                Note($"attack {message.EventType} {message.AttackType} {Lane(message.IsOrangePlayer)}");
                Race.AttackMsgRouter(message);
            });
        }
        if (Track.Command != _lastCommand)
        {
            _lastCommand = Track.Command;
            Note(string.Create(CultureInfo.InvariantCulture, $"command {_lastCommand.Orange:X2} {_lastCommand.Blue:X2} {_lastCommand.Race:X2}"));
        }
    }

    public bool StepUntil(Func<bool> condition, float seconds)
    {
        for (int frames = (int)Math.Ceiling(seconds / FrameTime); frames > 0; frames--)
        {
            if (condition()) return true;
            Step();
        }
        return condition();
    }

    public void RunFor(float seconds) => StepUntil(static () => false, seconds);

    public void Dispose()
    {
        Race.Evt_OnRaceComplete -= OnRaceComplete;
        if (_track.Alive())
        {
            _track.Evt_OnEnteredPit -= OnEnteredPit;
            _track.Evt_OnLeftPit -= OnLeftPit;
            _track.Evt_OnConnected -= OnConnected;
        }
        Debug.MessageLogged -= OnLog;
        _headless.Dispose();
        Debug.ConsoleEnabled = true;
    }

    private void WatchTarget()
    {
        if (FirstToTarget is not null || TargetTied) return;
        bool orange = SimLaps(TrackLane.Orange) >= _laps;
        bool blue = SimLaps(TrackLane.Blue) >= _laps;
        if (orange && blue) TargetTied = true;
        else if (orange || blue) FirstToTarget = (orange ? TrackLane.Orange : TrackLane.Blue, _frame);
    }

    private void OnRaceComplete(bool isWinner)
    {
        var winner = isWinner == RaceSettings.I.IsOrange ? TrackLane.Orange : TrackLane.Blue;
        Finish = (SimLaps(TrackLane.Orange), SimLaps(TrackLane.Blue), isWinner, winner, _frame);
        Note($"finish {winner} won, track laps orange {Finish.Value.Orange} blue {Finish.Value.Blue}");
    }

    private void OnConnected()
    {
        ConnectedAt ??= _frame;
        Note("connected");
    }

    private void OnEnteredPit(bool isOrange) => Note("entered pit " + Lane(isOrange));

    private void OnLeftPit(bool isOrange) => Note("left pit " + Lane(isOrange));

    private void Note(string what) => _trace.Add(string.Create(CultureInfo.InvariantCulture, $"{_frame}: {what}"));

    private static string Lane(bool isOrange) => isOrange ? "orange" : "blue";

    private void OnLog(LogEntry entry)
    {
        lock (_log) _log.Add(WallClockPrefix().Replace(entry.Message, string.Empty));
    }

    [GeneratedRegex(@"^\d\d:\d\d:\d\d\.\d\d\d - ")]
    private static partial Regex WallClockPrefix();
}

/*
 * Measures one frame of three workloads, each with its own setup: an empty engine, the lobby at
 * rest and a race under way. A setup brings its workload to a steady state, and the benchmark
 * method then advances that same live state by one frame per call. The lobby drives its own host
 * and simulated track from here, while the race leaves both to BenchRace. One cleanup serves all
 * three by checking which fields were filled.
 */
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Platform.Native;
using Kovarin.Service;
using VORN;

namespace Velquar.Benchmarks;

/// <summary>
/// Headless frames of the app's screen flow: resting on the lobby's race settings (the carousels cycling, the track
/// paired), and racing a long race against the computer, beside an empty engine frame as the yardstick.
/// </summary>
[MemoryDiagnoser]
public class AppFrameBenchmarks
{
    private const float FrameTime = 1f / 60f;
    private const int SettleFrames = 120;

    private HeadlessHost? _empty;
    private HeadlessHost? _lobbyHost;
    private HeadlessTrack? _lobbyTrack;
    private BenchRace? _race;

    [GlobalSetup(Target = nameof(EmptyEngineFrame))]
    public void SetupEmpty()
    {
        Debug.ConsoleEnabled = false;
        _empty = new HeadlessHost(FrameTime);
        _empty.StepFrames(3);
    }

    [GlobalSetup(Target = nameof(LobbyFrame))]
    public void SetupLobby()
    {
        Debug.ConsoleEnabled = false;
        _lobbyHost = new HeadlessHost(FrameTime);
        AndroidPlugin.Reset();
        GameScenes.RegisterAll(new AppStart());
        NativePlatform.RegisterAll();
        _lobbyTrack = new HeadlessTrack(7, new DateTime(2024, 5, 1, 12, 0, 0, DateTimeKind.Local));
        RaceStart.Seed = 7;
        // Subscribed before LoadScene so that the handler is in place when the scene's load is
        // announced; Cleanup removes it from this static event.
        SceneManager.SceneLoaded += GameLauncher.ParseInFrame;
        _lobbyHost.LoadScene(GameScenes.Race);
        StepLobby();
        var app = MobileApp.Find() ?? throw new InvalidOperationException("the scene has no screen flow");
        for (int frames = 0; !(app.State == MobileAppState.Lobby && app.IsPairedWithTrack && !app.IsInTransition); frames++)
        {
            // 60 * 60 frames at 1/60 s are one minute of game time, so a lobby that never pairs
            // fails the setup instead of hanging it.
            if (frames > 60 * 60) throw new InvalidOperationException("the lobby did not come up with the track paired");
            StepLobby();
        }
        for (int i = 0; i < SettleFrames; i++) StepLobby();
    }

    [GlobalSetup(Target = nameof(RaceFrame))]
    public void SetupRace()
    {
        // With 999 laps the measured frames are racing ones, not the end screen.
        _race = new BenchRace(laps: 999, seed: 7);
        _race.StepUntil(() => _race.IsRacingFrame, 120f, "racing");
        for (int i = 0; i < SettleFrames; i++) _race.Step();
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _empty?.Dispose();
        _race?.Dispose();
        if (_lobbyHost is not null)
        {
            // The objects are destroyed from their roots while the host still exists, hence before
            // its Dispose.
            foreach (var go in new[] { GameObject.Find(MobileApp.ObjectName), VORNService.I?.GameObject })
            {
                if (go.Alive()) EngineObject.DestroyImmediate(go.Transform.Root.GameObject);
            }
            SceneManager.SceneLoaded -= GameLauncher.ParseInFrame;
            _lobbyHost.Dispose();
            AndroidPlugin.Reset();
            RaceStatics.Reset();
        }
    }

    [Benchmark(Baseline = true)]
    public void EmptyEngineFrame() => _empty!.Step();

    [Benchmark]
    public void LobbyFrame() => StepLobby();

    [Benchmark]
    public void RaceFrame() => _race!.Step();

    private void StepLobby()
    {
        // The track moves first, so the frame sees track state of its own time.
        _lobbyTrack!.Advance(FrameTime);
        _lobbyHost!.Step();
    }
}

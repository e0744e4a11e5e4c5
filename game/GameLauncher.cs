using Engine;
using Engine.Hosting;
using Kovarin.Net;
using Kovarin.Scenes;
using Kovarin.Service;
using Kovarin.UI;
using Kovarin.Utils;
using Platform.Ble;
using Platform.Native;
using Platform.TrackSim;
using Stopwatch = System.Diagnostics.Stopwatch;

namespace Kovarin;

/// <summary>Starts the game from its command line, in a window or headless, and runs it until it stops.</summary>
internal static class GameLauncher
{
    private const int HeadlessDefaultFrames = 300;

    public static int Run(string[] args)
    {
        var commandLine = GameCommandLine.ForGame();
        if (!commandLine.Parse(args, out var options, out string? error))
        {
            Console.Error.WriteLine("Velquar: " + error);
            Console.Error.WriteLine(commandLine.Usage);
            return GameCommandLine.UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(commandLine.Usage);
            return 0;
        }
        // These scenes lead to the main scene: the workers read its models and paint its sprites while the rest of the start runs.
        if (options.Scene is GameScenes.Boot or GameScenes.Main or GameScenes.Race) MainScene.Prepare();
        NetService.AddressPolicy = options.AddressPolicy;
        GameScenes.RegisterAll(new AppStart
        {
            Autoplay = options.Autoplay,
            TwoPlayers = options.Peers is not null || options.Lan,
            PhotosFolder = options.Photos,
            TrackSimulator = options.TrackSimulator,
            Attack = options.Attack,
            Defend = options.Defend,
        });
        Debug.ConsoleLevel = options.Verbose ? LogType.Log : LogType.Warning;
        try
        {
            return options.Headless ? RunHeadless(options) : RunWindowed(options);
        }
        catch (DisplayUnavailableException e)
        {
            Debug.SetLogFile(null);
            Console.Error.WriteLine($"Velquar: {e.Message}; run it with --headless, or under a virtual display: xvfb-run -a dotnet run --project game");
            return 1;
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Debug.LogError("Velquar stopped after an error");
            return 1;
        }
        finally
        {
            Debug.SetLogFile(null);
        }
    }

    private static int RunHeadless(GameOptions options)
    {
        int limit = options.Frames ?? HeadlessDefaultFrames;
        int frames = 0;
        var host = new HeadlessHost(1f / 60f);
        try
        {
            HeadlessTrack? track = null;
            bool started = Start(options, host.LoadScene, () =>
            {
                track = new HeadlessTrack(options.Seed ?? BlePlugin.DefaultSeed, DateTime.Now);
                if (options.Seed is not null) SceneManager.SceneLoaded += ParseInFrame;
            });
            if (!started || track is null) return 1;
            // Pairing and the track link talk to another process in real time, and the boot scene waits for file reads on worker
            // threads, so their frames keep pace with the clock; other frames run as fast as they can.
            var clock = Stopwatch.StartNew();
            int pacedFrames = 0;
            while (frames < limit && !host.QuitRequested)
            {
                bool booting = SceneManager.ActiveScene.Name == GameScenes.Boot;
                if (!track.Advance(host.FrameTime)) Debug.LogWarning("The simulated track fell behind the frame");
                host.Step();
                frames++;
                // A game on the network keeps real time too: the other instance lives on the wall clock.
                if (options.Pair || options.Track || booting || NetService.I is { Online: true })
                {
                    WaitForFrame(clock, ++pacedFrames * (double)host.FrameTime);
                }
                else
                {
                    // Unpaced frames run ahead: pacing starts again from the next paced frame.
                    clock.Restart();
                    pacedFrames = 0;
                }
            }
        }
        finally
        {
            SceneManager.SceneLoaded -= ParseInFrame;
            host.Dispose();
            GameClock.Reset();
        }
        Debug.Log($"Velquar stopped after {frames} frames");
        return 0;
    }

    private static int RunWindowed(GameOptions options)
    {
        // Before the data folder and the log: without a display there is nothing to start.
        WindowedHost.EnsureDisplay();
        var host = new WindowedHost { FrameLimit = options.Frames, ScreenshotPath = options.Screenshot };
        if (options.Fps is { } fps) host.Fps = fps;
        if (options.FrameProbe) host.Probe = new FrameProbe(host.Fps) { Phase = new ScreenPhase().Current };
        try
        {
            bool started = Start(options, host.LoadScene, () =>
            {
                if (options.Seed is { } seed) BlePlugin.Use(new BleCentral(new SimulatedTrack(new RealSimClock(), seed)));
            });
            if (!started) return 1;
            host.Run();
        }
        finally
        {
            host.Dispose();
        }
        Debug.Log($"Velquar stopped after {host.FramesRun} frames");
        return options.Screenshot is not null && !host.ScreenshotSaved ? 1 : 0;
    }

    /// <summary>
    /// What both hosts do before their first frame: the data folder and the log, the host's own track set-up
    /// (<paramref name="prepareTrack"/>), the race options, the first scene, and the development options that act on it.
    /// </summary>
    private static bool Start(GameOptions options, Action<string> loadScene, Action prepareTrack)
    {
        if (!StartUp(options)) return false;
        // The database was read ahead from the default data folder; another one may hold a different copy.
        if (options.DataDir is not null && options.Scene is GameScenes.Main or GameScenes.Race) ArRig.PreloadDatabase();
        prepareTrack();
        ApplyRaceOptions(options);
        loadScene(options.Scene);
        // Set after the host has reset the input; the window keeps a source set before it runs.
        InstallClicks(options);
        StartPairing(options);
        FindTrack(options);
        ShowStartPopup(options);
        return true;
    }

    /// <summary>
    /// For a seeded headless run: the scene's asset service parses inside the frame that asks. On a worker thread the
    /// frame the languages are ready in, and so the frame the race screen looks for the track, follows the machine's load.
    /// </summary>
    internal static void ParseInFrame(Scene scene)
    {
        if (Kovarin.Service.AssetService.AssetService.I is { } assets) assets.StartWorker = static work => work();
    }

    /// <summary>The race's laps, opponent and seed from the command line, for the race screen to start with.</summary>
    private static void ApplyRaceOptions(GameOptions options)
    {
        if (options.Laps is { } laps) RaceSettings.I.LapCount = laps;
        if (options.Difficulty is { } difficulty) RaceSettings.I.AIDifficulty = difficulty;
        RaceStart.Seed = options.Seed;
    }

    private static void InstallClicks(GameOptions options)
    {
        if (options.Clicks.Count > 0) Input.Source = new ScriptedClick(options.Clicks);
    }

    /// <summary>With --pair, starts pairing in the first scene: at once, or after the boot scene has loaded Main.</summary>
    private static void StartPairing(GameOptions options)
    {
        if (options.Pair) WhenSceneHas(options, "--pair", "NetService", static () => NetService.I, static net => net.StartPairing());
    }

    /// <summary>With --track, asks the track service to find and connect to the track once the main scene has loaded.</summary>
    private static void FindTrack(GameOptions options)
    {
        // The track service binds its link when it starts, in the frame after its scene loads.
        if (options.Track)
        {
            WhenSceneHas(options, "--track", "TrackService", static () => TrackService.I,
                static _ => CoroutineService.I?.RunActionSequence(null!, () => TrackService.I?.FindTrack()));
        }
    }

    /// <summary>With --popup, shows the popup once the main screen (at once, or after the boot scene) has loaded the languages.</summary>
    private static void ShowStartPopup(GameOptions options)
    {
        if (options.Popup is { } popup)
        {
            WhenSceneHas(options, "--popup", "screen flow", MobileApp.Find, app => ShowWhenLoaded(app, popup));
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/> on what <paramref name="find"/> finds in the first scene, or, when that is the boot
    /// scene, in the scene it loads; logs an error for <paramref name="option"/> when the scene has none.
    /// </summary>
    private static void WhenSceneHas<T>(GameOptions options, string option, string what, Func<T?> find, Action<T> act) where T : class
    {
        if (find() is { } found)
        {
            act(found);
            return;
        }
        if (options.Scene != GameScenes.Boot)
        {
            Debug.LogError(option + ": the scene has no " + what);
            return;
        }
        void OnSceneLoaded(Scene scene)
        {
            SceneManager.SceneLoaded -= OnSceneLoaded;
            if (find() is { } loaded) act(loaded);
            else Debug.LogError(option + ": the scene " + scene.Name + " has no " + what);
        }
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void ShowWhenLoaded(MobileApp screen, PopupContentType popup)
    {
        void Show()
        {
            screen.LanguagesLoaded -= Show;
            if (PopupService.I is { } popups) popups.ShowPopup(popup, true);
            else Debug.LogError("--popup: the scene has no PopupService");
        }
        if (screen.IsLoaded) Show();
        else screen.LanguagesLoaded += Show;
    }

    private static void WaitForFrame(Stopwatch clock, double frameEndSeconds)
    {
        double ahead = frameEndSeconds - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>Picks the data folder (the host has just reset it) and starts the log file there.</summary>
    private static bool StartUp(GameOptions options)
    {
        try
        {
            Application.PersistentDataPath = options.DataDir ?? Application.DefaultPersistentDataPath;
            Debug.SetLogFile(Path.Combine(Application.PersistentDataPath, "velquar.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Velquar: cannot use the data folder: {e.Message}");
            return false;
        }
        Debug.Log($"Velquar {Application.Version} starting");
        Debug.Log($"Data folder: {Application.PersistentDataPath}");
        NativePlatform.RegisterAll();
        TreasureAnalyticsService.EnsureSession();
        return true;
    }
}

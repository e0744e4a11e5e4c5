/*
 * Reads the command line into an immutable Options record, starts the game headless or in a
 * window, and turns the outcome into the process exit code. Main parses first, then registers the
 * scenes and the network policy, and hands over to RunHeadless or RunWindowed. Both runners build
 * the host, call StartUp, prepare the track and race settings, load the first scene, and then
 * attach the click, pairing, track and popup requests, which look for objects in that scene. When
 * the run starts in the boot scene, such a request can wait for the next scene through
 * SceneManager.SceneLoaded. Much of the state is process-wide (RaceSettings.I, RaceStart.Seed,
 * Input.Source, the log file), so the order of these steps matters.
 */
using Kovarin.Service;
using Platform.Native;
using Stopwatch = System.Diagnostics.Stopwatch;
using System.Globalization;
using System.Net;
using Engine;
using Engine.Hosting;
using Kovarin.Net;
using Kovarin.Scenes;
using Kovarin.UI;
using Platform.Ble;
using Platform.Net;
using Platform.TrackSim;
using Kovarin.Utils;

namespace Kovarin;

public static class Program
{
    /// <summary>
    /// Exit code for a command line that can't be used: a parse error or an unknown scene. Failures
    /// after that return 1.
    /// </summary>
    public const int UsageExitCode = 2;
    /// <summary>
    /// At 1/60 s a frame this is 5 seconds of game time; it gives a run without a window an end of
    /// its own.
    /// </summary>
    private const int HeadlessDefaultFrames = 300;
    /// <summary>
    /// Highest lap count accepted, inclusive. The usage text spells out 999 by hand, so change both
    /// together.
    /// </summary>
    private const int MaxLaps = 999;

    /// <summary>
    /// Printed to standard output for --help and to standard error after a usage error. It is a
    /// constant, so its defaults and ranges are plain text that has to be kept in step with the
    /// parser.
    /// </summary>
    public const string Usage =
        """
        Usage: Velquar [options]
          --headless           run without a window, on a fixed 1/60 s frame
          --frames N           stop after N frames (headless default 300; with a window: run until it is closed)
          --data-dir PATH      folder for settings and velquar.log (default: $XDG_DATA_HOME/velquar)
          --scene NAME         scene to start in (default: Boot, which then loads Main)
          --screenshot PATH    save a PNG of the window after the last frame, then quit (needs --frames)
          --lan                play across machines on the local network (default: this machine only)
          --bind IP            loopback address this instance binds to (default: 127.0.0.1)
          --peers IP,IP        loopback addresses discovery is sent to (default: 127.0.0.1)
          --pair               start pairing right after start-up; headless frames then keep real time
          --track              find and connect to the track (the simulated one here) after start-up; headless frames then keep real time
          --popup NAME         show the modal popup NAME (a PopupContentType, e.g. LostPlayer) once the languages are loaded (development)
          --click X,Y@N        press at window pixel X,Y (from the top-left) in frame N, release 4 frames later (development)
          --laps N             laps of the race (the race scene; 1 to 999)
          --difficulty D       the computer opponent: 0 easy, 1 medium, 2 hard (or EASY, MEDIUM, HARD)
          --seed N             seed of the race and of the simulated track, so a race repeats (default: track 1, race fresh)
          --help               show this text
        """;

    /// <summary>
    /// Null in a nullable property means the option was not given, and the code that uses it picks
    /// the default. TryParse replaces the whole record with a changed copy for each option, so when
    /// an option is repeated the last one wins.
    /// </summary>
    internal sealed record Options
    {
        public bool Headless { get; init; }
        public int? Frames { get; init; }
        public string? DataDir { get; init; }
        /// <summary>
        /// Any text gets through the parser; Main checks the name once the scenes are registered.
        /// </summary>
        public string Scene { get; init; } = GameScenes.Boot;
        public string? Screenshot { get; init; }
        public bool Help { get; init; }
        public bool Lan { get; init; }
        public IPAddress? Bind { get; init; }
        public IPAddress[]? Peers { get; init; }
        public bool Pair { get; init; }

        /// <summary>Connect to the track once the main scene has loaded.</summary>
        public bool Track { get; init; }

        /// <summary>A modal popup to show, persistent, once the main screen has loaded the languages.</summary>
        public PopupContentType? Popup { get; init; }

        /// <summary>A scripted click: window pixel from the top-left and the frame of the press.</summary>
        public (int X, int Y, int Frame)? Click { get; init; }

        /// <summary>
        /// Null leaves the lap count already in RaceSettings.
        /// </summary>
        public int? Laps { get; init; }

        public RaceSettings.Difficulty? Difficulty { get; init; }

        /// <summary>
        /// Null still gives a headless run a track, with BlePlugin.DefaultSeed, while a windowed
        /// run then leaves BlePlugin as it is.
        /// </summary>
        public int? Seed { get; init; }

        /// <summary>Loopback only unless --lan is given.</summary>
        public LanAddressPolicy AddressPolicy => Lan
            ? LanAddressPolicy.AcrossMachinesOption()
            : LanAddressPolicy.Loopback(Bind ?? IPAddress.Loopback, Peers ?? [IPAddress.Loopback]);
    }

    /// <summary>
    /// Returns 0 for help or a normal end, 1 for a failed start, an exception or a missing
    /// screenshot, and UsageExitCode for bad arguments.
    /// </summary>
    public static int Main(string[] args)
    {
        if (!TryParse(args, out var options, out string? error))
        {
            Console.Error.WriteLine("Velquar: " + error);
            Console.Error.WriteLine(Usage);
            return UsageExitCode;
        }
        if (options.Help)
        {
            Console.WriteLine(Usage);
            return 0;
        }
        // Has to come before the Exists check below, which can't know the scene names until they
        // are registered.
        GameScenes.RegisterAll();
        // Set before either host loads a scene, so the policy is in place before --pair can start
        // pairing.
        NetService.AddressPolicy = options.AddressPolicy;
        if (!SceneManager.Exists(options.Scene))
        {
            Console.Error.WriteLine($"Velquar: unknown scene '{options.Scene}'.");
            Console.Error.WriteLine(Usage);
            return UsageExitCode;
        }
        try
        {
            // The runners' own finally blocks have finished by the time the catch below runs, so
            // the host is already disposed when the exception is logged.
            return options.Headless ? RunHeadless(options) : RunWindowed(options);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Debug.LogError("Velquar stopped after an error");
            return 1;
        }
        finally
        {
            // Runs after the catch block, so the error lines above are logged before the log file
            // is let go.
            Debug.SetLogFile(null);
        }
    }

    private static int RunHeadless(Options options)
    {
        int limit = options.Frames ?? HeadlessDefaultFrames;
        int frames = 0;
        // Created before StartUp because the host resets the data folder, which StartUp then sets;
        // the other way round, --data-dir would be lost.
        var host = new HeadlessHost(1f / 60f);
        try
        {
            // The return still passes through the finally block, so a failed start also disposes
            // the host and resets the clock.
            if (!StartUp(options)) return 1;
            var track = new HeadlessTrack(options.Seed ?? BlePlugin.DefaultSeed, DateTime.Now);
            ApplyRaceOptions(options);
            // Subscribed before LoadScene so that the first scene is covered too. Unseeded runs
            // keep the service's own worker.
            if (options.Seed is not null) SceneManager.SceneLoaded += ParseInFrame;
            host.LoadScene(options.Scene);
            // Comes after LoadScene because the host resets the input; a source set earlier would
            // be dropped.
            InstallClick(options);
            StartPairing(options);
            FindTrack(options);
            ShowStartPopup(options);
            // Pairing and the track link talk to another process in real time, and the boot scene waits for file reads on worker
            // threads, so their frames keep pace with the clock; other frames run as fast as they can.
            var clock = Stopwatch.StartNew();
            // Ends at the frame limit or when the game asks to quit, whichever comes first; both
            // count as success.
            while (frames < limit && !host.QuitRequested)
            {
                // Read before the step, because the step may change the scene; a frame that begins
                // in the boot scene is paced even if it ends in another.
                bool booting = SceneManager.ActiveScene.Name == GameScenes.Boot;
                // The track moves by one frame's time before the game steps, so the game sees a
                // track that is up to date for this frame. Falling behind is logged and the run
                // goes on.
                if (!track.Advance(host.FrameTime)) Debug.LogWarning("The simulated track fell behind the frame");
                host.Step();
                frames++;
                // The target is counted from the start of the clock and not from the previous
                // frame, so small delays don't add up: frame 90 is due at 90/60 = 1.5 s, however
                // long frame 89 took.
                if (options.Pair || options.Track || booting) WaitForFrame(clock, frames * (double)host.FrameTime);
            }
        }
        finally
        {
            // The event is static and would keep the handler after this run. Removing a handler
            // that was not added does nothing, so no check of the seed is needed.
            SceneManager.SceneLoaded -= ParseInFrame;
            host.Dispose();
            GameClock.Reset();
        }
        Debug.Log($"Velquar stopped after {frames} frames");
        return 0;
    }

    /// <summary>
    /// For a seeded headless run: the scene's asset service parses inside the frame that asks. On a worker thread the
    /// frame the languages are ready in, and so the frame the race screen looks for the track, follows the machine's load.
    /// </summary>
    internal static void ParseInFrame(Scene scene)
    {
        // Runs the work on the calling thread, so it is done when the call returns. It is set
        // again for each loaded scene, since the service is looked up anew; a scene without one is
        // left alone.
        if (Kovarin.Service.AssetService.AssetService.I is { } assets) assets.StartWorker = static work => work();
    }

    private static int RunWindowed(Options options)
    {
        // A null FrameLimit sets no end, and a null ScreenshotPath asks for no picture.
        var host = new WindowedHost { FrameLimit = options.Frames, ScreenshotPath = options.Screenshot };
        try
        {
            if (!StartUp(options)) return 1;
            // With a seed, the BLE central is replaced by one on a simulated track that follows
            // real time. This comes before the scene loads, so that the track service finds it
            // when it binds its link.
            if (options.Seed is { } seed) BlePlugin.Use(new BleCentral(new SimulatedTrack(new RealSimClock(), seed)));
            ApplyRaceOptions(options);
            host.LoadScene(options.Scene);
            // Set after the host has reset the input; the window keeps a source set before it runs.
            InstallClick(options);
            StartPairing(options);
            FindTrack(options);
            ShowStartPopup(options);
            // Blocks until the window run ends, so everything that acts on the first scene has to
            // be attached above.
            host.Run();
        }
        finally
        {
            host.Dispose();
        }
        Debug.Log($"Velquar stopped after {host.FramesRun} frames");
        // FramesRun and ScreenshotSaved are read after Dispose, so the host must keep them. A
        // requested picture that was not saved turns an otherwise normal run into exit code 1.
        return options.Screenshot is not null && !host.ScreenshotSaved ? 1 : 0;
    }

    /// <summary>The race's laps, opponent and seed from the command line, for the race screen to start with.</summary>
    private static void ApplyRaceOptions(Options options)
    {
        if (options.Laps is { } laps) RaceSettings.I.LapCount = laps;
        if (options.Difficulty is { } difficulty) RaceSettings.I.AIDifficulty = difficulty;
        // Assigned even when null, unlike the two settings above, so a run without --seed also
        // clears an earlier value.
        RaceStart.Seed = options.Seed;
    }

    private static void InstallClick(Options options)
    {
        // The parser has already checked that the pixel lies inside the window. Without --click
        // the current input source stays.
        if (options.Click is { } click) Input.Source = new ScriptedClick(click.X, click.Y, click.Frame);
    }

    /// <summary>With --pair, starts pairing in the first scene: at once, or after the boot scene has loaded Main.</summary>
    private static void StartPairing(Options options)
    {
        if (options.Pair) WhenSceneHas(options, "--pair", "NetService", static () => NetService.I, static net => net.StartPairing());
    }

    /// <summary>With --track, asks the track service to find and connect to the track once the main scene has loaded.</summary>
    private static void FindTrack(Options options)
    {
        // The track service binds its link when it starts, in the frame after its scene loads.
        if (options.Track)
        {
            // The service found here only proves that the scene has one; the action looks it up
            // again when the sequence runs it. Without a CoroutineService nothing is started.
            WhenSceneHas(options, "--track", "TrackService", static () => TrackService.I,
                static _ => CoroutineService.I?.RunActionSequence(null!, () => TrackService.I?.FindTrack()));
        }
    }

    /// <summary>With --popup, shows the popup once the main screen (at once, or after the boot scene) has loaded the languages.</summary>
    private static void ShowStartPopup(Options options)
    {
        if (options.Popup is { } popup)
        {
            // Two waits in a row: WhenSceneHas waits for the screen, then ShowWhenLoaded waits for
            // its languages.
            WhenSceneHas(options, "--popup", "main screen", MainScreen.Find, screen => ShowWhenLoaded(screen, popup));
        }
    }

    /// <summary>
    /// Runs <paramref name="act"/> on what <paramref name="find"/> finds in the first scene, or, when that is the boot
    /// scene, in the scene it loads; logs an error for <paramref name="option"/> when the scene has none.
    /// </summary>
    private static void WhenSceneHas<T>(Options options, string option, string what, Func<T?> find, Action<T> act) where T : class
    {
        // Call this after the first scene has loaded: the search happens at once, and an object
        // already there needs no event.
        if (find() is { } found)
        {
            act(found);
            return;
        }
        // Only the boot scene is expected to load another one, so in any other scene waiting could
        // go on forever without a message.
        if (options.Scene != GameScenes.Boot)
        {
            Debug.LogError(option + ": the scene has no " + what);
            return;
        }
        void OnSceneLoaded(Scene scene)
        {
            // Unsubscribes before acting, so the request runs once and later scene changes don't
            // repeat it. Only the next scene loaded gets a chance; if it lacks the object, the
            // error below ends the wait.
            SceneManager.SceneLoaded -= OnSceneLoaded;
            if (find() is { } loaded) act(loaded);
            else Debug.LogError(option + ": the scene " + scene.Name + " has no " + what);
        }
        SceneManager.SceneLoaded += OnSceneLoaded;
    }

    private static void ShowWhenLoaded(MainScreen screen, PopupContentType popup)
    {
        void Show()
        {
            // Makes the popup appear once even if the languages are loaded again. When Show is
            // called directly there is nothing to remove, which does no harm.
            screen.LanguagesLoaded -= Show;
            if (PopupService.I is { } popups) popups.ShowPopup(popup, true);
            else Debug.LogError("--popup: the scene has no PopupService");
        }
        // The languages may be ready already, and an event raised earlier would not come again, so
        // the flag is checked before subscribing.
        if (screen.IsLoaded) Show();
        else screen.LanguagesLoaded += Show;
    }

    private static void WaitForFrame(Stopwatch clock, double frameEndSeconds)
    {
        // Positive when the frame finished early: with an end due at 0.50 s and 0.42 s on the
        // clock, it sleeps 0.08 s. A late frame goes straight on, which lets the loop catch up.
        double ahead = frameEndSeconds - clock.Elapsed.TotalSeconds;
        if (ahead > 0) Thread.Sleep(TimeSpan.FromSeconds(ahead));
    }

    /// <summary>Picks the data folder (the host has just reset it) and starts the log file there.</summary>
    private static bool StartUp(Options options)
    {
        try
        {
            // Must be set before the next line, which builds the log path from it.
            Application.PersistentDataPath = options.DataDir ?? Application.DefaultPersistentDataPath;
            Debug.SetLogFile(Path.Combine(Application.PersistentDataPath, "velquar.log"));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            // Goes to the console because the log file may not have been opened. Exceptions of
            // other types pass on to Main.
            Console.Error.WriteLine($"Velquar: cannot use the data folder: {e.Message}");
            return false;
        }
        Debug.Log($"Velquar {Application.Version} starting");
        Debug.Log($"Data folder: {Application.PersistentDataPath}");
        // This and the session below come after the folder and log are set, so what they store or
        // log goes to the chosen place.
        NativePlatform.RegisterAll();
        TreasureAnalyticsService.EnsureSession();
        return true;
    }

    private static bool TryParseLoopback(string text, [System.Diagnostics.CodeAnalysis.NotNullWhen(true)] out IPAddress? address) =>
        IPAddress.TryParse(text, out address) && address.AddressFamily == System.Net.Sockets.AddressFamily.InterNetwork
        && IPAddress.IsLoopback(address) && text.Count(c => c == '.') == 3;

    private static bool TryParseClick(string text, out (int X, int Y, int Frame) click)
    {
        click = default;
        int at = text.IndexOf('@');
        int comma = text.IndexOf(',');
        if (comma <= 0 || at <= comma + 1 || at == text.Length - 1) return false;
        // A second comma or @ ends up inside one of the three parts, where the digits-only parse
        // refuses it.
        if (!TryParseWhole(text[..comma], out int x) || !TryParseWhole(text[(comma + 1)..at], out int y)
            || !TryParseWhole(text[(at + 1)..], out int frame))
        {
            return false;
        }
        // Pixels count from 0, so x equal to the width is already outside. Negative values can't
        // get this far, because TryParseWhole takes no sign.
        if (x >= WindowedHost.Width || y >= WindowedHost.Height || frame < 1) return false;
        click = (x, y, frame);
        return true;
    }

    private static bool TryParseDifficulty(string text, out RaceSettings.Difficulty difficulty)
    {
        difficulty = default;
        if (TryParseWhole(text, out int number))
        {
            // A number is settled here and not tried as a name. The cast alone would accept any
            // number, so an undefined one such as 7 has to be refused explicitly.
            if (!Enum.IsDefined((RaceSettings.Difficulty)number)) return false;
            difficulty = (RaceSettings.Difficulty)number;
            return true;
        }
        return TryParseName(text, ignoreCase: true, out difficulty);
    }

    /// <summary>One of the enum's names; Enum.TryParse would also take numbers and comma lists.</summary>
    private static bool TryParseName<TEnum>(string text, bool ignoreCase, out TEnum value) where TEnum : struct, Enum
    {
        value = default;
        var comparer = ignoreCase ? StringComparer.OrdinalIgnoreCase : StringComparer.Ordinal;
        // Compares the whole text, so surrounding spaces fail too. After this check the Parse
        // below can't throw.
        if (!Enum.GetNames<TEnum>().Contains(text, comparer)) return false;
        value = Enum.Parse<TEnum>(text, ignoreCase);
        return true;
    }

    /// <summary>
    /// Digits only: a sign, spaces or a thousands separator fail, and so does a value above
    /// int.MaxValue. A successful result is therefore 0 or more, whatever the machine's culture.
    /// </summary>
    private static bool TryParseWhole(string text, out int value) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out value);

    /// <summary>
    /// Changes no state outside its out parameters. On false, error holds the message and options
    /// holds just what was read up to then, so use options only on true.
    /// </summary>
    internal static bool TryParse(string[] args, out Options options, out string? error)
    {
        options = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            // Options without a value. Here continue moves on to the next argument of the outer
            // loop and skips the value handling below.
            switch (arg)
            {
                case "--help":
                    options = options with { Help = true };
                    continue;
                case "--headless":
                    options = options with { Headless = true };
                    continue;
                case "--lan":
                    options = options with { Lan = true };
                    continue;
                case "--track":
                    options = options with { Track = true };
                    continue;
                case "--pair":
                    options = options with { Pair = true };
                    continue;
            }
            // This list has to match the cases of the second switch: a name missing here is
            // reported as unknown, and one without a case there would have its value swallowed
            // without effect.
            if (arg is not ("--frames" or "--data-dir" or "--scene" or "--screenshot" or "--bind" or "--peers" or "--click" or "--popup"
                or "--laps" or "--difficulty" or "--seed"))
            {
                error = $"unknown option '{arg}'.";
                return false;
            }
            // A following option counts as a missing value, so "--data-dir --headless" is an error
            // and not a folder name. A single dash is let through, which "--seed -5" needs.
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                error = $"{arg} needs a value.";
                return false;
            }
            // Steps over the value so that the loop doesn't read it as an option.
            string value = args[++i];
            switch (arg)
            {
                case "--frames":
                    if (!TryParseWhole(value, out int frames) || frames <= 0)
                    {
                        error = $"--frames needs a whole number above 0, not '{value}'.";
                        return false;
                    }
                    options = options with { Frames = frames };
                    break;
                case "--data-dir":
                    options = options with { DataDir = value };
                    break;
                case "--scene":
                    options = options with { Scene = value };
                    break;
                case "--screenshot":
                    if (!value.EndsWith(".png", StringComparison.OrdinalIgnoreCase))
                    {
                        error = $"--screenshot needs a .png path, not '{value}'.";
                        return false;
                    }
                    // Made absolute here, so a relative path refers to the current directory at
                    // start-up.
                    options = options with { Screenshot = Path.GetFullPath(value) };
                    break;
                case "--bind":
                    if (!TryParseLoopback(value, out IPAddress? bind))
                    {
                        error = $"--bind needs an IPv4 loopback address (127.x.x.x), not '{value}'.";
                        return false;
                    }
                    options = options with { Bind = bind };
                    break;
                case "--click":
                    if (!TryParseClick(value, out var click))
                    {
                        error = $"--click needs X,Y@N: a pixel inside the {WindowedHost.Width}x{WindowedHost.Height} window, from its top-left, and a frame from 1 (e.g. 640,360@10), not '{value}'.";
                        return false;
                    }
                    options = options with { Click = click };
                    break;
                case "--popup":
                    if (!TryParseName(value, ignoreCase: false, out PopupContentType popup))
                    {
                        error = $"--popup needs a popup name such as {nameof(PopupContentType.LostPlayer)} (one of: {string.Join(", ", Enum.GetNames<PopupContentType>())}), not '{value}'.";
                        return false;
                    }
                    options = options with { Popup = popup };
                    break;
                case "--laps":
                    if (!TryParseWhole(value, out int laps) || laps is < 1 or > MaxLaps)
                    {
                        error = $"--laps needs a whole number from 1 to {MaxLaps}, not '{value}'.";
                        return false;
                    }
                    options = options with { Laps = laps };
                    break;
                case "--difficulty":
                    if (!TryParseDifficulty(value, out var difficulty))
                    {
                        error = $"--difficulty needs 0, 1 or 2 (or {string.Join(", ", Enum.GetNames<RaceSettings.Difficulty>())}), not '{value}'.";
                        return false;
                    }
                    options = options with { Difficulty = difficulty };
                    break;
                case "--seed":
                    // Unlike the other numbers, a seed may have a leading sign, so the full int
                    // range is accepted.
                    if (!int.TryParse(value, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out int seed))
                    {
                        error = $"--seed needs a whole number, not '{value}'.";
                        return false;
                    }
                    options = options with { Seed = seed };
                    break;
                case "--peers":
                    var peers = new List<IPAddress>();
                    foreach (string part in value.Split(','))
                    {
                        // Spaces around an address are trimmed, but an empty part, as after a
                        // trailing comma, fails the whole option. Order and duplicates are kept.
                        if (!TryParseLoopback(part.Trim(), out IPAddress? peer))
                        {
                            error = $"--peers needs IPv4 loopback addresses (127.x.x.x) separated by commas, not '{value}'.";
                            return false;
                        }
                        peers.Add(peer);
                    }
                    options = options with { Peers = peers.ToArray() };
                    break;
            }
        }
        // The checks below compare options with each other, so they wait until all are read and
        // don't depend on their order. Help skips them, though a malformed option beside it has
        // already failed above.
        if (options.Help) return true;
        if (options.Screenshot is not null && options.Headless)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return false;
        }
        // AddressPolicy ignores Bind and Peers when Lan is set, so the combination is refused
        // instead of dropping them silently.
        if (options.Lan && (options.Bind is not null || options.Peers is not null))
        {
            error = "--lan binds to every interface; leave out --bind and --peers.";
            return false;
        }
        // A window without a limit runs until it is closed, so there would be no set last frame to
        // capture.
        if (options.Screenshot is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N (the frame to capture).";
            return false;
        }
        // The last frame itself is allowed: with --frames 60, a click at 60 passes and one at 61
        // is refused.
        if (options.Click is { } c && options.Frames is { } last && c.Frame > last)
        {
            error = $"--click frame {c.Frame} comes after the last frame ({last}).";
            return false;
        }
        return true;
    }
}

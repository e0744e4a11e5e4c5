using Kovarin.Service;
using Platform.Native;
using System.Globalization;
using Engine;
using Engine.Hosting;
using Kovarin.Scenes;

namespace Kovarin;

public static class Program
{
    public const int UsageExitCode = 2;
    private const int HeadlessDefaultFrames = 300;

    public const string Usage =
        """
        Usage: Velquar [options]
          --headless           run without a window, on a fixed 1/60 s frame
          --frames N           stop after N frames (headless default 300; with a window: run until it is closed)
          --data-dir PATH      folder for settings and velquar.log (default: $XDG_DATA_HOME/velquar)
          --scene NAME         scene to start in (default: Main)
          --screenshot PATH    save a PNG of the window after the last frame, then quit (needs --frames)
          --help               show this text
        """;

    internal sealed record Options
    {
        public bool Headless { get; init; }
        public int? Frames { get; init; }
        public string? DataDir { get; init; }
        public string Scene { get; init; } = GameScenes.Main;
        public string? Screenshot { get; init; }
        public bool Help { get; init; }
    }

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
        GameScenes.RegisterAll();
        if (!SceneManager.Exists(options.Scene))
        {
            Console.Error.WriteLine($"Velquar: unknown scene '{options.Scene}'.");
            Console.Error.WriteLine(Usage);
            return UsageExitCode;
        }
        try
        {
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
            Debug.SetLogFile(null);
        }
    }

    private static int RunHeadless(Options options)
    {
        int limit = options.Frames ?? HeadlessDefaultFrames;
        int frames = 0;
        var host = new HeadlessHost(1f / 60f);
        try
        {
            if (!StartUp(options)) return 1;
            host.LoadScene(options.Scene);
            while (frames < limit && !host.QuitRequested)
            {
                host.Step();
                frames++;
            }
        }
        finally
        {
            host.Dispose();
        }
        Debug.Log($"Velquar stopped after {frames} frames");
        return 0;
    }

    private static int RunWindowed(Options options)
    {
        var host = new WindowedHost { FrameLimit = options.Frames, ScreenshotPath = options.Screenshot };
        try
        {
            if (!StartUp(options)) return 1;
            host.LoadScene(options.Scene);
            host.Run();
        }
        finally
        {
            host.Dispose();
        }
        Debug.Log($"Velquar stopped after {host.FramesRun} frames");
        return options.Screenshot is not null && !host.ScreenshotSaved ? 1 : 0;
    }

    /// <summary>Picks the data folder (the host has just reset it) and starts the log file there.</summary>
    private static bool StartUp(Options options)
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

    internal static bool TryParse(string[] args, out Options options, out string? error)
    {
        options = new Options();
        error = null;
        for (int i = 0; i < args.Length; i++)
        {
            string arg = args[i];
            switch (arg)
            {
                case "--help":
                    options = options with { Help = true };
                    continue;
                case "--headless":
                    options = options with { Headless = true };
                    continue;
            }
            if (arg is not ("--frames" or "--data-dir" or "--scene" or "--screenshot"))
            {
                error = $"unknown option '{arg}'.";
                return false;
            }
            if (i + 1 >= args.Length || args[i + 1].StartsWith("--", StringComparison.Ordinal) || args[i + 1].Length == 0)
            {
                error = $"{arg} needs a value.";
                return false;
            }
            string value = args[++i];
            switch (arg)
            {
                case "--frames":
                    if (!int.TryParse(value, NumberStyles.None, CultureInfo.InvariantCulture, out int frames) || frames <= 0)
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
                    options = options with { Screenshot = Path.GetFullPath(value) };
                    break;
            }
        }
        if (options.Help) return true;
        if (options.Screenshot is not null && options.Headless)
        {
            error = "--screenshot needs a window; leave out --headless.";
            return false;
        }
        if (options.Screenshot is not null && options.Frames is null)
        {
            error = "--screenshot needs --frames N (the frame to capture).";
            return false;
        }
        return true;
    }
}

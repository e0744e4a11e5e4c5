/*
 * Checks the game's command line at three depths. Some tests start the game as a separate process
 * and judge its exit code, its output and the log in a temporary data folder. Others call
 * Program.Main in the test process with the console redirected, and the last asks the parser alone
 * for its error text. Across them exit code 0 means success, 1 a window that could not open and 2
 * bad options.
 */
using Engine;
using Kovarin;
using Kovarin.Scenes;

namespace Velquar.Tests.Windowed;

public sealed class CommandLineTests
{
    [Fact]
    public void HeadlessRunExitsCleanlyAndLogsToTheDataFolder()
    {
        using var temp = new TempFolder();

        var run = GameProcess.Run(GameProcess.DefaultTimeout, "--headless", "--frames", "300", "--data-dir", temp.Path);

        // The child's own output goes into the failure message, since an exit code alone would not
        // tell what went wrong.
        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("velquar.log"));
        Assert.Contains("Velquar 1.0.0 starting", log);
        Assert.Contains("Data folder: " + temp.Path, log);
        Assert.Contains("Velquar stopped after 300 frames", log);
        // Without --verbose the console shows only warnings and errors.
        Assert.DoesNotContain("starting", run.Output);
    }

    [Fact]
    public void TrackOptionConnectsToTheSimulatedTrack()
    {
        using var temp = new TempFolder();

        // The log lines expected below come from the simulated track, so the 240 frames must be
        // enough for it to connect and send its first data.
        var run = GameProcess.Run(GameProcess.DefaultTimeout, "--headless", "--frames", "240", "--track", "--data-dir", temp.Path);

        Assert.True(run.ExitCode == 0, $"exit {run.ExitCode}\n{run.Output}\n{run.Errors}");
        string log = File.ReadAllText(temp.File("velquar.log"));
        Assert.Contains("Did Connect...", log);
        Assert.Contains("Did receive data (18 bytes): Ox5158", log);
    }

    [Theory]
    [InlineData(null, "no display")]
    [InlineData(":987", "the display :987 cannot be opened")]
    public void WithoutADisplayTheWindowSaysSoInOneLineWithTheWaysOut(string? display, string says)
    {
        using var temp = new TempFolder();

        // WAYLAND_DISPLAY is null in both cases, so only DISPLAY decides which message appears.
        // There is no --headless here, because the run has to try to open a window.
        var run = GameProcess.Run(GameProcess.DefaultTimeout, new Dictionary<string, string?> { ["DISPLAY"] = display, ["WAYLAND_DISPLAY"] = null },
            "--frames", "5", "--data-dir", temp.Path);

        Assert.Equal(1, run.ExitCode);
        string[] lines = run.Errors.Split('\n', StringSplitOptions.RemoveEmptyEntries);
        // Counting non-empty lines keeps a stack trace or a second message from slipping in beside
        // the explanation.
        Assert.True(lines.Length == 1, "more than one line:\n" + run.Errors);
        Assert.Contains(says, lines[0]);
        Assert.Contains("--headless", lines[0]);
        Assert.Contains("xvfb-run", lines[0]);
    }

    /// <summary>
    /// Some rows are wrong only in combination: a screenshot needs a frame count, a .jpg name is
    /// refused even with one, and a .png with one is still refused when headless. An option's value
    /// may not be another option, as in --data-dir followed by --headless, and --frames may be
    /// given only once.
    /// </summary>
    [Theory]
    [InlineData("--bogus")]
    [InlineData("--frames")]
    [InlineData("--frames", "0")]
    [InlineData("--frames", "-5")]
    [InlineData("--frames", "ten")]
    [InlineData("--data-dir", "--headless")]
    [InlineData("--scene", "Nowhere", "--headless")]
    [InlineData("--screenshot", "shot.png")]
    [InlineData("--screenshot", "shot.jpg", "--frames", "3")]
    [InlineData("--headless", "--screenshot", "shot.png", "--frames", "3")]
    [InlineData("--frames", "3", "--frames", "4")]
    [InlineData("--headless", "stray")]
    [InlineData("--seed", "@seeds.txt")]
    public void BadOptionsExitWithUsage(params string[] args)
    {
        // Console.Error belongs to the whole process, so the finally block must put it back even
        // when the assertion throws.
        var previous = Console.Error;
        using var captured = new StringWriter();
        Console.SetError(captured);
        try
        {
            Assert.Equal(2, Program.Main(args));
        }
        finally
        {
            Console.SetError(previous);
        }
        Assert.Contains("Velquar [options]", captured.ToString());
    }

    [Fact]
    public void HelpListsTheOptionsAndTheScenes()
    {
        var previous = Console.Out;
        using var captured = new StringWriter();
        Console.SetOut(captured);
        try
        {
            Assert.Equal(0, Program.Main(["--help"]));
        }
        finally
        {
            Console.SetOut(previous);
        }
        string help = captured.ToString();
        foreach (string option in (string[])["--headless", "--frames", "--data-dir", "--scene", "--click", "--seed", "--verbose", "--help"]) Assert.Contains(option, help);
        foreach (string scene in SceneManager.SceneNames) Assert.Contains("  " + scene, help);
        // Named separately, so the gallery has to be listed whatever scenes the loop above went
        // through.
        Assert.Contains(GameScenes.Gallery, help);
    }

    [Theory]
    [InlineData("unknown scene 'Nowhere'", "--scene", "Nowhere")]
    [InlineData("unknown option '--bogus'", "--bogus")]
    public void AnUnknownSceneOrOptionNamesTheValidOnes(string says, params string[] args)
    {
        Assert.False(GameCommandLine.TryParse(args, out _, out string? error));
        Assert.Contains(says, error);
        // The first argument picks the expected list: a wrong scene must bring up the scene names,
        // a wrong option the option names.
        if (args[0] == "--scene") Assert.All(SceneManager.SceneNames, scene => Assert.Contains(scene, error));
        else Assert.All((string[])["--headless", "--frames", "--scene", "--popup", "--seed"], option => Assert.Contains(option, error));
    }
}

using System.Diagnostics;

namespace Velquar.Tests.Windowed;

/// <summary>Runs the built game (the copy beside this test assembly) as a child process.</summary>
internal static class GameProcess
{
    // A guard against a hung game, not a measure: software GL on a busy machine draws a frame in several times a quiet one's time.
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromMinutes(5);

    public sealed record Result(int ExitCode, string Output, string Errors);

    public static string GamePath => Path.Combine(AppContext.BaseDirectory, "Velquar.dll");

    public static bool HasDisplay => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    public static Result Run(TimeSpan timeout, params string[] args) => Run(timeout, new Dictionary<string, string?>(), args);

    /// <param name="environment">Variables to set for the game, or, with a null value, to take away.</param>
    public static Result Run(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, params string[] args)
    {
        Assert.True(File.Exists(GamePath), "The game is not built at " + GamePath);
        // A busy virtual display now and then turns a new client away. Mostly the game's own check meets it first, and
        // the game stops at once with its message. When the display lets that check through and then turns the window
        // away, the window library logs that it failed to open the display and the process dies. A test that sets its
        // own display wants to see the message, so only the tests' own display is asked again.
        for (int attempt = 1; ; attempt++)
        {
            var result = RunOnce(timeout, environment, args);
            string said = result.Output + result.Errors;
            bool turnedAway = result.ExitCode != 0 && !environment.ContainsKey("DISPLAY")
                && (said.Contains("cannot be opened", StringComparison.Ordinal) || said.Contains("Failed to open display", StringComparison.Ordinal));
            if (!turnedAway || attempt == 3) return result;
            Thread.Sleep(TimeSpan.FromSeconds(1));
        }
    }

    private static Result RunOnce(TimeSpan timeout, IReadOnlyDictionary<string, string?> environment, string[] args)
    {
        var start = new ProcessStartInfo(DotnetHost())
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GamePath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        foreach (var (name, value) in environment)
        {
            if (value is null) start.Environment.Remove(name);
            else start.Environment[name] = value;
        }

        using var process = Process.Start(start) ?? throw new InvalidOperationException("The game did not start.");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(timeout))
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Assert.Fail($"The game did not exit within {timeout.TotalSeconds} s. Output:\n{output.Result}\n{errors.Result}");
        }
        process.WaitForExit();
        return new Result(process.ExitCode, output.Result, errors.Result);
    }

    private static string DotnetHost()
    {
        string? host = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        return !string.IsNullOrEmpty(host) && File.Exists(host) ? host : "dotnet";
    }
}

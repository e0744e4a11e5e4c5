namespace Velquar.Tests.Windowed;

/// <summary>
/// Runs the game in a window, once more when the virtual display refused the window (it turns a client away that
/// comes right after another one left, and the game then ends without a picture).
/// </summary>
internal static class WindowRun
{
    public static GameProcess.Result Run(params string[] args)
    {
        var run = GameProcess.Run(GameProcess.DefaultTimeout, args);
        for (int attempt = 0; attempt < 2 && run.ExitCode != 0 && (run.Output + run.Errors).Contains("Failed to open display", StringComparison.Ordinal); attempt++)
        {
            Thread.Sleep(TimeSpan.FromSeconds(2));
            run = GameProcess.Run(GameProcess.DefaultTimeout, args);
        }
        return run;
    }
}

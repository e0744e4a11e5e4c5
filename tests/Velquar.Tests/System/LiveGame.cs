/*
 * Starts the built game through the dotnet host and gathers its standard output and error in one
 * list. The process raises its output events on other threads, which append through Add while the
 * test thread polls Output, so both sides lock the list. Dispose kills a game that is still
 * running, so no test leaves one behind.
 */
using System.Diagnostics;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// A game process whose output lines are collected as they come, so a test can wait for a line, act, and kill
/// the process mid-run.
/// </summary>
internal sealed class LiveGame : IDisposable
{
    private readonly Process _process;
    /// <summary>
    /// Shared between threads and guarded by a lock on itself.
    /// </summary>
    private readonly List<string> _lines = [];

    public LiveGame(params string[] args)
    {
        Assert.True(File.Exists(GameProcess.GamePath), "The game is not built at " + GameProcess.GamePath);
        string? dotnet = Environment.GetEnvironmentVariable("DOTNET_HOST_PATH");
        // Prefers the host that runs the tests, if its path is given and exists, and otherwise
        // takes dotnet from the search path.
        var start = new ProcessStartInfo(!string.IsNullOrEmpty(dotnet) && File.Exists(dotnet) ? dotnet : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = AppContext.BaseDirectory,
        };
        start.ArgumentList.Add(GameProcess.GamePath);
        foreach (string arg in args) start.ArgumentList.Add(arg);
        _process = new Process { StartInfo = start };
        // The handlers are attached before reading begins, so no early line is missed.
        _process.OutputDataReceived += (_, e) => Add(e.Data);
        _process.ErrorDataReceived += (_, e) => Add(e.Data);
        Assert.True(_process.Start(), "The game did not start.");
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public string Output
    {
        get
        {
            lock (_lines) return string.Join("\n", _lines);
        }
    }

    public bool HasExited => _process.HasExited;

    /// <summary>
    /// Readable only after the process has exited; before that the property throws.
    /// </summary>
    public int ExitCode => _process.ExitCode;

    public bool Logged(string text) => Output.Contains(text, StringComparison.Ordinal);

    /// <summary>Waits (real time: the other side is a process) until the output holds <paramref name="text"/>.</summary>
    public bool WaitFor(string text, TimeSpan timeout)
    {
        var clock = Stopwatch.StartNew();
        while (!Logged(text))
        {
            // Looks once more before giving up, so a line that came in just after the loop's check
            // still counts. An exited process ends the wait early.
            if (clock.Elapsed > timeout || _process.HasExited && !Logged(text)) return Logged(text);
            Thread.Sleep(20);
        }
        return true;
    }

    /// <summary>Waits until <paramref name="text"/> comes in the output after the first <paramref name="after"/>.</summary>
    public bool WaitForAfter(string after, string text, TimeSpan timeout)
    {
        bool Seen()
        {
            string output = Output;
            int start = output.IndexOf(after, StringComparison.Ordinal);
            // Searching starts behind the first occurrence of the marker, so an earlier copy of
            // the text does not count. In "ready, paused, ready" with the marker "paused", only
            // the second "ready" matches.
            return start >= 0 && output.IndexOf(text, start + after.Length, StringComparison.Ordinal) >= 0;
        }
        var clock = Stopwatch.StartNew();
        while (!Seen())
        {
            if (clock.Elapsed > timeout || _process.HasExited) return Seen();
            Thread.Sleep(20);
        }
        return true;
    }

    public void Kill()
    {
        // The whole tree goes, because the dotnet host may have started children of its own.
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public bool WaitForExit(TimeSpan timeout)
    {
        if (!_process.WaitForExit(timeout)) return false;
        // The overload with a timeout can return before the redirected output is fully read; this
        // one waits for the end of both streams, so Output is complete afterwards.
        _process.WaitForExit();
        return true;
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }

    private void Add(string? line)
    {
        // A null line marks the end of a stream and is not output.
        if (line is null) return;
        lock (_lines) _lines.Add(line);
    }
}

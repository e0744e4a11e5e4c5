/*
 * Tests how Debug writes to the log file and the console and how it folds repeated messages into
 * counts. The constructor redirects both console streams into string writers and opens a log file
 * in a temporary folder; each test then logs and compares the output. Debug and Console are
 * static, so Dispose has to put their earlier state back. Game time, advanced by stepping the
 * host, decides when a held count is written.
 */
using Engine.Hosting;

namespace Engine.Tests.Core;

public sealed class DebugLogTests : IDisposable
{
    private readonly HeadlessHost _host = new(0.1f, capDelta: false);
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velquar-log-" + Guid.NewGuid().ToString("N"));
    private readonly StringWriter _out = new();
    private readonly StringWriter _err = new();
    /// <summary>
    /// Field initialisers run before the constructor body, so these three hold the state from
    /// before the redirection.
    /// </summary>
    private readonly TextWriter _stdout = Console.Out;
    private readonly TextWriter _stderr = Console.Error;
    private readonly LogType _level = Debug.ConsoleLevel;

    public DebugLogTests()
    {
        Console.SetOut(_out);
        Console.SetError(_err);
        Debug.ConsoleEnabled = true;
        Debug.SetLogFile(LogPath);
    }

    private string LogPath => Path.Combine(_dir, "velquar.log");

    public void Dispose()
    {
        // Closing comes first: it writes any counts still held and releases the file, which must
        // be closed before its folder can be deleted on Windows.
        Debug.SetLogFile(null);
        Console.SetOut(_stdout);
        Console.SetError(_stderr);
        Debug.ConsoleLevel = _level;
        _host.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    /// <summary>
    /// Cuts the 13-character prefix in front of the level, which would differ between runs.
    /// </summary>
    private string[] FileLines() => File.ReadAllLines(LogPath).Select(l => l[13..]).ToArray();

    [Fact]
    public void A_flood_of_one_warning_is_written_once_then_as_a_count_while_listeners_hear_every_line()
    {
        int heard = 0;
        void Hear(LogEntry e) => heard += e.Message == "NetService.Dispatch: bad frame" ? 1 : 0;
        Debug.MessageLogged += Hear;
        try
        {
            for (int i = 0; i < 100_000; i++) Debug.LogWarning("NetService.Dispatch: bad frame");
            Debug.LogError("something else");
            Debug.LogWarning("NetService.Dispatch: bad frame");
            // Eleven frames of 0.1 s pass 1.1 s of game time, enough for the held count to be
            // written and the next identical warning to appear in full again.
            _host.StepFrames(11);
            Debug.LogWarning("NetService.Dispatch: bad frame");
        }
        finally
        {
            Debug.MessageLogged -= Hear;
        }

        // Listeners get 100000 + 1 + 1 calls, since folding affects just the written output.
        Assert.Equal(100_002, heard);
        // Before the frames the warning came 100001 times; the first was written, which leaves
        // 100000 to count. The different error in between does not restart the count.
        string[] expected =
        [
            "WARN  NetService.Dispatch: bad frame",
            "ERROR something else",
            "WARN  NetService.Dispatch: bad frame (repeated 100000 times)",
            "WARN  NetService.Dispatch: bad frame",
        ];
        Assert.Equal(expected, FileLines());
        Assert.Equal(expected, _err.ToString().Split(Environment.NewLine, StringSplitOptions.RemoveEmptyEntries).Select(l => l[13..]));
    }

    [Fact]
    public void Counts_still_held_are_written_when_the_log_file_closes()
    {
        for (int i = 0; i < 3; i++) Debug.LogError("lost the peer");
        for (int i = 0; i < 2; i++) Debug.LogWarning("no pit view");

        Debug.SetLogFile(null);

        string[] lines = FileLines();
        Assert.Equal(["ERROR lost the peer", "WARN  no pit view"], lines[..2]);
        // The first of each message was written at once, leaving 2 and 1 to count. The lines are
        // sorted because the order of counts at closing is not part of the check.
        Assert.Equal(["ERROR lost the peer (repeated 2 times)", "WARN  no pit view (repeated 1 time)"], lines[2..].Order(StringComparer.Ordinal));
    }

    /// <summary>
    /// The second value tells whether an information line reaches the console at that level; the
    /// file contents are the same in both cases.
    /// </summary>
    [Theory]
    [InlineData(LogType.Warning, false)]
    [InlineData(LogType.Log, true)]
    public void The_console_shows_warnings_and_errors_unless_verbose_and_the_file_keeps_every_line(LogType level, bool infoOnConsole)
    {
        Debug.ConsoleLevel = level;

        Debug.Log("Race finished: orange won");
        Debug.LogWarning("The simulated track fell behind the frame");
        Debug.LogError("Default language not present in dictionary");

        Assert.Equal(
            ["INFO  Race finished: orange won", "WARN  The simulated track fell behind the frame", "ERROR Default language not present in dictionary"],
            FileLines());
        // Information goes to standard output, warnings and errors to standard error.
        Assert.Equal(infoOnConsole, _out.ToString().Contains("Race finished: orange won", StringComparison.Ordinal));
        Assert.Contains("The simulated track fell behind the frame", _err.ToString());
        Assert.Contains("Default language not present in dictionary", _err.ToString());
    }
}

using Engine;

namespace Velquar.Testing;

/// <summary>Collects the engine's log lines while alive, with the console quiet.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    /// <summary>A snapshot of the lines so far (worker threads may log too).</summary>
    public IReadOnlyList<LogEntry> Entries
    {
        get
        {
            lock (_entries) return _entries.ToArray();
        }
    }

    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    public IEnumerable<string> Messages(LogType type) => Entries.Where(e => e.Type == type).Select(e => e.Message);

    private void OnLog(LogEntry entry)
    {
        lock (_entries) _entries.Add(entry);
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = _console;
    }
}

/*
 * Subscribes to Debug.MessageLogged on construction and keeps the console switched off until
 * Dispose, which unsubscribes and puts back the console setting it found.
 */
using Engine;

namespace Engine.Tests.Core;

/// <summary>Collects engine log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly bool _console;

    public LogCapture()
    {
        _console = Debug.ConsoleEnabled;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    public List<LogEntry> Entries { get; } = new();

    /// <summary>
    /// Filtered lazily, so each enumeration reflects what Entries holds by then.
    /// </summary>
    public IEnumerable<string> Errors => Entries.Where(e => e.Type is LogType.Error or LogType.Exception).Select(e => e.Message);

    private void OnLog(LogEntry entry)
    {
        lock (Entries) Entries.Add(entry);
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = _console;
    }
}

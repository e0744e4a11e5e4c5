/*
 * Hooks the engine's static log event from construction to Dispose, with console output off
 * meanwhile.
 */
using Engine;

namespace Velquar.Tests.Services;

/// <summary>Collects the engine's log lines while alive.</summary>
internal sealed class LogCapture : IDisposable
{
    private readonly List<LogEntry> _entries = new();

    public LogCapture()
    {
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += _entries.Add;
    }

    public IReadOnlyList<LogEntry> Entries => _entries;

    public IEnumerable<string> Messages(LogType type) => _entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose()
    {
        // This new delegate equals the one subscribed, having the same target and method, so the
        // removal works.
        Debug.MessageLogged -= _entries.Add;
        Debug.ConsoleEnabled = true;
    }
}

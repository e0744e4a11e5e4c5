namespace Engine;

/// <summary>
/// Holds back a log line that repeats one already written less than <see cref="WindowSeconds"/> before, and counts
/// it; once the window has passed, the count is written as one line. Time is the engine's unscaled clock, so a
/// headless run holds back the same lines every time. Not thread-safe: the log calls it under its lock.
/// </summary>
internal sealed class RepeatedLines
{
    public const double WindowSeconds = 1;

    /// <summary>Distinct lines tracked at once; a flood of distinct lines beyond it is written as it comes.</summary>
    public const int MaxTracked = 10_000;

    private readonly Dictionary<(LogType Type, string Message, string? Stack), (double Shown, int Held)> _lines = new();
    private double _lastSweep = double.NegativeInfinity;

    /// <summary>
    /// Whether to write a line now. Counts of lines held back whose window has passed are added to
    /// <paramref name="due"/>, to be written before it.
    /// </summary>
    public bool Admit(LogType type, string message, string? stack, double now, List<(LogType Type, string Message, int Count)> due)
    {
        Expire(now, due);
        var key = (type, message, stack);
        if (_lines.TryGetValue(key, out var seen))
        {
            if (now >= seen.Shown && now - seen.Shown < WindowSeconds)
            {
                _lines[key] = (seen.Shown, seen.Held + 1);
                return false;
            }
            if (seen.Held > 0) due.Add((type, message, seen.Held));
            _lines[key] = (now, 0);
            return true;
        }
        if (_lines.Count < MaxTracked) _lines[key] = (now, 0);
        return true;
    }

    /// <summary>Adds the counts whose window has passed to <paramref name="due"/> and forgets those lines; cheap when called often.</summary>
    public void Expire(double now, List<(LogType Type, string Message, int Count)> due)
    {
        // A clock that went back (a new engine run) ends every window.
        if (now - _lastSweep >= WindowSeconds || now < _lastSweep) Sweep(now, due);
    }

    /// <summary>Every count still held, whatever its window; the lines are forgotten.</summary>
    public void Drain(List<(LogType Type, string Message, int Count)> due)
    {
        foreach (var ((type, message, _), (_, held)) in _lines)
        {
            if (held > 0) due.Add((type, message, held));
        }
        _lines.Clear();
    }

    private void Sweep(double now, List<(LogType Type, string Message, int Count)> due)
    {
        _lastSweep = now;
        List<(LogType, string, string?)>? ended = null;
        foreach (var (key, (shown, held)) in _lines)
        {
            if (now >= shown && now - shown < WindowSeconds) continue;
            if (held > 0) due.Add((key.Type, key.Message, held));
            (ended ??= []).Add(key);
        }
        if (ended is null) return;
        foreach (var key in ended) _lines.Remove(key);
    }
}

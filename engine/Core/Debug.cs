using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// The engine log. Lines go to the console (stderr for warnings and errors) from <see cref="ConsoleLevel"/> up, every
/// line to an optional log file, and every line to every subscriber of <see cref="MessageLogged"/>. A line that
/// repeats within a second is held back from the console and the file and written once the second has passed as
/// "... (repeated N times)", so a flood of one message cannot bury the rest. Safe to call from any thread.
/// </summary>
public static class Debug
{
    private static readonly object Gate = new();
    private static readonly RepeatedLines Repeats = new();
    private static readonly List<(LogType Type, string Message, int Count)> Due = new();
    private static volatile StreamWriter? _file;

    /// <summary>Raised for every line, on the thread that logged it.</summary>
    public static event Action<LogEntry>? MessageLogged;

    /// <summary>When false, nothing is written to the console (tests keep it quiet); listeners still hear every line.</summary>
    public static bool ConsoleEnabled { get; set; } = true;

    /// <summary>The lowest level written to the console: warnings and errors unless the game runs verbose. The file takes every level.</summary>
    public static LogType ConsoleLevel { get; set; } = LogType.Warning;

    /// <summary>
    /// Whether a line of <paramref name="type"/> reaches anyone: the console, the log file or a listener. A caller
    /// that logs often asks first, so that it builds no text nobody reads.
    /// </summary>
    public static bool IsEnabled(LogType type) => MessageLogged is not null || Written(type);

    public static void Log(object? message) => Write(LogType.Log, Text(message), null);

    public static void LogWarning(object? message) => Write(LogType.Warning, Text(message), null);

    public static void LogError(object? message) => Write(LogType.Error, Text(message), null);

    public static void LogException(Exception exception)
    {
        ArgumentNullException.ThrowIfNull(exception);
        Write(LogType.Exception, exception.GetType().FullName + ": " + exception.Message, exception.ToString());
    }

    /// <summary>Also writes every line to <paramref name="path"/>, appending. Pass null to stop.</summary>
    public static void SetLogFile(string? path)
    {
        lock (Gate)
        {
            Repeats.Drain(Due);
            WriteDue(DateTime.Now);
            _file?.Dispose();
            _file = null;
            if (path is null) return;
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            _file = new StreamWriter(new FileStream(path, FileMode.Append, FileAccess.Write, FileShare.ReadWrite), new UTF8Encoding(false))
            {
                AutoFlush = true,
            };
        }
    }

    private static string Text(object? message) => message switch
    {
        null => "Null",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        _ => message.ToString() ?? string.Empty,
    };

    /// <summary>Writes the counts of lines held back whose second has passed (once a frame).</summary>
    internal static void WriteHeldCounts()
    {
        lock (Gate)
        {
            if (!ConsoleEnabled && _file is null) return;
            Repeats.Expire(Time.UnscaledTimeAsDouble, Due);
            WriteDue(DateTime.Now);
        }
    }

    private static void Write(LogType type, string message, string? stack)
    {
        var entry = new LogEntry(type, message, stack, DateTime.Now);
        if (Written(type))
        {
            lock (Gate)
            {
                bool now = Repeats.Admit(type, message, stack, Time.UnscaledTimeAsDouble, Due);
                WriteDue(entry.Time);
                if (now) WriteLine(entry);
            }
        }
        var listeners = MessageLogged;
        if (listeners is null) return;
        foreach (Action<LogEntry> listener in listeners.GetInvocationList())
        {
            try
            {
                listener(entry);
            }
            catch (Exception e)
            {
                // A broken listener must not take the log down; report it on the console only.
                Console.Error.WriteLine("[log listener failed] " + e);
            }
        }
    }

    /// <summary>Whether a line of <paramref name="type"/> goes to the log file or the console.</summary>
    private static bool Written(LogType type) => _file is not null || (ConsoleEnabled && type >= ConsoleLevel);

    private static void WriteDue(DateTime time)
    {
        foreach (var (type, message, count) in Due)
        {
            WriteLine(new LogEntry(type, message + (count == 1 ? " (repeated 1 time)" : " (repeated " + count + " times)"), null, time));
        }
        Due.Clear();
    }

    private static void WriteLine(LogEntry entry)
    {
        string line = Format(entry);
        if (ConsoleEnabled && entry.Type >= ConsoleLevel)
        {
            var writer = entry.Type == LogType.Log ? Console.Out : Console.Error;
            writer.WriteLine(line);
        }
        _file?.WriteLine(line);
    }

    private static string Format(LogEntry entry)
    {
        string level = entry.Type switch
        {
            LogType.Warning => "WARN ",
            LogType.Error => "ERROR",
            LogType.Exception => "EXCEP",
            _ => "INFO ",
        };
        string head = entry.Time.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture) + " " + level + " " + entry.Message;
        return entry.StackTrace is null ? head : head + Environment.NewLine + entry.StackTrace;
    }
}

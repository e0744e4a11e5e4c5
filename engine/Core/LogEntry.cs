namespace Engine;

/// <summary>One line of the engine log, as handed to listeners.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string? StackTrace, DateTime Time);

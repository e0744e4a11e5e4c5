using System.Globalization;

namespace VORN;

/// <summary>The library's logger; any thread. Lines go to the engine log as "HH:mm:ss.fff - message".</summary>
public static class Log
{
    private static volatile bool _enabled = true;

    public static void Print(object? message)
    {
        if (!_enabled) return;
        string time = DateTime.Now.ToString("HH:mm:ss.fff", CultureInfo.InvariantCulture);
        Engine.Debug.Log(time + " - " + Convert.ToString(message, CultureInfo.InvariantCulture));
    }

    public static void PrintException(Exception exception)
    {
        if (_enabled) Engine.Debug.LogException(exception);
    }

    /// <summary>Switches this log and the plug-in's debug log.</summary>
    public static void Enable(bool enabled)
    {
        _enabled = enabled;
        PluginAccess.EnableVORNDebugLog(enabled);
    }

    public static bool IsEnabled() => _enabled;
}

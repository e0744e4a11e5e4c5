/*
 * Checks the plug-in's log wrapper by listening to the engine's static message event and comparing
 * the entries that arrive. The event, the log switch and the plug-in hooks are shared by the whole
 * process, so each test subscribes in the constructor and puts things back in Dispose.
 */
using System.Globalization;
using Engine;
using VORN;

namespace Velquar.Tests.Ble;

public sealed class LogTests : IDisposable
{
    /// <summary>
    /// A regular expression, not literal text: a time with three decimals and a dash, anchored at
    /// the start of the message.
    /// </summary>
    private const string TimePrefix = @"^\d\d:\d\d:\d\d\.\d\d\d - ";
    private readonly List<LogEntry> _lines = new();

    public LogTests()
    {
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += _lines.Add;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= _lines.Add;
        // A test that fails halfway could leave logging switched off for the tests after it.
        Log.Enable(true);
        PluginAccess.Reset();
    }

    [Theory]
    [InlineData("FileFinder: empty path", "FileFinder: empty path")]
    [InlineData(null, "")]
    [InlineData(1.5f, "1.5")]
    public void Print_writes_the_local_time_then_the_message(object? message, string text)
    {
        var culture = CultureInfo.CurrentCulture;
        // German writes 1.5 as "1,5", so the 1.5f case passes only if the message is formatted
        // without regard to the current culture.
        CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
        try
        {
            Log.Print(message);
        }
        finally
        {
            CultureInfo.CurrentCulture = culture;
        }

        var line = Assert.Single(_lines);
        Assert.Equal(LogType.Log, line.Type);
        // Escape makes the dot in "1.5" match a real dot; unescaped it would accept "1,5" too.
        Assert.Matches(TimePrefix + System.Text.RegularExpressions.Regex.Escape(text) + "$", line.Message);
    }

    [Fact]
    public void A_disabled_log_writes_nothing_and_the_switch_reaches_the_plugin()
    {
        var switched = new List<bool>();
        // Takes the place of the native switch and keeps each value in order.
        PluginAccess.EnableVORNDebugLog = switched.Add;

        Log.Enable(false);
        Log.Print("hidden");
        Log.PrintException(new InvalidOperationException("hidden"));
        Assert.False(Log.IsEnabled());
        Assert.Empty(_lines);

        Log.Enable(true);
        Log.PrintException(new InvalidOperationException("shown"));
        Assert.Equal(LogType.Exception, Assert.Single(_lines).Type);
        Assert.Equal(new[] { false, true }, switched);
    }
}

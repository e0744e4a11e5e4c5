/*
 * Keeps one entry per function name in a static dictionary that all callers share. Starting makes
 * or finds the entry and runs its stopwatch; stopping adds the measured time to the sum and counts
 * the run. Displaying only reads the entry, and RESET forgets every name, so each must be started
 * again before it can be stopped or displayed.
 */
using System.Globalization;
using Engine;

namespace Kovarin;

/// <summary>Profiling by name: time a function's runs between start and stop, and log their average.</summary>
public static partial class FunctionTimer
{
    private static readonly Dictionary<string, TimedFunction> functionTimes = new();

    /// <summary>Where the stopwatches read the time; the system's clock unless a test sets another.</summary>
    internal static TimeProvider Clock { get; set; } = TimeProvider.System;

    public static void START_FUNCTION_TIMER(string functionName)
    {
        if (!functionTimes.TryGetValue(functionName, out var timed))
        {
            // The entry keeps the Clock of this moment; setting another later reaches only entries
            // made afterwards.
            timed = new TimedFunction(Clock);
            functionTimes[functionName] = timed;
        }
        // Changes nothing on a stopwatch already running, as a new entry's is from its
        // constructor.
        timed.SWatch.Start();
    }

    public static void STOP_FUNCTION_TIMER(string functionName)
    {
        if (!functionTimes.TryGetValue(functionName, out var timed))
        {
            Debug.LogError("FunctionTimer::StopFunctionTimer() -- Cannot stop timing [" + functionName + "], did you forget to start it?");
            return;
        }
        timed.SWatch.Stop();
        timed.TimeSum += timed.SWatch.ElapsedMilliseconds;
        timed.Count++;
        // Without this, the next run's reading would include this run's time again.
        timed.SWatch.Reset();
    }

    public static void DISPLAY_FUNCTION_TIMER_AVERAGE(string functionName)
    {
        if (!functionTimes.TryGetValue(functionName, out var timed))
        {
            Debug.LogError("FunctionTimer::DisplayFunctionTimeAvg() -- Unknown function Name! [" + functionName + "]");
            return;
        }
        // A sum of 30 ms over 4 runs gives 7.5.
        double average = timed.TimeSum / timed.Count;
        double total = average * timed.Count;
        Debug.Log("[" + Format(total) + "] " + functionName + "() - Average Time = " + Format(average) + "ms Over " + timed.Count + " iterations.");
    }

    public static void RESET() => functionTimes.Clear();

    private static string Format(double value) => string.Format(CultureInfo.InvariantCulture, "{0:0.##}", value);
}

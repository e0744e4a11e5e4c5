namespace Kovarin;

public static partial class FunctionTimer
{
    /// <summary>One function's measurements: the milliseconds summed, the runs finished, and the running stopwatch.</summary>
    public sealed class TimedFunction
    {
        public double TimeSum;
        public uint Count;
        public readonly Stopwatch SWatch;

        internal TimedFunction(TimeProvider clock)
        {
            SWatch = new Stopwatch(clock);
            SWatch.Start();
        }
    }
}

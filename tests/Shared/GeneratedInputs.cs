using System.Diagnostics;
using CsCheck;

namespace Velquar.Testing;

/// <summary>
/// Runs a property over generated inputs, as many as <see cref="Count"/> says, and holds every case to the same
/// guard: no exception escapes, no case runs longer than <see cref="CaseTimeLimit"/>, and no case allocates more than
/// the given budget.
/// </summary>
/// <remarks>
/// The count is <see cref="DefaultCount"/> unless the environment variable <see cref="CountVariable"/> gives another,
/// e.g. <c>VELQUAR_GENERATED_INPUTS=100000 dotnet test Velquar.slnx -c Release --filter Category=GeneratedInputs</c>.
/// Mark each such test with <c>[Trait(GeneratedInputs.Category, GeneratedInputs.Trait)]</c> so that filter finds it.
/// A failure prints the seed; <c>CsCheck_Seed=&lt;seed&gt;</c> replays it.
/// With one thread (the default) every case runs on the calling thread, so main-thread engine state can be used.
/// </remarks>
internal static class GeneratedInputs
{
    public const string Category = "Category";
    public const string Trait = "GeneratedInputs";
    public const string CountVariable = "VELQUAR_GENERATED_INPUTS";
    public const long DefaultCount = 3_000;

    /// <summary>The budget of one case unless the test gives its own.</summary>
    public const long DefaultAllocationLimit = 64L << 20;

    public static readonly TimeSpan CaseTimeLimit = TimeSpan.FromSeconds(1);

    /// <summary>A case still running after this long is stuck: a thread cannot be stopped, so the process ends, naming the input.</summary>
    public static readonly TimeSpan StuckLimit = TimeSpan.FromSeconds(60);

    public static long Count { get; } = ReadCount();

    public static void Check<T>(Gen<T> gen, Action<T> property, long allocationLimit = DefaultAllocationLimit, int threads = 1,
        Func<T, string>? print = null)
    {
        using var watchdog = new Watchdog();
        gen.Sample(input =>
        {
            // A slow case is tried once more before it counts, so a pause of the machine alone does not fail the run.
            if (!RunOnce(input, property, allocationLimit, watchdog, print, out var first)
                && !RunOnce(input, property, allocationLimit, watchdog, print, out var second))
            {
                throw new TimeoutException($"one case took {first.TotalMilliseconds:F0} ms, then {second.TotalMilliseconds:F0} ms (limit {CaseTimeLimit.TotalMilliseconds:F0} ms)");
            }
        }, iter: Count, threads: threads, print: print);
    }

    private static bool RunOnce<T>(T input, Action<T> property, long allocationLimit, Watchdog watchdog, Func<T, string>? print, out TimeSpan elapsed)
    {
        long allocated = GC.GetAllocatedBytesForCurrentThread();
        long start = Stopwatch.GetTimestamp();
        int slot = watchdog.Enter(() => print?.Invoke(input) ?? input?.ToString() ?? "null");
        try
        {
            property(input);
        }
        finally
        {
            watchdog.Leave(slot);
        }
        elapsed = Stopwatch.GetElapsedTime(start);
        allocated = GC.GetAllocatedBytesForCurrentThread() - allocated;
        if (allocated > allocationLimit)
        {
            throw new InvalidOperationException($"one case allocated {allocated:N0} bytes (limit {allocationLimit:N0})");
        }
        return elapsed <= CaseTimeLimit;
    }

    private static long ReadCount()
    {
        string? text = Environment.GetEnvironmentVariable(CountVariable);
        if (string.IsNullOrWhiteSpace(text)) return DefaultCount;
        if (long.TryParse(text, out long count) && count > 0) return count;
        throw new InvalidOperationException($"{CountVariable} must be a positive whole number, not '{text}'.");
    }

    /// <summary>Watches the cases in flight, one slot per sampling thread.</summary>
    private sealed class Watchdog : IDisposable
    {
        private readonly object _lock = new();
        private readonly Dictionary<int, (long Start, Func<string> Describe)> _running = new();
        private readonly Timer _timer;
        private int _next;

        public Watchdog()
        {
            _timer = new Timer(_ => Inspect(), null, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(1));
        }

        public int Enter(Func<string> describe)
        {
            lock (_lock)
            {
                int slot = _next++;
                _running[slot] = (Stopwatch.GetTimestamp(), describe);
                return slot;
            }
        }

        public void Leave(int slot)
        {
            lock (_lock) _running.Remove(slot);
        }

        private void Inspect()
        {
            lock (_lock)
            {
                foreach (var (start, describe) in _running.Values)
                {
                    if (Stopwatch.GetElapsedTime(start) < StuckLimit) continue;
                    string input;
                    try
                    {
                        input = describe();
                    }
                    catch (Exception e)
                    {
                        input = "(could not be printed: " + e.Message + ")";
                    }
                    if (input.Length > 2000) input = input[..2000] + "...";
                    Environment.FailFast($"A generated-input case has run for over {StuckLimit.TotalSeconds:F0} s; input: {input}");
                }
            }
        }

        public void Dispose() => _timer.Dispose();
    }
}

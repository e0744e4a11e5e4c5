using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Filters;

namespace Velquar.Benchmarks;

/// <summary>Raylib crashes rather than fails without a display, so a windowed benchmark's methods are left out then.</summary>
public sealed class DisplayOnlyConfig : ManualConfig
{
    private static readonly HashSet<string> Told = new();

    public DisplayOnlyConfig() => AddFilter(new SimpleFilter(benchmark =>
    {
        if (!string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))
            || !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY")))
        {
            return true;
        }
        string name = benchmark.Descriptor.Type.Name;
        lock (Told)
        {
            if (Told.Add(name)) Console.WriteLine(name + ": no DISPLAY, so they are skipped; run under xvfb-run to include them.");
        }
        return false;
    }));
}

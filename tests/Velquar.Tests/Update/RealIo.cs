using Engine.Hosting;

namespace Velquar.Tests.Update;

/// <summary>Steps frames while real network I/O finishes in the background, bounded in wall time.</summary>
internal static class RealIo
{
    public static bool StepUntil(HeadlessHost host, Func<bool> condition, double wallSeconds = 20)
    {
        var deadline = DateTime.UtcNow.AddSeconds(wallSeconds);
        while (!condition())
        {
            if (DateTime.UtcNow > deadline) return false;
            host.Step();
            // Hands the CPU to the I/O threads; the game clock stays the host's fixed frame clock.
            Thread.Sleep(1);
        }
        return true;
    }
}

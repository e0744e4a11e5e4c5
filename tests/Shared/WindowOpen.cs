using Engine.Hosting;

namespace Velquar.Testing;

/// <summary>
/// Opens a test's window, once or twice more when the virtual display refused it (it turns a client away that
/// comes right after another one left).
/// </summary>
internal static class WindowOpen
{
    public static void Open(WindowedHost host)
    {
        for (int attempt = 0; ; attempt++)
        {
            try
            {
                host.Open();
                return;
            }
            catch (DisplayUnavailableException) when (attempt < 2 && !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            {
                Thread.Sleep(TimeSpan.FromSeconds(2));
            }
        }
    }
}

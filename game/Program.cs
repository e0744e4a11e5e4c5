using Engine;
using Engine.Hosting;

namespace Kovarin;

public static class Program
{
    public static int Main(string[] args)
    {
        int frames = 300;
        for (int i = 0; i < args.Length; i++)
        {
            if (args[i] == "--frames" && i + 1 < args.Length) frames = int.Parse(args[++i], System.Globalization.CultureInfo.InvariantCulture);
        }
        using var host = new HeadlessHost();
        host.StepFrames(frames);
        Debug.Log($"Ran {frames} frames.");
        return 0;
    }
}

/*
 * Parses the arguments, then builds the server and runs it until shutdown, returning 2 for bad
 * arguments and 0 after a normal stop.
 */
namespace ReleaseServer;

public static class Program
{
    public static async Task<int> Main(string[] args)
    {
        ReleaseServerOptions options;
        try
        {
            options = ReleaseServerOptions.Parse(args);
        }
        catch (ArgumentException e)
        {
            Console.Error.WriteLine(e.Message);
            Console.Error.WriteLine(ReleaseServerOptions.Usage);
            return 2;
        }
        await using var app = ReleaseServerHost.Build(options);
        await app.StartAsync();
        // Read after StartAsync, since port 0 becomes a real port only on binding.
        foreach (string address in ReleaseServerHost.Addresses(app)) Console.WriteLine("Serving releases from " + options.Folder + " at " + address);
        await app.WaitForShutdownAsync();
        return 0;
    }
}

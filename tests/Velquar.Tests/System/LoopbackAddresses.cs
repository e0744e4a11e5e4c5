namespace Velquar.Tests.SystemTests;

/// <summary>
/// Loopback addresses of a block of 127.0.0.0/8 drawn afresh for each test, so that test runs going on side by
/// side on one machine (each binding the LAN ports 4000 and 4001) never hear each other's games.
/// </summary>
internal static class LoopbackAddresses
{
    /// <summary><paramref name="count"/> addresses 127.A.B.2, 127.A.B.3, ... with A and B drawn at random.</summary>
    public static string[] Fresh(int count)
    {
        int a = Random.Shared.Next(16, 255), b = Random.Shared.Next(1, 255);
        return Enumerable.Range(2, count).Select(host => $"127.{a}.{b}.{host}").ToArray();
    }
}

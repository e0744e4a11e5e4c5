using System.Buffers.Binary;
using System.Net;
using System.Text;
using Kovarin;
using Kovarin.Net;
using LiteNetLib;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// Headless games in separate processes on loopback addresses recover from a peer that never answers: one killed
/// while the connection was being made, or one forged discovery datagram naming an address where nothing
/// listens. Each then pairs with a fresh peer. Real time throughout: the other side is another process.
/// </summary>
public class PairingRecoveryTests
{
    private const string Peers = "127.0.0.2,127.0.0.3,127.0.0.4";
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(40);

    [Fact]
    public void AGameLuredByAForgedDiscoveryDatagramSearchesAgainAndPairsWithAFreshPeer()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        using var first = Start(a.Path, "127.0.0.2");
        // Nothing listens on 127.0.0.9: the datagram names an address where nothing answers.
        // Sent until the game takes the bait, as its discovery port opens a moment after start-up; the game's
        // transport frames datagrams with LiteNetLib, so the forger speaks it too.
        var forger = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, UnconnectedMessagesEnabled = true };
        Assert.True(forger.Start(IPAddress.Parse("127.0.0.9"), IPAddress.IPv6Any, 0));
        try
        {
            byte[] datagram = ForgedDiscovery(int.MaxValue);
            for (int i = 0; i < 400 && !first.Logged("Attempting to connect as client"); i++)
            {
                forger.SendUnconnectedMessage(datagram, new IPEndPoint(IPAddress.Parse("127.0.0.2"), Config.NetBroadcastPort));
                Thread.Sleep(50);
            }
        }
        finally
        {
            forger.Stop(false);
        }
        Assert.True(first.Logged("Attempting to connect as client"), first.Output);

        Assert.True(first.WaitFor("; searching again", Step), first.Output);
        using var fresh = Start(b.Path, "127.0.0.3");
        AssertPaired(first, fresh);
    }

    [Fact]
    public void AGameWhosePeerIsKilledWhileConnectingPairsWithAFreshPeer()
    {
        using var a = new TempFolder();
        using var k = new TempFolder();
        using var b = new TempFolder();
        using var survivor = Start(a.Path, "127.0.0.2");
        using var victim = Start(k.Path, "127.0.0.4");
        // The smaller id of the two connects; kill the other side the moment the attempt starts.
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!survivor.Logged("Attempting to connect as client") && !victim.Logged("Attempting to connect as client") && clock.Elapsed < Step)
        {
            Thread.Sleep(5);
        }
        victim.Kill();
        Assert.True(clock.Elapsed < Step, survivor.Output);

        using var fresh = Start(b.Path, "127.0.0.3");
        AssertPaired(survivor, fresh);
    }

    private static void AssertPaired(LiveGame one, LiveGame other)
    {
        Assert.True(one.WaitFor("NetService: connected as", Step), one.Output + "\n---\n" + other.Output);
        Assert.True(other.WaitFor("NetService: connected as", Step), one.Output + "\n---\n" + other.Output);
        Assert.True(one.Logged("connected as host") != other.Logged("connected as host"), one.Output + "\n---\n" + other.Output);
    }

    private static LiveGame Start(string dataDir, string bind) =>
        new("--headless", "--frames", "6000", "--pair", "--data-dir", dataDir, "--bind", bind, "--peers", Peers);

    /// <summary>A discovery datagram as the transport frames it: "VQLD", key, version and subversion, then the payload.</summary>
    private static byte[] ForgedDiscovery(int id)
    {
        byte[] payload = Encoding.UTF8.GetBytes(new DiscoveryMessage("FORGED", id).Serialize());
        var datagram = new byte[16 + payload.Length];
        BinaryPrimitives.WriteUInt32LittleEndian(datagram, 0x444C5156);
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(4), Config.DefaultNetBroadcastKey);
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(8), Config.NetBroadcastVersion);
        BinaryPrimitives.WriteInt32LittleEndian(datagram.AsSpan(12), Config.NetBroadcastSubversion);
        payload.CopyTo(datagram, 16);
        return datagram;
    }
}

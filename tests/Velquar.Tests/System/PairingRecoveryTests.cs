using System.Buffers.Binary;
using System.Net;
using System.Text;
using Kovarin;
using Kovarin.Net;
using LiteNetLib;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.SystemTests;

/// <summary>
/// Headless games in separate processes, on loopback addresses of a block drawn for each test, recover from a peer that never answers: one killed
/// while the connection was being made, or one forged discovery datagram naming an address where nothing
/// listens. Each then pairs with a fresh peer. Real time throughout: the other side is another process.
/// </summary>
public class PairingRecoveryTests
{
    private static readonly TimeSpan Step = TimeSpan.FromSeconds(40);

    [Fact]
    public void AGameLuredByAForgedDiscoveryDatagramSearchesAgainAndPairsWithAFreshPeer()
    {
        using var a = new TempFolder();
        using var b = new TempFolder();
        string[] at = LoopbackAddresses.Fresh(4);
        using var first = Start(a.Path, at[0], at);
        // Nothing listens on the fourth address: the datagram names an address where nothing answers.
        // Sent until the game takes the bait, as its discovery port opens a moment after start-up; the game's
        // transport frames datagrams with LiteNetLib, so the forger speaks it too.
        var forger = new NetManager(new EventBasedNetListener()) { IPv6Enabled = false, UnconnectedMessagesEnabled = true };
        Assert.True(forger.Start(IPAddress.Parse(at[3]), IPAddress.IPv6Any, 0));
        try
        {
            byte[] datagram = ForgedDiscovery(int.MaxValue);
            for (int i = 0; i < 400 && !first.Logged("Attempting to connect as client"); i++)
            {
                forger.SendUnconnectedMessage(datagram, new IPEndPoint(IPAddress.Parse(at[0]), Config.NetBroadcastPort));
                Thread.Sleep(50);
            }
        }
        finally
        {
            forger.Stop(false);
        }
        Assert.True(first.Logged("Attempting to connect as client"), first.Output);

        Assert.True(first.WaitFor("; searching again", Step), first.Output);
        using var fresh = Start(b.Path, at[1], at);
        AssertPaired(first, fresh);
    }

    [Fact]
    public void AGameWhosePeerIsKilledWhileConnectingPairsWithAFreshPeer()
    {
        // On a loaded machine the connection can complete before the kill lands; such a round tests a loss after
        // pairing, not during it, so it is played again on fresh addresses.
        for (int round = 1; ; round++)
        {
            using var a = new TempFolder();
            using var k = new TempFolder();
            using var b = new TempFolder();
            string[] at = LoopbackAddresses.Fresh(3);
            using var survivor = Start(a.Path, at[0], at);
            using (var victim = Start(k.Path, at[2], at))
            {
                // The smaller id of the two connects; kill the other side the moment the attempt starts.
                var clock = System.Diagnostics.Stopwatch.StartNew();
                while (!survivor.Logged("Attempting to connect as client") && !victim.Logged("Attempting to connect as client") && clock.Elapsed < Step)
                {
                    Thread.Sleep(5);
                }
                victim.Kill();
                Assert.True(clock.Elapsed < Step, survivor.Output);
            }
            if (survivor.Logged("NetService: connected as"))
            {
                Assert.True(round < 10, "the connection completed before the kill in every round\n" + survivor.Output);
                continue;
            }

            using var fresh = Start(b.Path, at[1], at);
            AssertPaired(survivor, fresh);
            return;
        }
    }

    private static void AssertPaired(LiveGame one, LiveGame other)
    {
        Assert.True(one.WaitFor("NetService: connected as", Step), one.Output + "\n---\n" + other.Output);
        Assert.True(other.WaitFor("NetService: connected as", Step), one.Output + "\n---\n" + other.Output);
        Assert.True(one.Logged("connected as host") != other.Logged("connected as host"), one.Output + "\n---\n" + other.Output);
    }

    private static LiveGame Start(string dataDir, string bind, string[] peers) =>
        new("--headless", "--frames", "6000", "--pair", "--verbose", "--data-dir", dataDir, "--bind", bind, "--peers", string.Join(",", peers[..3]));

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

using Engine;

namespace Velquar.Tests.Tracklink;

/// <summary>
/// The track's steady stream of status packets through the real BLE stack (plug-in thread, main-thread queue,
/// connection service, track service, the command packet's queries) makes no garbage on the main thread, nor on
/// the plug-in's thread once the main thread hands each packet's array back.
/// Allocation is a property of the code, not a timing: the same frames allocate the same bytes on any machine.
/// </summary>
public sealed class StatusPacketAllocationTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StatusPacketFramesAllocateNothingOnEitherThreadOnceConnected(bool hiddenDebugOverlay)
    {
        using var rig = new VORNServiceRig();
        // The overlay lives in every main scene; hidden, it must not cost the packets anything.
        if (hiddenDebugOverlay) new GameObject("DebugService").AddComponent<Kovarin.Service.DebugService>();
        rig.Connect();
        int packets = 0;
        rig.Service.AddListener_ReceivedData(_ => packets++);
        // Past the connection's own work (firmware query, forced resends), and with every path run once.
        rig.RunFor(10f);
        rig.Listening = false;
        int before = packets;
        var costly = new List<(int Frame, long Bytes)>(200);
        var costlyOnPluginThread = new List<(int Frame, long Bytes)>(200);
        long pluginThread = rig.Central.CallbackThreadAllocatedBytes;
        for (int frame = 0; frame < 200; frame++)
        {
            long start = GC.GetAllocatedBytesForCurrentThread();
            rig.Step();
            long bytes = GC.GetAllocatedBytesForCurrentThread() - start;
            if (bytes != 0) costly.Add((frame, bytes));
            long pluginThreadNow = rig.Central.CallbackThreadAllocatedBytes;
            if (pluginThreadNow != pluginThread) costlyOnPluginThread.Add((frame, pluginThreadNow - pluginThread));
            pluginThread = pluginThreadNow;
        }
        rig.Listening = true;
        Assert.True(packets - before >= 100, $"only {packets - before} status packets arrived in 200 frames");
        Assert.Empty(costly);
        Assert.Empty(costlyOnPluginThread);
    }
}

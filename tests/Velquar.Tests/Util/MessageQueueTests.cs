/*
 * Lets four threads fill one MessageQueue while the test thread keeps draining it, then checks
 * that nothing was lost, doubled or reordered per producer. Reading Messages takes out what is
 * waiting, so the batches add up to the whole.
 */
using Kovarin.Utils;

namespace Velquar.Tests.Util;

public class MessageQueueTests
{
    [Fact]
    public void ProducersOnOtherThreadsHandOverEverythingInOrder()
    {
        var queue = new MessageQueue<(int Producer, int Seq)>();
        Assert.Empty(queue.Messages);

        const int producers = 4, perProducer = 5000;
        var threads = Enumerable.Range(0, producers).Select(p => new Thread(() =>
        {
            for (int i = 0; i < perProducer; i++) queue.Enqueue((p, i));
        })).ToList();
        threads.ForEach(t => t.Start());

        var received = new List<(int Producer, int Seq)>();
        while (threads.Any(t => t.IsAlive)) received.AddRange(queue.Messages);
        threads.ForEach(t => t.Join());
        // A last read after the joins picks up what was queued between the final read in the loop
        // and the threads' end.
        received.AddRange(queue.Messages);

        Assert.Equal(producers * perProducer, received.Count);
        for (int p = 0; p < producers; p++)
        {
            // Order is checked within one producer; how the producers interleave is left to the
            // scheduler.
            Assert.Equal(Enumerable.Range(0, perProducer), received.Where(m => m.Producer == p).Select(m => m.Seq));
        }
        Assert.Empty(queue.Messages);
    }
}

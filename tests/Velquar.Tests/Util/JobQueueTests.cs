/*
 * Checks the order and timing of JobQueue, which runs plain actions and coroutines one after
 * another and then a completion. Log entries carry the frame number, so a test sees both sequence
 * and delay. Coroutines run on a CoroutineService, so each test creates one and steps a frame
 * before using the queue.
 */
using System.Collections;
using Engine;
using Engine.Hosting;
using Kovarin.Service;
using Kovarin.Utils;

namespace Velquar.Tests.Util;

public class JobQueueTests
{
    private static IEnumerator ThreeFrames(List<string> log, string name)
    {
        // Runs as soon as the coroutine is started; the three yields then put the end three frames
        // later.
        log.Add(name + " start " + Time.FrameCount);
        for (int i = 0; i < 3; i++) yield return null;
        log.Add(name + " end " + Time.FrameCount);
    }

    [Fact]
    public void JobsRunInOrderEachRoutineToItsEndThenTheCompletion()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        host.Step();
        var log = new List<string>();
        var queue = new JobQueue();
        queue.AddJob(ThreeFrames(log, "routine"));
        queue.AddJob(() =>
        {
            log.Add("action " + Time.FrameCount);
            // A job added by a running job still belongs to the same run and comes before the
            // completion.
            queue.AddJob(() => log.Add("added " + Time.FrameCount));
        });

        queue.RunJobs(() => log.Add("done " + Time.FrameCount));
        host.StepFrames(2);
        Assert.Equal(new[] { "routine start 1" }, log);
        host.StepFrames(2);
        // The routine starts in frame 1 and ends in frame 4. What follows runs in that same frame,
        // so moving on to the next job costs no extra frame.
        Assert.Equal(new[] { "routine start 1", "routine end 4", "action 4", "added 4", "done 4" }, log);

        // The list was emptied: a second run has nothing left to do but complete.
        log.Clear();
        queue.RunJobs(() => log.Add("done again"));
        Assert.Equal(new[] { "done again" }, log);
    }

    [Fact]
    public void RoutineCompletionIsStartedWithoutBeingWaitedFor()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        host.Step();
        var log = new List<string>();
        var queue = new JobQueue();
        queue.AddJob(() => log.Add("action"));

        var outer = Service<CoroutineService>.I!.StartCoroutine(queue.Co_RunJobsWithIEnumeratorCallback(ThreeFrames(log, "completion")));
        // The queue's own coroutine is finished although the completion has logged just its start;
        // that one goes on by itself and ends in frame 4.
        Assert.True(outer!.IsDone);
        Assert.Equal(new[] { "action", "completion start 1" }, log);
        host.StepFrames(3);
        Assert.Equal("completion end 4", log[^1]);
    }
}

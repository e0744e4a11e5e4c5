/*
 * Drives MainQueue, which carries actions from any thread to the main thread, inside a headless
 * engine host. Tests post actions or start timers, advance the host by frames or by seconds, then
 * look at what ran. The thread that steps the host is the main thread here, so nothing runs
 * between steps and the results can be read without waiting.
 */
using Engine;
using Engine.Hosting;
using VORN;

namespace Velquar.Tests.Ble;

public sealed class MainQueueTests : IDisposable
{
    /// <summary>
    /// Field initialisers run before the constructor body, so the host already exists when
    /// MainQueue.Create makes its object.
    /// </summary>
    private readonly HeadlessHost _host = new(0.1f, capDelta: false);
    private readonly List<LogEntry> _exceptions = new();
    private readonly MainQueue _queue;

    public MainQueueTests()
    {
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
        _queue = MainQueue.Create(true);
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        _host.Dispose();
    }

    /// <summary>
    /// Keeps exceptions only, so ordinary log lines cannot disturb the check for a single failure.
    /// </summary>
    private void OnLog(LogEntry e)
    {
        if (e.Type == LogType.Exception) _exceptions.Add(e);
    }

    [Fact]
    public void Posts_from_three_threads_run_on_the_main_thread_in_append_order()
    {
        var gate = new object();
        var appended = new List<int>();
        var ran = new List<int>();
        var threads = new List<int>();
        int mainThread = Environment.CurrentManagedThreadId;
        // Holds the three threads until all are ready, so that their posts really compete.
        using var start = new Barrier(3);
        var posters = Enumerable.Range(0, 3).Select(t => new Thread(() =>
        {
            start.SignalAndWait();
            for (int i = 0; i < 200; i++)
            {
                // Unique per post: thread 2 uses 2000 to 2199, clear of thread 1's 1000 to 1199.
                int id = t * 1000 + i;
                // The test's own lock makes the append order observable.
                lock (gate)
                {
                    appended.Add(id);
                    _queue.Execute(() =>
                    {
                        // Needs no lock, because the actions run one after another inside Step.
                        ran.Add(id);
                        threads.Add(Environment.CurrentManagedThreadId);
                    });
                }
            }
        })).ToList();
        posters.ForEach(p => p.Start());
        posters.ForEach(p => p.Join());

        // All 600 posts are in, yet none has run: Execute queues the action and leaves the running
        // to the next frame.
        Assert.Empty(ran);
        _host.Step();

        Assert.Equal(appended, ran);
        Assert.All(threads, id => Assert.Equal(mainThread, id));
    }

    [Fact]
    public void An_action_posted_by_an_action_runs_in_the_same_drain_after_those_waiting()
    {
        var ran = new List<string>();
        _queue.Execute(() =>
        {
            ran.Add("a");
            // Posted while "a" runs, when "b" is already waiting, so it goes behind "b" but still
            // runs in the same step.
            _queue.Execute(() => ran.Add("c"));
        });
        // A null action is accepted and does not break the drain for those behind it.
        _queue.Execute(null);
        _queue.Execute(() => ran.Add("b"));

        _host.Step();

        Assert.Equal(new[] { "a", "b", "c" }, ran);
    }

    [Fact]
    public void A_throwing_action_ends_the_drain_and_the_rest_run_next_frame()
    {
        var ran = new List<string>();
        _queue.Execute(() => ran.Add("a"));
        _queue.Execute(() => throw new InvalidOperationException("boom"));
        _queue.Execute(() => ran.Add("b"));
        _queue.Execute(() => ran.Add("c"));

        // The throwing action leaves the queue along with "a"; if it stayed at the head, the next
        // step would fail again and "b" would not run.
        _host.Step();
        Assert.Equal(new[] { "a" }, ran);
        Assert.Contains("boom", Assert.Single(_exceptions).Message);

        _queue.Execute(() => ran.Add("d"));
        _host.Step();
        Assert.Equal(new[] { "a", "b", "c", "d" }, ran);
    }

    [Fact]
    public void Config_drops_the_waiting_actions_only()
    {
        var ran = new List<string>();
        _queue.Execute(() => ran.Add("dropped"));
        // Empties the queue but leaves it usable, as the next post shows.
        _queue.Config();
        _queue.Execute(() => ran.Add("kept"));

        _host.Step();

        Assert.Equal(new[] { "kept" }, ran);
    }

    [Fact]
    public void A_cancellable_timer_waits_its_time_restarts_under_its_key_and_stops()
    {
        int fired = 0;
        // The delay is in milliseconds while RunFor takes seconds: nothing has fired at 2.4 s, and
        // by 2.7 s the 2500 ms have passed.
        _queue.StartCancellableTimer(2500, "once", () => fired++);
        _host.RunFor(2.4f);
        Assert.Equal(0, fired);
        _host.RunFor(0.3f);
        Assert.Equal(1, fired);

        int restarted = 0;
        _queue.StartCancellableTimer(2500, "again", () => restarted++);
        _host.RunFor(1f);
        // Restarting at 1 s moves the due time from 2.5 s to 3.5 s. The count is still 0 at 3.4 s
        // and just 1 at 6.4 s, so the first timer was replaced and not joined by a second.
        _queue.StartCancellableTimer(2500, "again", () => restarted++);
        _host.RunFor(2.4f);
        Assert.Equal(0, restarted);
        _host.RunFor(3f);
        Assert.Equal(1, restarted);

        int stopped = 0;
        _queue.StartCancellableTimer(2500, "stop", () => stopped++);
        _host.RunFor(1f);
        _queue.StopCancellableTimer("stop");
        // Stopping an unknown key must do nothing and not throw.
        _queue.StopCancellableTimer("never started");
        _host.RunFor(5f);
        Assert.Equal(0, stopped);
    }

    [Fact]
    public void Shared_makes_a_new_queue_after_its_object_is_gone_but_only_on_the_main_thread()
    {
        Assert.Same(_queue, MainQueue.Shared);
        Assert.Equal(MainQueue.ObjectName, _queue.GameObject.Name);

        EngineObject.DestroyImmediate(_queue.GameObject);
        // Starts out non-null, so the null seen later must have come from the worker's read of
        // Shared.
        MainQueue? fromWorker = _queue;
        var worker = new Thread(() => fromWorker = MainQueue.Shared);
        worker.Start();
        worker.Join();
        Assert.Null(fromWorker);

        var fresh = MainQueue.Shared;
        Assert.True(fresh.Alive());
        Assert.NotSame(_queue, fresh);

        // After this pair Shared gives null even on the main thread. The closing Create(true) puts
        // a queue back into the static state, which outlives this test.
        MainQueue.Create(false);
        MainQueue.Destroy();
        Assert.Null(MainQueue.Shared);
        MainQueue.Create(true);
    }
}

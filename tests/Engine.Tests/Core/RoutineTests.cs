/*
 * Exercises coroutines, Invoke and frame time on a HeadlessHost, where each Step advances one
 * frame of the length given to the constructor. The iterators at the bottom are the routines under
 * test, and each writes to a list or calls back when it gets past a yield. Steps logs before each
 * yield, so the number of lines equals the number of times it has run, counting the run inside
 * StartCoroutine. Time.TimeScale is static and is set only after the host has been made.
 */
using System.Collections;
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class RoutineTests
{
    private static Recorder NewOwner(string name = "Owner") => new GameObject(name).AddComponent<Recorder>();

    [Fact]
    public void FirstStepRunsInsideTheStartingCall()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = NewOwner();
        // The routine runs up to its first yield within this call, so step 0 is present before any
        // frame. A null yield then resumes it once per frame.
        owner.StartCoroutine(Steps(log, null));
        Assert.Equal(new[] { "step 0" }, log);
        host.Step();
        Assert.Equal(new[] { "step 0", "step 1" }, log);
        host.Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void ScaledWaitResumesOnGameTimeAndStopsWithTimeScaleZero()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var log = new List<string>();
        var owner = NewOwner();
        owner.StartCoroutine(Steps(log, new WaitForSeconds(0.5f)));
        // At 0.1 s a frame, four frames reach 0.4 s, short of the 0.5 s wait; the fifth resumes
        // the routine, which starts a second wait.
        host.StepFrames(4);
        Assert.Single(log);
        host.Step();
        Assert.Equal(2, log.Count);

        Time.TimeScale = 0f;
        // Twenty frames at scale zero add no game time, so the second wait still needs its full
        // five frames afterwards.
        host.StepFrames(20);
        Assert.Equal(2, log.Count);
        Time.TimeScale = 1f;
        host.StepFrames(5);
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void YieldSourceStandsForItsWait()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var log = new List<string>();
        NewOwner().StartCoroutine(Steps(log, new HalfSecond()));
        host.Step();
        Assert.Single(log);
        // The converted wait is 0.5 s, so at 0.25 s a frame the first step is too early and the
        // second is on time.
        host.Step();
        Assert.Equal(2, log.Count);
    }

    private sealed class HalfSecond : IYieldSource
    {
        public YieldInstruction ToYieldInstruction() => new WaitForSeconds(0.5f);
    }

    [Fact]
    public void RealtimeWaitIgnoresTheTimeScale()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var log = new List<string>();
        Time.TimeScale = 0f;
        NewOwner().StartCoroutine(Steps(log, new WaitForSecondsRealtime(0.3f)));
        // Three frames of 0.1 s make up the 0.3 s wait even though game time stands still.
        host.StepFrames(3);
        Assert.Equal(2, log.Count);
    }

    [Fact]
    public void EndOfFrameComesAfterLateUpdate()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = new GameObject("O").AddComponent<Recorder>(r => r.Log = log);
        host.Step();
        // Clears the lines of the first frame, so the list holds just one frame's order.
        log.Clear();
        owner.StartCoroutine(EndOfFrame(log));
        host.Step();
        Assert.Equal(new[] { ".Update", ".LateUpdate", "end of frame" }, log);
    }

    [Fact]
    public void WaitUntilTestsOncePerFrame()
    {
        using var host = new HeadlessHost();
        int tests = 0;
        bool open = false;
        bool done = false;
        NewOwner().StartCoroutine(Until(() => { tests++; return open; }, () => done = true));
        host.StepFrames(3);
        // The condition is not tested inside StartCoroutine; otherwise three frames would give
        // four tests.
        Assert.Equal(3, tests);
        Assert.False(done);
        open = true;
        host.Step();
        Assert.True(done);
    }

    [Fact]
    public void NestedRoutineRunsAtOnceAndTheParentGoesOnWhenItEnds()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        NewOwner().StartCoroutine(Parent(log));
        // Yielding an IEnumerator starts it as a child in the same call, so its first line is
        // there before any frame.
        Assert.Equal(new[] { "parent start", "child 0" }, log);
        // One step both finishes the child and resumes the parent; no extra frame passes between
        // the two.
        host.Step();
        Assert.Equal(new[] { "parent start", "child 0", "child 1", "parent end" }, log);
    }

    [Fact]
    public void WaitingOnAnotherObjectsRoutine()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // With a count of 3 the routine logs step 0 now and steps 1 and 2 in the next two frames,
        // and can only run off its end in the third. The waiter is therefore still held after two
        // frames and released by the fourth.
        var other = NewOwner("Other").StartCoroutine(Steps(log, null, count: 3))!;
        bool done = false;
        NewOwner().StartCoroutine(WaitFor(other, () => done = true));
        host.StepFrames(2);
        Assert.False(done);
        host.StepFrames(2);
        Assert.True(other.IsDone);
        Assert.True(done);
    }

    [Fact]
    public void StepThatThrowsEndsOnlyItsRoutine()
    {
        using var host = new HeadlessHost();
        using var capture = new LogCapture();
        var log = new List<string>();
        var owner = NewOwner();
        // Throwing yields once first, so the exception comes out during a host step and not inside
        // StartCoroutine.
        var bad = owner.StartCoroutine(Throwing())!;
        owner.StartCoroutine(Steps(log, null));
        host.StepFrames(2);
        Assert.True(bad.IsDone);
        // Step 0 at the start plus one line for each of two frames: the neighbouring routine on
        // the same owner is untouched by the failure.
        Assert.Equal(3, log.Count);
        Assert.Single(capture.Entries, e => e.Type == LogType.Exception);
    }

    [Fact]
    public void StoppingAndDestroyingEndRoutines()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var owner = NewOwner();
        var handle = owner.StartCoroutine(Steps(log, null));
        // Stopped before any frame, the first routine leaves only its step 0.
        owner.StopCoroutine(handle);
        host.Step();
        Assert.Single(log);

        var second = owner.StartCoroutine(Steps(log, null))!;
        // Destroy takes effect during the next step, not at once: the routine still logs its step
        // 1 there and is done by the end of it. The total is one line from the first routine and
        // two from the second, and the last step adds nothing.
        EngineObject.Destroy(owner.GameObject);
        host.Step();
        Assert.True(second.IsDone);
        host.Step();
        Assert.Equal(3, log.Count);
    }

    [Fact]
    public void StartOnAnInactiveObjectIsRefusedWithAnError()
    {
        using var host = new HeadlessHost();
        using var capture = new LogCapture();
        var owner = NewOwner();
        owner.GameObject.SetActive(false);
        // A refused start returns null instead of a handle, with exactly one error logged.
        Assert.Null(owner.StartCoroutine(Steps(new List<string>(), null)));
        Assert.Single(capture.Errors);
    }

    [Fact]
    public void InvokeOnceRepeatingAndCancel()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var target = new GameObject("T").AddComponent<Counter>();
        // Tick is due once at 0.5 s. Tock is due at 0.25 s and every 0.5 s after that, so at 0.75
        // s and 1.25 s. Two frames reach 0.5 s, giving one of each; six reach 1.5 s, giving three
        // Tocks.
        target.Invoke(nameof(Counter.Tick), 0.5f);
        target.InvokeRepeating(nameof(Counter.Tock), 0.25f, 0.5f);
        host.StepFrames(2);
        Assert.Equal(1, target.Ticks);
        Assert.Equal(1, target.Tocks);
        host.StepFrames(4);
        Assert.Equal(1, target.Ticks);
        Assert.Equal(3, target.Tocks);
        Assert.True(target.IsInvoking(nameof(Counter.Tock)));
        target.CancelInvoke(nameof(Counter.Tock));
        // These frames pass the Tock due at 1.75 s, which would raise the count had it not been
        // cancelled.
        host.StepFrames(4);
        Assert.Equal(3, target.Tocks);
        Assert.False(target.IsInvoking(nameof(Counter.Tock)));
    }

    [Fact]
    public void InvokeOfAMissingMethodLogsAnError()
    {
        using var host = new HeadlessHost();
        using var capture = new LogCapture();
        // The method is given by name, so a wrong one shows up only at run time; the error is
        // logged without a frame having to run.
        new GameObject("T").AddComponent<Counter>().Invoke("Nope", 0f);
        Assert.Contains(capture.Errors, m => m.Contains("Nope", StringComparison.Ordinal));
    }

    /// <summary>
    /// The cap of a third of a second is applied before the scale: a 2 s frame counts as 1/3 s,
    /// while 0.2 s at half scale stays 0.2 s unscaled and becomes 0.1 s scaled.
    /// </summary>
    [Theory]
    [InlineData(0.1f, 1f, 0.1f, 0.1f)]
    [InlineData(2f, 1f, 1f / 3f, 1f / 3f)]
    [InlineData(0.2f, 0.5f, 0.2f, 0.1f)]
    public void FrameTimeIsCappedAndScaled(float frame, float scale, float unscaled, float scaled)
    {
        using var host = new HeadlessHost(frame);
        Time.TimeScale = scale;
        host.Step();
        Assert.Equal(unscaled, Time.UnscaledDeltaTime, 5);
        Assert.Equal(scaled, Time.DeltaTime, 5);
        Assert.Equal(1, Time.FrameCount);
    }

    [Fact]
    public void TheCapCanBeSwitchedOff()
    {
        // Without the cap the 2 s frames pass through whole, so two of them add up to 4 s.
        using var host = new HeadlessHost(2f, capDelta: false);
        host.StepFrames(2);
        Assert.Equal(2f, Time.DeltaTime);
        Assert.Equal(4f, Time.TimeSinceStart);
    }

    /// <summary>
    /// Yields the same wait object on each round, and null means the next frame. The default count
    /// makes it endless for a test's purposes.
    /// </summary>
    private static IEnumerator Steps(List<string> log, object? wait, int count = int.MaxValue)
    {
        for (int i = 0; i < count; i++)
        {
            log.Add("step " + i);
            yield return wait;
        }
    }

    private static IEnumerator EndOfFrame(List<string> log)
    {
        yield return new WaitForEndOfFrame();
        log.Add("end of frame");
    }

    private static IEnumerator Until(Func<bool> condition, Action done)
    {
        yield return new WaitUntil(condition);
        done();
    }

    private static IEnumerator Parent(List<string> log)
    {
        log.Add("parent start");
        yield return Child(log);
        log.Add("parent end");
    }

    private static IEnumerator Child(List<string> log)
    {
        log.Add("child 0");
        yield return null;
        log.Add("child 1");
    }

    private static IEnumerator WaitFor(Coroutine other, Action done)
    {
        yield return other;
        done();
    }

    private static IEnumerator Throwing()
    {
        yield return null;
        throw new InvalidOperationException("routine failed");
    }

    /// <summary>
    /// Target for Invoke and InvokeRepeating, which reach the methods by name.
    /// </summary>
    private sealed class Counter : Behaviour
    {
        public int Ticks;
        public int Tocks;

        public void Tick() => Ticks++;

        public void Tock() => Tocks++;
    }
}

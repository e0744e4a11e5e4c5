/*
 * Checks CoroutineService's ways of running steps over frames: action sequences, sequences of
 * waits, keyed and conditional sequences, and an animated value. Steps builds a sequence from a
 * short token string, and a letter step writes its name and frame number into a list, so A0 B2
 * means A in frame 0 and B in frame 2. Each test makes its own host and service, starts its
 * sequences, steps the host and checks what ran. Frames last 0.25 s except in the steady animation
 * test, so a wait of 0.5 s is two frames.
 */
using System.Globalization;
using Engine;
using Engine.Hosting;
using Kovarin.Service;

namespace Velquar.Tests.Services;

public class CoroutineServiceTests
{
    /// <summary>
    /// Refusal goes by key: while a sequence under this one is running, another under key 7 is
    /// still accepted.
    /// </summary>
    private const int BluetoothPopupKey = 1330798981;

    private static CoroutineService MakeService() => new GameObject("CoroutineService").AddComponent<CoroutineService>();

    /// <summary>
    /// Builds steps from tokens: a letter records the frame it ran in, "_" is an empty step,
    /// "wN" a WaitFor(N) step and "tN" an engine wait of N seconds turned into a step.
    /// </summary>
    private static Action?[] Steps(string tokens, List<string> ran) => tokens.Split(' ').Select(token => token[0] switch
    {
        '_' => null,
        'w' => (Action)new WaitFor(Seconds(token)),
        't' => new WaitForSeconds(Seconds(token)).ToAction(),
        _ => (Action?)(() => ran.Add(token + Time.FrameCount)),
    }).ToArray();

    /// <summary>
    /// Skips the leading letter and parses with the invariant culture, so "w0.5" gives 0.5 whatever
    /// the machine's decimal sign.
    /// </summary>
    private static float Seconds(string token) => float.Parse(token[1..], CultureInfo.InvariantCulture);

    /// <summary>
    /// Steps run on in the same frame until an empty step or a wait. "A B _ _ C" gives A0 B0, then
    /// one frame for each empty step and C2; "A w0.5 B C" waits two frames and runs B and C
    /// together in frame 2. The row with w1 alone shows that a trailing wait still keeps the
    /// routine alive for four frames.
    /// </summary>
    [Theory]
    [InlineData("A _ B", "A0", "A0 B1", 1)]
    [InlineData("A w0.5 B C", "A0", "A0 B2 C2", 2)]
    [InlineData("w1", "", "", 4)]
    [InlineData("A t0.5 B t0.5 C", "A0", "A0 B2 C4", 4)]
    [InlineData("A B _ _ C", "A0 B0", "A0 B0 C2", 2)]
    public void ActionSequenceRunsEachStepInItsFrame(string tokens, string ranInsideStart, string ranInAll, int endFrame)
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        var ran = new List<string>();

        var routine = service.StartCoroutine(CoroutineService.Co_RunActionSequence(Steps(tokens, ran)))!;
        Assert.Equal(ranInsideStart, string.Join(' ', ran));

        host.StepFrames(endFrame - 1);
        Assert.False(routine.IsDone);
        host.Step();
        Assert.True(routine.IsDone);
        Assert.Equal(ranInAll, string.Join(' ', ran));
    }

    [Fact]
    public void RunActionSequenceStartsOnTheServiceAndRunsTheFirstStepInsideTheCall()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        var ran = new List<string>();

        service.RunActionSequence(Steps("A w0.5 B", ran));
        Assert.Equal(["A0"], ran);
        host.StepFrames(2);
        Assert.Equal(["A0", "B2"], ran);
    }

    [Fact]
    public void WaitSequenceSuspendsOnTheReturnedWaitOrOneFrame()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        var ran = new List<string>();
        CoroutineService.YieldAction Mark(string name, YieldInstruction? wait) => () =>
        {
            ran.Add(name + Time.FrameCount);
            return wait;
        };

        // A's wait takes two frames, so B runs in frame 2. B returns null, which costs one frame,
        // and the null entry costs another, which puts C in frame 4.
        service.RunActionSequence(Mark("A", new WaitFor(0.5f)), Mark("B", null), null, Mark("C", null));
        host.StepFrames(6);

        Assert.Equal(["A0", "B2", "C4"], ran);
    }

    [Fact]
    public void KeyedSequenceIsRefusedWhileRunningAndAcceptedAfterItsLastStep()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        int firstDone = 0, refusedDone = 0;

        // The wait of 2 s lasts eight frames, so after four the key is still taken, and the
        // refused step is dropped, not queued.
        Assert.True(service.RunUniqueActionSequence(BluetoothPopupKey, new WaitFor(2), () => firstDone++));
        host.StepFrames(4);
        Assert.False(service.RunUniqueActionSequence(BluetoothPopupKey, () => refusedDone++));
        Assert.True(service.RunUniqueActionSequence(7, () => { }));
        host.StepFrames(4);

        Assert.Equal(1, firstDone);
        Assert.Equal(0, refusedDone);
        Assert.True(service.RunUniqueActionSequence(BluetoothPopupKey, () => { }));
        // Without waits the sequence ends inside the call, so the key is free at once.
        Assert.True(service.RunUniqueActionSequence(BluetoothPopupKey, () => { }));
    }

    [Fact]
    public void KeyedSequenceStoppedBeforeItsLastStepFreesItsKey()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        service.RunUniqueActionSequence(BluetoothPopupKey, new WaitFor(2), () => { });

        // Deactivating the object stops the coroutine before its last step, and the key must be
        // released all the same.
        service.GameObject.SetActive(false);
        service.GameObject.SetActive(true);

        Assert.True(service.RunUniqueActionSequence(BluetoothPopupKey, () => { }));
    }

    [Fact]
    public void AnimateValueAtASteadyFrameTimeEndsWithOneAndOnFinishedInTheNextFrame()
    {
        using var host = new HeadlessHost(0.3f, capDelta: false);
        var service = MakeService();
        host.Step();
        var updates = new List<(long Frame, float T)>();
        long finishedFrame = -1;
        int finishedCalls = 0;

        // The first value, 0.3, is reported in frame 1, the frame of this call. The values then go
        // 0.6, 0.9 and 1.2, so they can pass one before the last update gives exactly 1 and the
        // finish callback runs, both in frame 5.
        service.AnimateValue(t => updates.Add((Time.FrameCount, t)), () => { finishedFrame = Time.FrameCount; finishedCalls++; }, 1f);
        host.StepFrames(3);
        Assert.Equal(0, finishedCalls);
        host.StepFrames(3);

        Assert.Equal([1L, 2, 3, 4, 5], updates.Select(u => u.Frame));
        float[] expected = [0.3f, 0.6f, 0.9f, 1.2f, 1f];
        for (int i = 0; i < expected.Length; i++) Assert.Equal(expected[i], updates[i].T, 1e-5f);
        Assert.Equal(1f, updates[^1].T);
        Assert.Equal(1, finishedCalls);
        Assert.Equal(5L, finishedFrame);
    }

    [Fact]
    public void ConditionalSequenceRunsNothingBeforeItsConditionHolds()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        bool open = false;
        var ran = new List<string>();

        service.RunCustomYieldSequence(() => open, Steps("A B", ran));
        host.StepFrames(20);
        Assert.Empty(ran);

        // Opening after frame 20 lets A run in 21. B follows in 22 because each step here takes a
        // frame of its own, unlike in an action sequence.
        open = true;
        host.StepFrames(2);
        Assert.Equal(["A21", "B22"], ran);
    }

    [Fact]
    public void WaitForInAConditionalSequenceDelaysTheNextActionSequenceInstead()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        var ran = new List<string>();

        // The w1 step uses up frame 1 without holding the sequence, so A runs in frame 2. Its wait
        // stays pending until the next action sequence takes it up after its first step: X runs at
        // once in frame 2 and Y four frames later.
        service.RunCustomYieldSequence(() => true, Steps("w1 A", ran));
        host.StepFrames(2);
        Assert.Equal(["A2"], ran);

        service.RunActionSequence(Steps("X Y", ran));
        host.StepFrames(4);
        Assert.Equal(["A2", "X2", "Y6"], ran);
    }

    [Fact]
    public void FailingStepEndsOnlyItsOwnSequence()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        using var log = new LogCapture();
        var service = MakeService();
        var ran = new List<string>();

        // The null moves the throwing step to the frame after the start, so it fails while the
        // host is stepping. The step after it is lost, and the other sequence still reaches D in
        // frame 2.
        service.RunActionSequence(() => ran.Add("A"), null, () => throw new InvalidOperationException("step failed"), () => ran.Add("B"));
        service.RunActionSequence(Steps("C _ _ D", ran));
        host.StepFrames(3);

        Assert.Equal(["A", "C0", "D2"], ran);
        Assert.Single(log.Messages(LogType.Exception));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void DeactivatingOrDestroyingTheServiceObjectStopsItsSequences(bool destroy)
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        var service = MakeService();
        var ran = new List<string>();
        int updates = 0;
        service.RunActionSequence(Steps("A w1 B", ran));
        service.AnimateValue(_ => updates++, () => ran.Add("finished"), 1f);
        host.Step();

        if (destroy) EngineObject.Destroy(service.GameObject);
        else service.GameObject.SetActive(false);
        // Eight frames are 2 s, twice the wait and the animation, so a sequence that survived
        // would have added to the list.
        host.StepFrames(8);

        Assert.Equal(["A0"], ran);
        Assert.InRange(updates, 1, 3);
    }
}

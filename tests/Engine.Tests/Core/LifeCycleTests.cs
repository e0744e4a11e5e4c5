/*
 * Pins down the order in which the engine calls behaviours, from creation through frames to
 * destruction and quitting, and what scene loads and searches do to objects. Most tests create
 * objects under a HeadlessHost, let Recorder components append their callbacks to a shared list,
 * step frames and compare that list. An entry is the label, a dot and the callback name, so an
 * unlabelled recorder writes ".Awake". Lists are often cleared between steps to isolate one frame.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class LifeCycleTests
{
    [Fact]
    public void SceneLoadAwakensInCreationOrderAndStartsAfterEveryCreation()
    {
        var log = new List<string>();
        // The factory runs when the scene is loaded, not here.
        SceneManager.Register("LifeCycle", () =>
        {
            var a = new GameObject("A");
            a.AddComponent<Recorder>(r => { r.Log = log; r.Label = "X"; });
            a.AddComponent<Recorder>(r => { r.Log = log; r.Label = "Y"; });
            var b = new GameObject("B", a.Transform);
            b.AddComponent<Recorder>(r => { r.Log = log; r.Label = "Z"; });
        });
        using var host = new HeadlessHost();
        host.LoadScene("LifeCycle");
        // Each component gets Awake and OnEnable as a pair before the next one is created; Start
        // waits for the first frame.
        Assert.Equal(new[] { "X.Awake", "X.OnEnable", "Y.Awake", "Y.OnEnable", "Z.Awake", "Z.OnEnable" }, log);

        log.Clear();
        host.Step();
        // A frame runs in phases: every Start, then every Update, then every LateUpdate, in
        // creation order within each.
        Assert.Equal(new[] { "X.Start", "Y.Start", "Z.Start", "X.Update", "Y.Update", "Z.Update", "X.LateUpdate", "Y.LateUpdate", "Z.LateUpdate" }, log);
    }

    [Fact]
    public void InactiveObjectAwakensOnFirstActivation()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("Sleeper");
        // The object is switched off before the component is added; otherwise adding it would run
        // Awake at once.
        go.SetActive(false);
        var r = go.AddComponent<Recorder>(x => x.Log = log);
        host.Step();
        Assert.Empty(log);

        go.SetActive(true);
        // Activation runs Awake and OnEnable immediately, without waiting for a frame.
        Assert.Equal(new[] { ".Awake", ".OnEnable" }, log);
        host.Step();
        Assert.Contains(".Start", log);
        go.SetActive(false);
        Assert.Equal(".OnDisable", log[^1]);
        Assert.False(r.IsActiveAndEnabled);
    }

    [Fact]
    public void ParentDeactivationDisablesChildrenAndStopsTheirRoutines()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var parent = new GameObject("P");
        var child = new GameObject("C", parent.Transform);
        var r = child.AddComponent<Recorder>(x => x.Log = log);
        int steps = 0;
        r.StartCoroutine(Forever(() => steps++));
        host.Step();
        // Takes the count reached so far as the baseline, so the test does not depend on whether
        // the routine already ran when it was started.
        int before = steps;

        parent.SetActive(false);
        host.StepFrames(3);
        Assert.Equal(before, steps);
        Assert.Contains(".OnDisable", log);
        // ActiveInHierarchy takes the parents into account, while ActiveSelf is the child's own
        // flag and keeps its value.
        Assert.False(child.ActiveInHierarchy);
        Assert.True(child.ActiveSelf);

        parent.SetActive(true);
        Assert.Equal(".OnEnable", log[^1]);
    }

    [Fact]
    public void DestructionIsDeferredToTheEndOfTheFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("Doomed");
        var child = new GameObject("Child", go.Transform);
        // The child's component is added first, so C updates before R. The teardown below runs the
        // other way round, parent before child.
        child.AddComponent<Recorder>(x => { x.Log = log; x.Label = "C"; });
        var r = go.AddComponent<Recorder>(x => { x.Log = log; x.Label = "R"; });
        host.Step();
        log.Clear();

        r.OnUpdate = () => EngineObject.Destroy(go);
        host.Step();
        Assert.True(go.IsDestroyed);
        Assert.True(child.IsDestroyed);
        Assert.Equal("Doomed", go.Name);
        // Destroy is called in R.Update, yet both components still get LateUpdate. Teardown then
        // makes two passes: OnDisable for the whole tree, followed by OnDestroy.
        Assert.Equal(new[] { "C.Update", "R.Update", "C.LateUpdate", "R.LateUpdate", "R.OnDisable", "C.OnDisable", "R.OnDestroy", "C.OnDestroy" }, log);
        Assert.Null(GameObject.Find("Doomed"));

        log.Clear();
        host.Step();
        Assert.Empty(log);
    }

    [Fact]
    public void ObjectMarkedForDestructionIsStillAliveUntilTheFrameEnds()
    {
        using var host = new HeadlessHost();
        var go = new GameObject("Soon");
        EngineObject.Destroy(go);
        // Until the frame ends the object counts as alive and shows its state through
        // IsDestroyPending alone.
        Assert.True(go.Alive());
        Assert.True(go.IsDestroyPending);
        host.Step();
        Assert.False(go.Alive());
    }

    [Fact]
    public void DelayedDestructionWaitsForGameTime()
    {
        using var host = new HeadlessHost(0.25f);
        var go = new GameObject("Later");
        // Three frames of 0.25 s reach 0.75 s, short of the delay; the fourth reaches exactly 1 s,
        // as 0.25 has no rounding error in binary.
        EngineObject.Destroy(go, 1f);
        host.StepFrames(3);
        Assert.True(go.Alive());
        host.Step();
        Assert.False(go.Alive());
    }

    [Fact]
    public void DestroyingOneComponentKeepsTheObject()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var go = new GameObject("Keeper");
        var r = go.AddComponent<Recorder>(x => x.Log = log);
        // Destroying a component, not its object, leaves the object alive and merely empties its
        // slot.
        EngineObject.Destroy(r);
        host.Step();
        Assert.True(r.IsDestroyed);
        Assert.True(go.Alive());
        Assert.Null(go.GetComponent<Recorder>());
        Assert.Contains(".OnDestroy", log);
    }

    [Fact]
    public void AnExceptionInOneCallbackDoesNotStopTheOthers()
    {
        using var host = new HeadlessHost();
        using var capture = new LogCapture();
        var log = new List<string>();
        // The failing component is created first, so its exception comes before Good's turn in the
        // same phase.
        var bad = new GameObject("Bad").AddComponent<Recorder>(x => { x.Log = log; x.Label = "Bad"; });
        new GameObject("Good").AddComponent<Recorder>(x => { x.Log = log; x.Label = "Good"; });
        bad.OnUpdate = () => throw new InvalidOperationException("boom");
        host.StepFrames(2);
        Assert.Equal(2, log.Count(l => l == "Good.Update"));
        Assert.Equal(2, log.Count(l => l == "Good.LateUpdate"));
        var exceptions = capture.Entries.Where(e => e.Type == LogType.Exception).ToList();
        // One failure per frame is logged, and it does not switch the component off, so two frames
        // give two.
        Assert.Equal(2, exceptions.Count);
        Assert.Contains("boom", exceptions[0].Message);
        Assert.Contains("Recorder.Update", exceptions[0].StackTrace);
    }

    [Fact]
    public void BehaviourCreatedDuringUpdateStartsNextFrame()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        var spawner = new GameObject("Spawner").AddComponent<Recorder>(x => { x.Log = log; x.Label = "S"; });
        host.Step();
        spawner.OnUpdate = () =>
        {
            // Clears the hook before spawning, so the second step below does not create another
            // object.
            spawner.OnUpdate = null;
            new GameObject("Spawned").AddComponent<Recorder>(x => { x.Log = log; x.Label = "N"; });
        };
        log.Clear();
        host.Step();
        // Awake and OnEnable run inside the spawner's Update. The newcomer gets neither Start,
        // Update nor LateUpdate in that frame.
        Assert.Equal(new[] { "S.Update", "N.Awake", "N.OnEnable", "S.LateUpdate" }, log);
        log.Clear();
        host.Step();
        // Start for the newcomer comes ahead of the first Update of the frame, including that of
        // the older spawner.
        Assert.Equal(new[] { "N.Start", "S.Update", "N.Update", "S.LateUpdate", "N.LateUpdate" }, log);
    }

    [Fact]
    public void DisabledBehaviourStartsWhenFirstEnabled()
    {
        using var host = new HeadlessHost();
        var log = new List<string>();
        // The setup callback runs before Awake, so disabling here suppresses OnEnable and Start;
        // Awake still runs because the object is active.
        var r = new GameObject("Off").AddComponent<Recorder>(x => { x.Log = log; x.Enabled = false; });
        host.StepFrames(2);
        Assert.Equal(new[] { ".Awake" }, log);
        r.Enabled = true;
        host.Step();
        Assert.Equal(new[] { ".Awake", ".OnEnable", ".Start", ".Update", ".LateUpdate" }, log);
    }

    [Fact]
    public void UpdateOrderFollowsTheExecutionOrderThenCreation()
    {
        using var host = new HeadlessHost();
        var order = new List<string>();
        new GameObject("Late").AddComponent<Recorder>(x => { x.Log = order; x.Label = "plain"; });
        // Created second, so creation order alone would put it last.
        new GameObject("Early").AddComponent<EarlyRecorder>(x => x.Log = order);
        order.Clear();
        host.Step();
        // "LateUpdate" also ends in "Update", so the second condition filters it out and the first
        // match is the frame's first real Update.
        Assert.Equal("early.Update", order.First(l => l.EndsWith("Update", StringComparison.Ordinal) && !l.Contains("Late", StringComparison.Ordinal)));
    }

    [Fact]
    public void SceneLoadReplacesEveryObjectAndKeepsStatics()
    {
        SceneManager.Register("First", () => new GameObject("FromFirst"));
        SceneManager.Register("Second", () => new GameObject("FromSecond"));
        using var host = new HeadlessHost();
        host.LoadScene("First");
        var first = GameObject.Find("FromFirst");
        Assert.NotNull(first);
        StaticHolder.Value = 42;

        var loader = new GameObject("Loader").AddComponent<Recorder>();
        host.Step();
        // Asks for the new scene in the middle of an Update, while the loader itself belongs to
        // the objects being replaced.
        loader.OnUpdate = () => SceneManager.LoadScene("Second");
        using var capture = new LogCapture();
        host.Step();
        Assert.Empty(capture.Errors);
        Assert.Contains(".Update", loader.Log);
        Assert.False(first!.Alive());
        Assert.NotNull(GameObject.Find("FromSecond"));
        Assert.Equal("Second", SceneManager.ActiveScene.Name);
        // Loading a scene replaces objects but does not reset static fields, so values kept there
        // carry over.
        Assert.Equal(42, StaticHolder.Value);

        // Reloads the current scene by index outside a frame; its object can be found straight
        // away, without a step.
        SceneManager.LoadScene(SceneManager.ActiveScene.BuildIndex);
        Assert.NotNull(GameObject.Find("FromSecond"));
    }

    [Fact]
    public void UnknownSceneFailsClearly()
    {
        using var host = new HeadlessHost();
        var e = Assert.Throws<ArgumentException>(() => SceneManager.LoadScene("NoSuchScene"));
        Assert.Contains("NoSuchScene", e.Message);
    }

    [Fact]
    public void SearchSkipsInactiveObjectsUnlessAsked()
    {
        using var host = new HeadlessHost();
        var root = new GameObject("Root");
        root.AddComponent<Recorder>();
        var off = new GameObject("Off", root.Transform);
        off.AddComponent<Recorder>();
        off.SetActive(false);
        new GameObject("Deep", off.Transform).AddComponent<Recorder>();
        new GameObject("On", root.Transform).AddComponent<Recorder>();

        // Root and On are found. Off is inactive itself and Deep is inactive through its parent,
        // so both appear just when asked for.
        Assert.Equal(2, root.GetComponentsInChildren<Recorder>().Length);
        Assert.Equal(4, root.GetComponentsInChildren<Recorder>(includeInactive: true).Length);
        // Looking up a child by name or slash-separated path finds inactive objects too, unlike
        // the component search above.
        Assert.Same(off.Transform, root.Transform.Find("Off"));
        Assert.Equal("Deep", root.Transform.Find("Off/Deep")!.GameObject.Name);
    }

    [Fact]
    public void QuitCallsEveryLiveBehaviour()
    {
        var log = new List<string>();
        var host = new HeadlessHost();
        new GameObject("Q").AddComponent<QuitRecorder>(q => q.Log = log);
        host.Step();
        // Disposed by hand, not with a using declaration, because the quit callbacks run here and
        // the log is checked afterwards.
        host.Dispose();
        Assert.Equal(new[] { "quit" }, log);
    }

    /// <summary>
    /// Ticks once per resume and does not end by itself, so a count that stops rising means the
    /// routine was stopped from outside.
    /// </summary>
    private static System.Collections.IEnumerator Forever(Action tick)
    {
        while (true)
        {
            tick();
            yield return null;
        }
    }

    private static class StaticHolder
    {
        public static int Value;
    }

    /// <summary>
    /// Lower values run earlier; -10 puts this ahead of a Recorder despite its later creation.
    /// </summary>
    [ExecutionOrder(-10)]
    private sealed class EarlyRecorder : Behaviour
    {
        public List<string> Log { get; set; } = new();

        protected internal override void Update() => Log.Add("early.Update");
    }

    private sealed class QuitRecorder : Behaviour
    {
        public List<string> Log { get; set; } = new();

        protected internal override void OnApplicationQuit() => Log.Add("quit");
    }
}

/*
 * Holds the scene's root transforms and behaviour lists as static state and drives them once per
 * RunFrame. GameObject reports new components through ComponentAdded and activity changes through
 * ObjectActivated and ObjectDeactivated; a behaviour is awakened and enabled from there, started
 * in RunStarts and then called from the ordered lists. Delayed or queued destruction and scene
 * loads asked for during a frame wait for its end. Behaviour callbacks run in try blocks that log
 * the exception and carry on, so one failing behaviour does not stop the others. Reset fixes the
 * main thread, and the thread check accepts every thread until it has run.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// The one place that owns the objects and runs the frame:
/// start of new behaviours, fixed-rate steps, update, routines and timed calls, animators, late update, rendering,
/// end-of-frame routines, destruction, then a requested scene load.
/// </summary>
internal static class EngineRuntime
{
    private readonly record struct TypeHooks(bool FixedUpdate, bool Update, bool LateUpdate, int Order);

    /// <summary>
    /// Reflection results by type, so that adding another behaviour of a known type costs one
    /// lookup. Reset leaves it filled, because what a type overrides does not change between runs.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, TypeHooks> Hooks = new();
    private static readonly List<Transform> Roots = new();
    private static readonly List<Behaviour> Behaviours = new();
    // The behaviours of types with an update, a late update or a fixed update, in the order of Behaviours: most
    // behaviours have none of them, and each frame would otherwise look at every behaviour three times.
    private static readonly List<Behaviour> Updaters = new();
    private static readonly List<Behaviour> LateUpdaters = new();
    private static readonly List<Behaviour> FixedUpdaters = new();
    /// <summary>
    /// Behaviours added but not yet merged into the ordered lists. Keeping them apart means a
    /// component added from an Update cannot shift the indexes the loop is walking.
    /// </summary>
    private static readonly List<Behaviour> NewBehaviours = new();
    /// <summary>
    /// Enabled behaviours waiting for their first Start. The StartQueued flag on each keeps it from
    /// being entered twice.
    /// </summary>
    private static readonly List<Behaviour> StartQueue = new();
    private static readonly List<Behaviour> Animated = new();
    private static readonly List<Behaviour> VisibilityWatchers = new();
    private static readonly List<EngineObject> DestroyQueue = new();
    private static readonly List<(EngineObject Target, double Due)> DelayedDestroys = new();
    private static readonly List<Behaviour> BatchPending = new();
    /// <summary>
    /// Depth of nested RunBatch calls; above zero, new behaviours go to BatchPending and are not
    /// awakened at once.
    /// </summary>
    private static int _batchDepth;
    /// <summary>
    /// Build index to load at the end of the frame, or -1 for none. A later request in the same
    /// frame replaces an earlier one.
    /// </summary>
    private static int _pendingSceneLoad = -1;
    private static bool _listsDirty;
    private static long _creationIndex;
    private static int _mainThreadId;
    /// <summary>
    /// Game time in seconds not yet spent on fixed steps.
    /// </summary>
    private static double _fixedTimeOwed;

    public static RoutineScheduler Routines { get; } = new();

    public static InvokeScheduler Invokes { get; } = new();

    public static bool InFrame { get; private set; }

    /// <summary>Called once per frame after late update: the host's drawing.</summary>
    public static Action? RenderHook { get; set; }

    /// <summary>Called at the start of each frame: the host's input polling.</summary>
    public static Action? InputHook { get; set; }

    public static long NextCreationIndex() => ++_creationIndex;

    public static int ObjectCountForTests => CountObjects();

    public static void AssertMainThread()
    {
        if (_mainThreadId != 0 && Environment.CurrentManagedThreadId != _mainThreadId)
        {
            throw new InvalidOperationException("Engine objects can only be used from the main thread.");
        }
    }

    public static bool IsMainThread => _mainThreadId == 0 || Environment.CurrentManagedThreadId == _mainThreadId;

    /// <summary>Forgets every object and routine; the calling thread becomes the main thread.</summary>
    public static void Reset()
    {
        // Whoever still holds an object of the earlier run (a static singleton, say) must see it as gone.
        foreach (var root in Roots) MarkForgotten(root.GameObject);
        Routines.Clear();
        Invokes.Clear();
        Roots.Clear();
        Behaviours.Clear();
        Updaters.Clear();
        LateUpdaters.Clear();
        FixedUpdaters.Clear();
        NewBehaviours.Clear();
        StartQueue.Clear();
        Animated.Clear();
        VisibilityWatchers.Clear();
        DestroyQueue.Clear();
        DelayedDestroys.Clear();
        BatchPending.Clear();
        _batchDepth = 0;
        _pendingSceneLoad = -1;
        _listsDirty = false;
        _fixedTimeOwed = 0;
        Physics.Reset();
        InFrame = false;
        RenderHook = null;
        InputHook = null;
        Time.Reset();
        Input.Reset();
        Screen.SetSize(1280, 720);
        Screen.SleepTimeout = SleepTimeout.SystemSetting;
        Rendering.Graphics.ResetState();
        ContentRuntime.Reset();
        // A run never inherits the sound card of an earlier one; headless runs stay silent.
        AudioDevice.Close();
        SceneManager.ActiveScene = Scene.None;
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    /// <summary>
    /// Only sets the flags, children first; unlike DestroyObject it runs no OnDisable or OnDestroy.
    /// </summary>
    private static void MarkForgotten(GameObject go)
    {
        foreach (var child in go.Transform.ChildList) MarkForgotten(child.GameObject);
        foreach (var c in go.ComponentList) c.IsDestroyed = true;
        go.IsDestroyed = true;
    }

    public static void RunFrame(double rawDelta)
    {
        AssertMainThread();
        InFrame = true;
        try
        {
            Time.BeginFrame(rawDelta);
            Input.BeginFrame();
            Guard(InputHook);
            RunStarts();
            RunFixedSteps();
            // The count is fixed before the loop, and destroyed behaviours keep their slots until
            // CompactLists, so a callback that adds or destroys objects leaves the indexes valid.
            int count = Updaters.Count;
            for (int i = 0; i < count; i++)
            {
                var b = Updaters[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.Update(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            Routines.ResumeFramePhase();
            Invokes.Tick();
            // ComponentAdded appends to this list directly, so an animator added by an earlier
            // AnimationStep waits for the next frame. Started is not tested here: an animator
            // enabled during this frame's updates can step before its Start has run.
            count = Animated.Count;
            for (int i = 0; i < count; i++)
            {
                var b = Animated[i];
                if (!b.IsActiveAndEnabled) continue;
                try { ((IAnimatedBehaviour)b).AnimationStep(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            count = LateUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var b = LateUpdaters[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.LateUpdate(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            Rendering.Visibility.Update(VisibilityWatchers);
            Guard(RenderHook);
            Routines.ResumeEndOfFrame();
            ProcessDestroys();
            if (_pendingSceneLoad >= 0)
            {
                // The field is cleared before loading, so that a load requested while the new
                // scene is being built stays pending for the next frame.
                int index = _pendingSceneLoad;
                _pendingSceneLoad = -1;
                LoadSceneNow(index);
            }
            if (_listsDirty) CompactLists();
            Debug.WriteHeldCounts();
        }
        finally
        {
            // Must be reset even when a step throws, or later scene loads would be deferred as if
            // a frame were still running.
            InFrame = false;
        }
    }

    // Game time is paid out in whole fixed steps; what is left over carries into the next frame.
    private static void RunFixedSteps()
    {
        double step = Time.FixedDeltaTime;
        // With a step of 0.02, a frame of 0.05 runs two steps and leaves 0.01; another frame of
        // 0.05 then has 0.06 to spend and runs three. The step length is read once, so a change
        // made by a FixedUpdate counts from the next frame.
        _fixedTimeOwed += Time.DeltaTime;
        // The tolerance keeps a frame exactly one step long from missing its step to rounding.
        while (_fixedTimeOwed >= step - 1e-7)
        {
            // The tolerance can admit a step when slightly less than a whole one is owed, so the
            // remainder is held at zero or above.
            _fixedTimeOwed = Math.Max(0.0, _fixedTimeOwed - step);
            int count = FixedUpdaters.Count;
            for (int i = 0; i < count; i++)
            {
                var b = FixedUpdaters[i];
                if (!b.Started || !b.IsActiveAndEnabled) continue;
                try { b.FixedUpdate(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            // Physics advances after the FixedUpdate calls, so each simulated step follows the
            // changes those calls made.
            Physics.Simulate((float)step);
        }
    }

    private static void Guard(Action? hook)
    {
        if (hook is null) return;
        try { hook(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    /// <summary>
    /// A hook counts as overridden when the method found on the type is declared somewhere other
    /// than Behaviour; an override in an intermediate base class therefore counts too. The order
    /// comes from the attribute, inherited if need be, and is 0 without one.
    /// </summary>
    private static TypeHooks HooksOf(Behaviour b) => Hooks.GetOrAdd(b.GetType(), static t =>
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        bool Overrides(string name) => t.GetMethod(name, flags, Type.EmptyTypes)?.DeclaringType != typeof(Behaviour);
        int order = t.GetCustomAttribute<ExecutionOrderAttribute>(true)?.Order ?? 0;
        return new TypeHooks(Overrides(nameof(Behaviour.FixedUpdate)), Overrides(nameof(Behaviour.Update)),
            Overrides(nameof(Behaviour.LateUpdate)), order);
    });

    private static void RunStarts()
    {
        // Merging comes before the Start calls, so a behaviour started here is already in its
        // update list and gets its first Update in this same frame.
        if (NewBehaviours.Count > 0) MergeNewBehaviours();
        if (StartQueue.Count == 0) return;
        // The queue is copied and emptied first: behaviours enabled by a Start callback join the
        // next frame's batch.
        var batch = StartQueue.ToArray();
        StartQueue.Clear();
        foreach (var b in batch)
        {
            // Cleared before the checks below, since DoEnable refuses to queue a behaviour whose
            // flag is still set.
            b.StartQueued = false;
            if (b.Started || b.IsDestroyed) continue;
            if (!b.IsActiveAndEnabled) continue; // queued again when enabled
            b.Started = true;
            try { b.Start(); }
            catch (Exception e) { Debug.LogException(e); }
        }
        // Picks up behaviours added by the Start calls. Their own Start comes next frame, and
        // until then the Started test in the update loops passes them over.
        if (NewBehaviours.Count > 0) MergeNewBehaviours();
    }

    private static void MergeNewBehaviours()
    {
        foreach (var b in NewBehaviours)
        {
            if (b.IsDestroyed) continue;
            // New behaviours are the youngest, so they go after every behaviour of the same or lower order.
            InsertInOrder(Behaviours, b);
            if (b.HasUpdate) InsertInOrder(Updaters, b);
            if (b.HasLateUpdate) InsertInOrder(LateUpdaters, b);
            if (b.HasFixedUpdate) InsertInOrder(FixedUpdaters, b);
            b.InUpdateList = true;
        }
        NewBehaviours.Clear();
    }

    /// <summary>
    /// Searches from the end and stops at the first entry of equal or lower order. Inserting order
    /// 0 into -5, 0, 0, 10 gives index 3: after both zeros and before the 10.
    /// </summary>
    private static void InsertInOrder(List<Behaviour> list, Behaviour b)
    {
        int order = b.UpdateOrder;
        int index = list.Count;
        while (index > 0 && list[index - 1].UpdateOrder > order) index--;
        list.Insert(index, b);
    }

    public static void ComponentAdded(Component component)
    {
        if (component is not Behaviour b) return;
        // Order and hook flags must be set before the behaviour is merged, because
        // MergeNewBehaviours picks its lists and its place from them.
        var hooks = HooksOf(b);
        b.UpdateOrder = hooks.Order;
        b.HasFixedUpdate = hooks.FixedUpdate;
        b.HasUpdate = hooks.Update;
        b.HasLateUpdate = hooks.LateUpdate;
        NewBehaviours.Add(b);
        if (b is IAnimatedBehaviour) Animated.Add(b);
        if (b is Rendering.IVisibilityReceiver) VisibilityWatchers.Add(b);
        // Outside a batch, Awake and OnEnable run right here, so on an active object they are
        // finished when AddComponent returns.
        if (_batchDepth > 0) BatchPending.Add(b);
        else Awaken(b);
    }

    private static void Awaken(Behaviour b)
    {
        // A behaviour on an inactive object stays unawakened; ObjectActivated tries again when the
        // object becomes active.
        if (b.Awakened || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        // Set before the call, so that an activity change made inside Awake cannot run Awake a
        // second time.
        b.Awakened = true;
        try { b.Awake(); }
        catch (Exception e) { Debug.LogException(e); }
        // Checked afresh because Awake may have disabled the behaviour, destroyed it or
        // deactivated its object.
        if (b.Enabled && !b.IsDestroyed && b.GameObject.ActiveInHierarchy) DoEnable(b);
    }

    /// <summary>
    /// EnabledCalled pairs the callbacks: OnEnable runs again only after an OnDisable, and
    /// DoDisable does nothing without an earlier OnEnable. Start is queued until it has run once,
    /// so enabling again later does not repeat it.
    /// </summary>
    private static void DoEnable(Behaviour b)
    {
        if (b.EnabledCalled) return;
        b.EnabledCalled = true;
        try { b.OnEnable(); }
        catch (Exception e) { Debug.LogException(e); }
        if (!b.Started && !b.StartQueued)
        {
            b.StartQueued = true;
            StartQueue.Add(b);
        }
    }

    private static void DoDisable(Behaviour b)
    {
        if (!b.EnabledCalled) return;
        b.EnabledCalled = false;
        try { b.OnDisable(); }
        catch (Exception e) { Debug.LogException(e); }
    }

    public static void BehaviourEnabledChanged(Behaviour b)
    {
        // Changes before Awake or on an inactive object need no callback now, as Awaken and
        // ObjectActivated read Enabled when their turn comes.
        if (!b.Awakened || b.IsDestroyed || !b.GameObject.ActiveInHierarchy) return;
        if (b.Enabled) DoEnable(b);
        else DoDisable(b);
    }

    public static void ObjectActivated(GameObject go)
    {
        // Walks a copy, because the callbacks may add or remove components on this object.
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is not Behaviour b || b.IsDestroyed) continue;
            if (!b.Awakened)
            {
                if (_batchDepth > 0)
                {
                    // The behaviour may already be waiting from ComponentAdded in the same batch.
                    if (!BatchPending.Contains(b)) BatchPending.Add(b);
                }
                else Awaken(b);
            }
            else if (b.Enabled) DoEnable(b);
        }
    }

    public static void ObjectDeactivated(GameObject go)
    {
        foreach (var c in go.ComponentList.ToArray())
        {
            if (c is Behaviour b) DoDisable(b);
        }
        // Deactivating the object stops the routines it owns; DoDisable alone, as used when a
        // single behaviour is disabled, does not.
        Routines.StopOwnedBy(go);
    }

    /// <summary>Runs a builder; the creation callbacks of what it made run afterwards, in creation order.</summary>
    public static void RunBatch(Action build)
    {
        _batchDepth++;
        try
        {
            build();
        }
        finally
        {
            _batchDepth--;
        }
        // Only the outermost batch awakens anything, so objects made by a nested builder wait
        // until the whole build is complete.
        if (_batchDepth > 0) return;
        // Copied and cleared first, since an Awake may run a batch of its own and fill the list
        // again.
        var pending = BatchPending.ToArray();
        BatchPending.Clear();
        foreach (var b in pending) Awaken(b);
    }

    public static void RequestDestroy(EngineObject target, float delay)
    {
        // Asked at time 10 with a delay of 2, the target falls due at 12 and goes at the end of
        // the first frame to reach that time. It is not marked pending meanwhile, so an immediate
        // request can still overtake the delayed one; DestroyNow then ignores the second.
        if (delay > 0f)
        {
            DelayedDestroys.Add((target, Time.TimeAsDouble + delay));
            return;
        }
        if (target.IsDestroyPending) return;
        target.IsDestroyPending = true;
        DestroyQueue.Add(target);
    }

    private static void ProcessDestroys()
    {
        if (DelayedDestroys.Count > 0)
        {
            // The small margin keeps a target due exactly now from waiting another frame because
            // of rounding.
            double now = Time.TimeAsDouble + 1e-6;
            // Runs backwards so that RemoveAt does not shift entries still to be visited.
            for (int i = DelayedDestroys.Count - 1; i >= 0; i--)
            {
                var (target, due) = DelayedDestroys[i];
                if (due > now) continue;
                DelayedDestroys.RemoveAt(i);
                RequestDestroy(target, 0f);
            }
        }
        // OnDestroy may ask for more destruction; it is carried out in this same pass.
        while (DestroyQueue.Count > 0)
        {
            var batch = DestroyQueue.ToArray();
            DestroyQueue.Clear();
            foreach (var target in batch) DestroyNow(target);
        }
    }

    public static void DestroyNow(EngineObject target)
    {
        if (target.IsDestroyed) return;
        _listsDirty = true;
        switch (target)
        {
            case GameObject go:
                DestroyObject(go);
                break;
            // Must stand before the Component case, which would also match a transform. The
            // pending mark is taken back because the transform stays alive.
            case Transform t:
                Debug.LogError("Destroying the transform component is not permitted. Destroy the GameObject instead.");
                t.IsDestroyPending = false;
                break;
            case Component c:
                DestroyComponent(c);
                break;
            default:
                target.IsDestroyed = true;
                break;
        }
    }

    private static void DestroyObject(GameObject root)
    {
        var tree = new List<GameObject>();
        Collect(root, tree);
        // The whole tree is disabled before the first OnDestroy, so no OnDestroy callback meets a
        // relative still waiting for its OnDisable. Parents come before their children in both
        // passes.
        foreach (var go in tree)
        {
            foreach (var c in go.ComponentList.ToArray())
            {
                if (c is Behaviour b) DoDisable(b);
            }
        }
        foreach (var go in tree)
        {
            foreach (var c in go.ComponentList.ToArray())
            {
                // OnDestroy goes only to behaviours whose Awake has run. The component is marked
                // destroyed afterwards, so it still counts as alive inside its own callback.
                if (c is Behaviour { Awakened: true } b)
                {
                    try { b.OnDestroy(); }
                    catch (Exception e) { Debug.LogException(e); }
                }
                c.IsDestroyed = true;
            }
            Routines.StopOwnedBy(go);
            Invokes.CancelAllOf(go);
            go.IsDestroyed = true;
        }
        // Only the root is detached; the descendants keep their links inside the destroyed tree.
        root.Transform.DetachForDestroy();
    }

    /// <summary>
    /// Follows the same order as for a whole object: disable, OnDestroy, stop routines and timed
    /// calls, mark. The component then also leaves its owner's list, since the owner lives on.
    /// </summary>
    private static void DestroyComponent(Component c)
    {
        if (c is Behaviour b)
        {
            DoDisable(b);
            if (b.Awakened)
            {
                try { b.OnDestroy(); }
                catch (Exception e) { Debug.LogException(e); }
            }
            Routines.StopOwnedBy(b);
            Invokes.Cancel(b, null);
        }
        c.IsDestroyed = true;
        c.GameObject.RemoveComponent(c);
    }

    private static void Collect(GameObject go, List<GameObject> into)
    {
        into.Add(go);
        foreach (var child in go.Transform.ChildList) Collect(child.GameObject, into);
    }

    /// <summary>
    /// Clears out dead entries in one pass per list, and RemoveAll keeps the order of the rest, so
    /// the update order holds. NewBehaviours is left out because merging skips destroyed entries
    /// itself.
    /// </summary>
    private static void CompactLists()
    {
        Behaviours.RemoveAll(static b => b.IsDestroyed);
        Updaters.RemoveAll(static b => b.IsDestroyed);
        LateUpdaters.RemoveAll(static b => b.IsDestroyed);
        FixedUpdaters.RemoveAll(static b => b.IsDestroyed);
        Animated.RemoveAll(static b => b.IsDestroyed);
        VisibilityWatchers.RemoveAll(static b => b.IsDestroyed);
        _listsDirty = false;
    }

    public static void RequestSceneLoad(int buildIndex)
    {
        if (InFrame) _pendingSceneLoad = buildIndex;
        else LoadSceneNow(buildIndex);
    }

    private static void LoadSceneNow(int buildIndex)
    {
        // The roots are destroyed from a copy, as callbacks may change the list. ProcessDestroys
        // then carries out requests made by those callbacks, so they are settled before the new
        // scene is built.
        foreach (var root in Roots.ToArray()) DestroyNow(root.GameObject);
        ProcessDestroys();
        CompactLists();
        SceneManager.Build(buildIndex);
    }

    /// <summary>Calls OnApplicationPause on every live behaviour of an active object.</summary>
    internal static void SendApplicationPause(bool pause) => SendToActive(b => b.OnApplicationPause(pause));

    /// <summary>Calls OnApplicationFocus on every live behaviour of an active object.</summary>
    internal static void SendApplicationFocus(bool focus) => SendToActive(b => b.OnApplicationFocus(focus));

    private static void SendToActive(Action<Behaviour> call)
    {
        // Includes NewBehaviours, which may be awakened but not merged yet. Enabled is not tested,
        // so a disabled behaviour on an active object is called too.
        foreach (var b in Behaviours.Concat(NewBehaviours).ToArray())
        {
            if (b.IsDestroyed || !b.Awakened || !b.GameObject.ActiveInHierarchy) continue;
            try { call(b); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    /// <summary>Calls OnApplicationQuit on every live behaviour.</summary>
    public static void Quit()
    {
        foreach (var b in Behaviours.Concat(NewBehaviours).ToArray())
        {
            // Unlike SendToActive there is no activity test: an awakened behaviour hears of the
            // quit even if its object is inactive now.
            if (b.IsDestroyed || !b.Awakened) continue;
            try { b.OnApplicationQuit(); }
            catch (Exception e) { Debug.LogException(e); }
        }
    }

    public static void AddRoot(Transform t) => Roots.Add(t);

    public static void RemoveRoot(Transform t) => Roots.Remove(t);

    public static int RootIndex(Transform t) => Roots.IndexOf(t);

    /// <summary>
    /// The index counts positions after the removal: with roots A, B, C, moving A to 1 gives B, A,
    /// C. Values out of range are clamped to the ends, and a transform that is not a root is
    /// ignored.
    /// </summary>
    public static void SetRootIndex(Transform t, int index)
    {
        if (!Roots.Remove(t)) return;
        Roots.Insert(Math.Clamp(index, 0, Roots.Count), t);
    }

    public static IReadOnlyList<Transform> RootTransforms => Roots;

    public static GameObject? FindObject(string name)
    {
        foreach (var root in Roots)
        {
            var found = FindIn(root, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Searches depth first, parent before children, with an exact, case-sensitive match. An
    /// inactive object ends the search of its whole subtree.
    /// </summary>
    private static GameObject? FindIn(Transform t, string name)
    {
        var go = t.GameObject;
        if (!go.ActiveInHierarchy) return null;
        if (go.Name == name) return go;
        foreach (var child in t.ChildList)
        {
            var found = FindIn(child, name);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>
    /// Counts inactive objects as well, each root and descendant as one.
    /// </summary>
    private static int CountObjects()
    {
        int n = 0;
        foreach (var root in Roots) n += Count(root);
        return n;

        static int Count(Transform t)
        {
            int total = 1;
            foreach (var c in t.ChildList) total += Count(c);
            return total;
        }
    }
}

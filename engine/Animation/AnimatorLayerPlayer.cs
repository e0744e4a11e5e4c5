/*
 * Advances one layer's state machine by a step and reports where it stands. Step first enters a
 * state or moves time forward, then looks for a transition, samples the active states with blend
 * weights, and last runs their update callbacks. Next and _transition are set and cleared
 * together; while they are set, no other transition is looked for. State behaviours may rebind the
 * animator and so close this player in the middle of a step, which is why Closed is tested again
 * after callbacks.
 */
namespace Engine;

/// <summary>
/// One animator's run of one controller layer: the current state, a transition in progress and the state
/// behaviour instances of this animator.
/// </summary>
internal sealed class AnimatorLayerPlayer
{
    private enum Callback
    {
        Enter,
        Update,
        Exit,
    }

    private readonly Animator _animator;
    private readonly int _index;
    private readonly Dictionary<AnimatorState, StateMachineBehaviour[]> _behaviours = new();
    private AnimatorTransition? _transition;
    private float _transitionTime;
    private float _currentFrom;
    private float _nextFrom;
    /// <summary>
    /// True from entry until the state's first sample; it tells QueueEvents a fresh entry from a
    /// continued run.
    /// </summary>
    private bool _currentEntered;
    private bool _nextEntered;
    /// <summary>
    /// Separates a layer that has not stepped yet from one that has no current state; the default
    /// state is tried only once.
    /// </summary>
    private bool _started;

    public AnimatorLayerPlayer(Animator animator, AnimatorControllerLayer layer, int index)
    {
        _animator = animator;
        Layer = layer;
        _index = index;
    }

    public AnimatorControllerLayer Layer { get; }

    public AnimatorState? Current { get; private set; }

    public float CurrentTime { get; private set; }

    public AnimatorState? Next { get; private set; }

    public float NextTime { get; private set; }

    /// <summary>A state asked for by <see cref="Animator.Play"/>, entered at the next step.</summary>
    public AnimatorState? PendingPlay { get; set; }

    /// <summary>Set when the animator dropped this run (rebind, new controller); nothing more is called on it.</summary>
    public bool Closed { get; private set; }

    public bool InTransition => Next is not null;

    public AnimatorStateInfo CurrentInfo
    {
        get
        {
            if (Current is not null) return new AnimatorStateInfo(Current, CurrentTime);
            var first = PendingPlay ?? Layer.DefaultState;
            return !_started && first is not null ? new AnimatorStateInfo(first, 0f) : default;
        }
    }

    public AnimatorStateInfo NextInfo => Next is not null ? new AnimatorStateInfo(Next, NextTime) : default;

    public void Step(float deltaTime)
    {
        _currentFrom = CurrentTime;
        _nextFrom = NextTime;
        if (PendingPlay is { } target)
        {
            // Cleared before any callback runs, so a Play called from an exit or enter callback
            // stays pending for the next step.
            PendingPlay = null;
            _started = true;
            LeaveActive();
            if (Closed) return;
            EnterAsCurrent(target);
        }
        else if (!_started)
        {
            _started = true;
            if (Layer.DefaultState is { } first) EnterAsCurrent(first);
        }
        else if (Current is not null)
        {
            // State times scale with each state's speed, the blend does not: with a delta of 0.02
            // and a Speed of 2, CurrentTime gains 0.04 and _transitionTime 0.02.
            CurrentTime += deltaTime * Current.Speed;
            if (Next is not null)
            {
                NextTime += deltaTime * Next.Speed;
                _transitionTime += deltaTime;
                if (_transitionTime >= _transition!.Duration) FinishTransition();
            }
        }
        if (Closed || Current is null) return;
        if (Next is null) TryStartTransition();
        if (Closed || Current is null) return;

        // At 0.1 s into a 0.4 s blend the weight is 0.25, leaving 0.75 to the current state. The
        // floor on the divisor prevents a division by zero.
        float weight = Next is null ? 0f : Math.Clamp(_transitionTime / Math.Max(_transition!.Duration, 1e-6f), 0f, 1f);
        Sample(Current, _currentFrom, CurrentTime, 1f - weight, _currentEntered);
        _currentEntered = false;
        if (Next is not null)
        {
            Sample(Next, _nextFrom, NextTime, weight, _nextEntered);
            _nextEntered = false;
        }

        var current = Current;
        var next = Next;
        Invoke(current, CurrentTime, Callback.Update);
        if (next is not null && next == Next) Invoke(next, NextTime, Callback.Update);
    }

    /// <summary>Leaves the active states (their exit callbacks run) and closes this run for good.</summary>
    public void Close()
    {
        if (Closed) return;
        // Set before the exit callbacks, so a nested Close returns at once; force then lets those
        // callbacks run although the run is closed.
        Closed = true;
        LeaveActive(force: true);
    }

    /// <summary>
    /// Transitions from any state come before the current state's own, and within each list the
    /// first that passes wins, so the order of adding is the priority.
    /// </summary>
    private void TryStartTransition()
    {
        // Index loops: these run every frame for every animator, and a foreach over the read-only lists allocates.
        var anyState = Layer.AnyStateTransitions;
        for (int i = 0; i < anyState.Count; i++)
        {
            var t = anyState[i];
            if (!t.CanTransitionToSelf && t.Destination == Current) continue;
            if (!Passes(t)) continue;
            Take(t);
            return;
        }
        var own = Current!.Transitions;
        for (int i = 0; i < own.Count; i++)
        {
            var t = own[i];
            if (!Passes(t)) continue;
            Take(t);
            return;
        }
    }

    private bool Passes(AnimatorTransition t)
    {
        if (!t.IsUsable) return false;
        // Time is not wrapped per loop: for a length of 2 s, an ExitTime of 0.75 is met at 1.5 s,
        // and one of 1.5 at 3 s.
        if (t.HasExitTime && CurrentTime / Current!.Length < t.ExitTime) return false;
        var conditions = t.Conditions;
        for (int i = 0; i < conditions.Count; i++)
        {
            if (!_animator.ConditionHolds(conditions[i])) return false;
        }
        return true;
    }

    private void Take(AnimatorTransition t)
    {
        // Cleared before the callbacks, so a signal they set survives for a later transition.
        _animator.ConsumeSignals(t);
        if (t.Destination == Current)
        {
            // The state's behaviours are single instances, so a state going to itself is left and entered again
            // without a blend.
            var self = Current;
            QueueLastEvents(self, _currentFrom, CurrentTime, _currentEntered);
            Invoke(self, CurrentTime, Callback.Exit);
            if (Closed) return;
            EnterAsCurrent(self);
            return;
        }
        _transition = t;
        _transitionTime = 0f;
        Next = t.Destination;
        NextTime = 0f;
        _nextFrom = 0f;
        _nextEntered = true;
        Invoke(Next, 0f, Callback.Enter);
        if (Closed || Next is null) return;
        // A zero duration ends the blend here, so the new state's enter callback runs before the
        // old state's exit callback, and only the new state is sampled.
        if (t.Duration <= 0f) FinishTransition();
    }

    /// <summary>
    /// Promotes the next state together with its time, stretch start and entry flag, so the sample
    /// later in this step covers the right events. The exit callback comes last and sees the new
    /// state as current.
    /// </summary>
    private void FinishTransition()
    {
        var left = Current!;
        float leftTime = CurrentTime;
        QueueLastEvents(left, _currentFrom, leftTime, _currentEntered);
        Current = Next;
        CurrentTime = NextTime;
        _currentFrom = _nextFrom;
        _currentEntered = _nextEntered;
        Next = null;
        _transition = null;
        Invoke(left, leftTime, Callback.Exit);
    }

    private void EnterAsCurrent(AnimatorState state)
    {
        Current = state;
        CurrentTime = 0f;
        _currentFrom = 0f;
        _currentEntered = true;
        Invoke(state, 0f, Callback.Enter);
    }

    /// <summary>
    /// Works from copies and clears the active states first, so the exit callbacks find none
    /// active. The next state exits before the current one.
    /// </summary>
    private void LeaveActive(bool force = false)
    {
        var next = Next;
        float nextTime = NextTime;
        var current = Current;
        float currentTime = CurrentTime;
        Next = null;
        Current = null;
        _transition = null;
        if (next is not null) Invoke(next, nextTime, Callback.Exit, force);
        if (current is not null) Invoke(current, currentTime, Callback.Exit, force);
    }

    /// <summary>
    /// Clip values and events go to the animator's shared Clips, which it applies after this
    /// layer's step; other motions are sampled directly. An exception is logged, so the rest of the
    /// step still runs.
    /// </summary>
    private void Sample(AnimatorState state, float from, float to, float weight, bool entered)
    {
        if (state.Motion is not { } motion) return;
        try
        {
            if (motion is AnimationClip clip)
            {
                clip.Apply(_animator.Clips, to, weight);
                clip.QueueEvents(_animator.Clips, from, to, entered);
            }
            else
            {
                motion.Sample(_animator, from, to, weight);
            }
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // A state left within a step is not sampled any more, but the events of its last stretch still fire.
    private void QueueLastEvents(AnimatorState state, float from, float to, bool entered)
    {
        if (state.Motion is AnimationClip clip) clip.QueueEvents(_animator.Clips, from, to, entered);
    }

    private void Invoke(AnimatorState state, float time, Callback callback, bool force = false)
    {
        var info = new AnimatorStateInfo(state, time);
        foreach (var b in BehavioursOf(state))
        {
            if (Closed && !force) return;
            try
            {
                switch (callback)
                {
                    case Callback.Enter: b.OnStateEnter(_animator, info, _index); break;
                    case Callback.Update: b.OnStateUpdate(_animator, info, _index); break;
                    default: b.OnStateExit(_animator, info, _index); break;
                }
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }

    /// <summary>
    /// Builds a state's behaviours at its first callback and keeps them for this run, so their
    /// fields last across visits; a rebind makes new players and thus new instances. A factory that
    /// throws is logged, left out and not called again in this run.
    /// </summary>
    private StateMachineBehaviour[] BehavioursOf(AnimatorState state)
    {
        if (_behaviours.TryGetValue(state, out var made)) return made;
        var list = new List<StateMachineBehaviour>(state.BehaviourFactories.Count);
        foreach (var factory in state.BehaviourFactories)
        {
            try { list.Add(factory()); }
            catch (Exception e) { Debug.LogException(e); }
        }
        made = list.ToArray();
        _behaviours[state] = made;
        return made;
    }
}

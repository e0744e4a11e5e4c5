/*
 * Checks when an Animator takes a transition and what that does to signals, time and state
 * callbacks. TwoStates builds a controller whose machine starts in A, each test adds the
 * transitions it needs, and Spawn puts an animator on a new object. The host then advances in
 * fixed frames, and the tests read the state info or a RecordingBehaviour log. Transitions must be
 * added to the controller before Spawn in these tests, and parameters are set between steps.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorTransitionTests
{
    /// <summary>
    /// An eighth of a second is exact in binary, so accumulated times land precisely on exit times
    /// and durations.
    /// </summary>
    private const float Frame = 0.125f;

    /// <summary>
    /// A is added first and is therefore the starting state; Flag, Count and Level start at false
    /// and zero.
    /// </summary>
    private static (AnimatorController Controller, AnimatorState A, AnimatorState B) TwoStates()
    {
        var c = new AnimatorController("Test");
        c.AddBool("Flag").AddInt("Count").AddFloat("Level").AddSignal("Go");
        var a = c.BaseLayer.AddState("A");
        var b = c.BaseLayer.AddState("B");
        return (c, a, b);
    }

    private static Animator Spawn(AnimatorController c, string name = "anim") =>
        new GameObject(name).AddComponent<Animator>(a => a.Controller = c);

    /// <summary>
    /// Each row gives a label, the conditions on A to B, the parameter change made before the first
    /// step, and whether B is expected. The rows that set Count to 2 against a threshold of 2 show
    /// that greater is strict. In the last row Flag stays false, so the signal alone is not enough.
    /// </summary>
    public static TheoryData<string, Action<AnimatorTransition>, Action<Animator>, bool> ConditionCases => new()
    {
        { "bool true, set", t => t.WhenTrue("Flag"), a => a.SetBool("Flag", true), true },
        { "bool true, unset", t => t.WhenTrue("Flag"), _ => { }, false },
        { "bool false, default", t => t.WhenFalse("Flag"), _ => { }, true },
        { "int greater, above", t => t.WhenGreater("Count", 2), a => a.SetInteger("Count", 3), true },
        { "int greater, equal", t => t.WhenGreater("Count", 2), a => a.SetInteger("Count", 2), false },
        { "int less, below", t => t.WhenLess("Count", 2), a => a.SetInteger("Count", 1), true },
        { "int equal", t => t.WhenEqual("Count", 2), a => a.SetInteger("Count", 2), true },
        { "int equal, other", t => t.WhenEqual("Count", 2), a => a.SetInteger("Count", 3), false },
        { "int not equal, default", t => t.WhenNotEqual("Count", 2), _ => { }, true },
        { "float greater", t => t.WhenGreater("Level", 0.5f), a => a.SetFloat("Level", 0.75f), true },
        { "signal set", t => t.WhenSignal("Go"), a => a.SetSignal("Go"), true },
        { "trigger alias", t => t.WhenSignal("Go"), a => a.SetTrigger("Go"), true },
        { "all conditions needed", t => t.WhenTrue("Flag").WhenSignal("Go"), a => a.SetSignal("Go"), false },
    };

    [Theory]
    [MemberData(nameof(ConditionCases))]
    public void Transition_fires_only_when_its_conditions_hold(string name, Action<AnimatorTransition> conditions, Action<Animator> set, bool fires)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        conditions(a.AddTransition(b));
        var animator = Spawn(c);
        set(animator);
        // One step is enough to start in A and take the transition.
        host.Step();

        // The row's label is passed as the message, so a failure names its case.
        Assert.True(fires == animator.GetCurrentAnimatorStateInfo(0).IsName("B"), name);
    }

    [Fact]
    public void A_signal_is_consumed_by_the_transition_that_reads_it_and_waits_until_one_does()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        a.AddTransition(b).WhenSignal("Go").WhenTrue("Flag");
        b.AddTransition(a).WhenSignal("Go");
        var animator = Spawn(c);
        host.Step();

        animator.SetSignal("Go");
        // Flag is still false, so the transition is refused and must not use up the signal.
        host.StepFrames(3);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetBool("Go")); // still pending: no transition took it yet

        animator.SetBool("Flag", true);
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.False(animator.GetBool("Go"));

        // If the first transition had left Go set, the machine would return to A here.
        host.StepFrames(3); // B -> A needs a fresh signal
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        animator.SetSignal("Go");
        // Withdrawing the signal before the step leaves nothing for B to A to read.
        animator.ResetSignal("Go");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Any_state_transition_leaves_every_state_and_reenters_itself_only_when_allowed(bool canTransitionToSelf)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        var log = new List<string>();
        var target = c.BaseLayer.AddState("C").AddBehaviour<RecordingBehaviour>(r => { r.Log = log; r.RecordUpdates = false; });
        c.BaseLayer.AddAnyStateTransition(target).WhenSignal("Go").CanTransitionToSelf = canTransitionToSelf;
        a.AddTransition(b).WhenTrue("Flag");
        var animator = Spawn(c);
        // Moves the machine to B first, so the any-state transition is tried from a state other
        // than the starting one.
        animator.SetBool("Flag", true);
        host.StepFrames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        animator.SetSignal("Go");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));

        animator.SetSignal("Go");
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("C"));
        // Re-entering C runs its exit before its enter. When that is not allowed, the second
        // signal changes nothing.
        Assert.Equal(canTransitionToSelf ? ["C.Enter", "C.Exit", "C.Enter"] : ["C.Enter"], log);
        // A refused self-transition does not consume the signal, so Go stays pending.
        Assert.Equal(!canTransitionToSelf, animator.GetBool("Go"));
    }

    [Fact]
    public void Exit_time_is_measured_against_the_state_length()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        var motion = new FixedLengthMotion(2f);
        a.Motion = motion;
        // Exit time is a fraction of the state's length: 0.5 of 2 s is reached at 1 s, on the
        // ninth step, because the first step enters at time 0.
        a.AddTransition(b).AfterExitTime(0.5f);
        var animator = Spawn(c);

        host.StepFrames(8); // entry frame, then 7 frames: 0.875 s of 2 s
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("A"));
        Assert.Equal(2f, info.Length);
        Assert.Equal(0.4375f, info.NormalizedTime, 5);

        host.Step(); // 1 s: normalized 0.5
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // Index 7 is the eighth step, in which time went from 0.75 s to 0.875 s.
        Assert.Equal((0.75f, 0.875f, 1f), motion.Samples[7]);
    }

    [Fact]
    public void A_transition_without_conditions_or_exit_time_is_never_taken()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        a.AddTransition(b);
        var animator = Spawn(c);
        // Twenty frames give the bare transition ample chances to fire; without a condition or
        // exit time it is not treated as unconditional.
        host.StepFrames(20);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
    }

    [Fact]
    public void A_blended_transition_runs_both_states_until_its_duration_ends()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        var log = new List<string>();
        a.AddBehaviour<RecordingBehaviour>(r => r.Log = log);
        b.AddBehaviour<RecordingBehaviour>(r => r.Log = log);
        // The blend lasts two frames, 0.25 s.
        a.AddTransition(b).WhenSignal("Go").WithDuration(2 * Frame);
        var animator = Spawn(c);
        host.Step();
        animator.SetSignal("Go");

        host.Step();
        // During the blend the source remains the current state and the target is reported as the
        // next one.
        Assert.True(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        Assert.True(animator.GetNextAnimatorStateInfo(0).IsName("B"));
        host.StepFrames(2);

        Assert.False(animator.IsInTransition(0));
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // After A's first step come three more: the signal step enters B and updates both states,
        // the second updates both again, and the third exits A and updates only B. Here the
        // source's exit waits for the end of the blend.
        Assert.Equal(
            ["A.Enter", "A.Update", "B.Enter", "A.Update", "B.Update", "A.Update", "B.Update", "A.Exit", "B.Update"],
            log);
    }

    [Fact]
    public void Layers_run_their_own_machines_and_pass_their_index()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var (c, a, b) = TwoStates();
        a.AddTransition(b).WhenTrue("Flag");
        var log = new List<string>();
        // Only this layer's state records, and the log adds the layer index passed to the
        // behaviour.
        c.AddLayer("Upper").AddState("Idle").AddBehaviour<RecordingBehaviour>(r => { r.Log = log; r.IncludeLayer = true; });
        var animator = Spawn(c);
        animator.SetBool("Flag", true);
        host.StepFrames(2);

        Assert.Equal(2, animator.LayerCount);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        // The name qualified by its layer is accepted as well as the bare state name. Flag moved
        // only the base layer, since the upper one has no transitions.
        Assert.True(animator.GetCurrentAnimatorStateInfo(1).IsName("Upper.Idle"));
        Assert.Equal(["Idle.Enter@1", "Idle.Update@1", "Idle.Update@1"], log);
    }
}

/*
 * Checks that clips played by an Animator write the right values, fire their events and end at the
 * right time. Spawn builds the object tree and adds the animator; probes added to the root then
 * expose animated members and record event calls. Each test steps a HeadlessHost by fixed frames
 * and compares the probe, the log or the state with values worked out from the clip time. The
 * first step samples time 0, so at normal speed step n samples (n - 1) * 0.125 s.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class ClipsAnimatorTests
{
    private const float Frame = 0.125f;

    /// <summary>
    /// The build callback runs before the animator is added, so child objects named in curve paths
    /// already exist by then.
    /// </summary>
    private static (GameObject Root, Animator Animator) Spawn(AnimatorController controller, Action<GameObject>? build = null)
    {
        var root = new GameObject("root");
        build?.Invoke(root);
        var animator = root.AddComponent<Animator>(a => a.Controller = controller);
        return (root, animator);
    }

    [Fact]
    public void A_clip_moves_a_descendant_and_fades_a_member_then_holds_its_end_values()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var clip = new AnimationClip("Show", 1f)
            .SetCurve<Transform>("Panel/Title", "LocalPosition.x", AnimationCurve.Linear(0f, 0f, 1f, 10f))
            .SetCurve<ClipsProbe>("", "Alpha", AnimationCurve.Linear(0f, 1f, 1f, 0f))
            .SetCurve<ClipsProbe>("", "Tint.a", AnimationCurve.Linear(0f, 1f, 1f, 0f));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Show", clip);
        Transform? title = null;
        var (root, _) = Spawn(c, r =>
        {
            var panel = new GameObject("Panel", r.Transform);
            title = new GameObject("Title", panel.Transform).Transform;
            // The y value of 3 shows later that a curve on x leaves the other components alone.
            title.LocalPosition = new Vector3(0f, 3f, 0f);
        });
        // The probe is added after the animator but before the first step, and its curves still
        // reach it.
        var probe = root.AddComponent<ClipsProbe>();

        host.Step();
        Assert.Equal(0f, title!.LocalPosition.x);
        Assert.Equal(1f, probe.Alpha);

        // Four more frames reach 0.5 s, halfway along each linear curve: x is 5 and the faded
        // values are 0.5.
        host.StepFrames(4);
        Assert.Equal(5f, title.LocalPosition.x, 4);
        Assert.Equal(3f, title.LocalPosition.y);
        Assert.Equal(0.5f, probe.Alpha, 4);
        Assert.Equal(0.5f, probe.Tint.a, 4);
        Assert.Equal(1f, probe.Tint.r);

        // This runs well past the 1 s length; a clip that does not loop keeps its last values.
        host.StepFrames(20);
        Assert.Equal(10f, title.LocalPosition.x, 4);
        Assert.Equal(0f, probe.Alpha, 4);
    }

    [Fact]
    public void A_bool_curve_toggles_the_active_flag_of_an_object()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var clip = new AnimationClip("Blink", 1f, loop: true).SetActiveCurve("Light", AnimationCurve.Steps((0f, 1f), (0.5f, 0f)));
        var c = new AnimatorController();
        c.BaseLayer.AddState("Blink", clip);
        GameObject? light = null;
        Spawn(c, r =>
        {
            light = new GameObject("Light", r.Transform);
            // Starting inactive proves that the first true comes from the curve.
            light.SetActive(false);
        });

        var seen = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            host.Step();
            seen.Add(light!.ActiveSelf);
        }

        // Samples 0 to 0.375 s are on and 0.5 to 0.875 s are off; the ninth falls at 1 s, which
        // wraps to 0 and turns the light on again.
        Assert.Equal([true, true, true, true, false, false, false, false, true, true], seen);
    }

    [Fact]
    public void During_a_transition_the_two_states_are_blended_by_its_weight()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var c = new AnimatorController().AddSignal("Go");
        // With constant values of 0 in A and 10 in B, Alpha reads directly as ten times the weight
        // of B.
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", 1f).SetCurve<ClipsProbe>("", "Alpha", AnimationCurve.Constant(0f, 1f, 0f)));
        var b = c.BaseLayer.AddState("B", new AnimationClip("B", 1f).SetCurve<ClipsProbe>("", "Alpha", AnimationCurve.Constant(0f, 1f, 10f)));
        a.AddTransition(b).WhenSignal("Go").WithDuration(0.5f);
        var (root, animator) = Spawn(c);
        var probe = root.AddComponent<ClipsProbe>();
        host.Step();

        animator.SetSignal("Go");
        var seen = new List<float>();
        for (int i = 0; i < 6; i++)
        {
            host.Step();
            seen.Add(probe.Alpha);
        }

        // The blend of 0.5 s spans four frames, so B's weight goes 0, 0.25, 0.5, 0.75, 1 and then
        // stays at 1.
        Assert.Equal([0f, 2.5f, 5f, 7.5f, 10f, 10f], seen);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }

    /// <summary>
    /// Step 5 is the first to reach 0.5 s, and step 9 the first to reach 1 s. With looping, 25
    /// steps reach 3 s: an event at 0.5 s is passed at 0.5, 1.5 and 2.5, while one at 0 also counts
    /// the start of the pass beginning at 3 s, giving four calls.
    /// </summary>
    public static TheoryData<bool, float, int, int> EventCases => new()
    {
        // loop, event time, steps (the first enters at time 0), calls expected
        { false, 0.5f, 4, 0 },
        { false, 0.5f, 5, 1 },
        { false, 0.5f, 40, 1 },
        { false, 0f, 1, 1 },
        { false, 0f, 20, 1 },
        { false, 1f, 9, 1 },
        { false, 1f, 30, 1 },
        { true, 0.5f, 25, 3 },
        { true, 0f, 25, 4 },
    };

    [Theory]
    [MemberData(nameof(EventCases))]
    public void An_event_fires_once_per_pass_of_its_time(bool loop, float time, int steps, int expected)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var clip = new AnimationClip("Clip", 1f, loop).AddEvent(new AnimationEvent(time, "OnHit") { FloatParameter = 2.5f });
        var c = new AnimatorController();
        c.BaseLayer.AddState("S", clip);
        var (root, _) = Spawn(c);
        var probe = root.AddComponent<ClipsProbe>();

        host.StepFrames(steps);

        Assert.Equal(expected, probe.Calls.Count);
        // Checks only the start of each call's text, which carries the float parameter.
        Assert.All(probe.Calls, call => Assert.StartsWith("hit 2.5 ", call));
    }

    [Fact]
    public void Events_pass_their_parameter_by_the_receivers_type_and_a_throwing_receiver_stops_only_itself()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        var clip = new AnimationClip("Clip", 1f)
            .AddEvent(new AnimationEvent(0.25f, "OnPing"))
            .AddEvent(new AnimationEvent(0.25f, "OnCount") { IntParameter = 7 })
            .AddEvent(new AnimationEvent(0.5f, "OnLabel") { StringParameter = "end" });
        var c = new AnimatorController();
        c.BaseLayer.AddState("S", clip);
        var (root, _) = Spawn(c);
        // The thrower is added to the root ahead of the probe, which must still receive its
        // events.
        var thrower = root.AddComponent<ClipsThrowingProbe>();
        var probe = root.AddComponent<ClipsProbe>();
        var errors = new List<LogEntry>();
        void OnLog(LogEntry e) => errors.Add(e);
        Debug.MessageLogged += OnLog;

        host.StepFrames(20);
        Debug.MessageLogged -= OnLog;

        // The two events at 0.25 s arrive in the order they were added to the clip.
        Assert.Equal(["ping", "count 7", "label end"], probe.Calls);
        Assert.Equal(1, thrower.Received);
        Assert.Single(errors, e => e.Message.Contains("receiver failed"));
    }

    [Fact]
    public void An_event_after_the_point_where_its_state_is_left_never_fires()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var c = new AnimatorController().AddSignal("Go");
        var a = c.BaseLayer.AddState("A", new AnimationClip("A", 1f).AddEvent(1f, "OnPing"));
        var b = c.BaseLayer.AddState("B");
        a.AddTransition(b).WhenSignal("Go");
        var (root, animator) = Spawn(c);
        var probe = root.AddComponent<ClipsProbe>();
        // Four steps reach only 0.375 s, well short of the event at 1 s.
        host.StepFrames(4);

        animator.SetSignal("Go");
        // Enough steps to pass 1 s, had A kept playing; leaving the state drops its remaining
        // events.
        host.StepFrames(20);

        Assert.Empty(probe.Calls);
    }

    [Fact]
    public void An_event_at_the_end_fires_on_the_step_an_instant_exit_time_transition_leaves_the_state()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var c = new AnimatorController();
        var slide = c.BaseLayer.AddState("Slide", new AnimationClip("Slide", 1f).AddEvent(1f, "OnPing"));
        var idle = c.BaseLayer.AddState("Idle");
        slide.AddTransition(idle).AfterExitTime(1f);
        var (root, animator) = Spawn(c);
        var probe = root.AddComponent<ClipsProbe>();

        // The ninth step reaches 1 s, where the event and the exit time fall due together; the
        // event must fire although the state is left in that step.
        host.StepFrames(9);

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.Equal(["ping"], probe.Calls);
        // Further steps in Idle must not deliver the event again.
        host.StepFrames(10);
        Assert.Single(probe.Calls);
    }

    [Fact]
    public void Missing_bindings_and_receivers_warn_once_and_the_rest_of_the_clip_still_plays()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        var clip = new AnimationClip("Clip", 1f, loop: true)
            .SetCurve<ClipsProbe>("", "Missing.x", AnimationCurve.Constant(0f, 1f, 1f))
            .SetCurve<ClipsProbe>("", "Missing.y", AnimationCurve.Constant(0f, 1f, 1f))
            .SetCurve<ClipsProbe>("Nowhere", "Alpha", AnimationCurve.Constant(0f, 1f, 1f))
            .SetCurve<ClipsProbe>("", "Alpha", AnimationCurve.Constant(0f, 1f, 0.25f))
            .AddEvent(0.5f, "Nobody");
        var c = new AnimatorController();
        c.BaseLayer.AddState("S", clip);
        var (root, _) = Spawn(c);
        var probe = root.AddComponent<ClipsProbe>();
        var warnings = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Type == LogType.Warning) warnings.Add(e.Message);
        }
        Debug.MessageLogged += OnLog;

        // Thirty steps reach 3.625 s, so the loop passes the event with no receiver four times,
        // yet it warns once.
        host.StepFrames(30);
        Debug.MessageLogged -= OnLog;

        Assert.Equal(0.25f, probe.Alpha);
        // Missing.x and Missing.y share one warning, which names the first; the unknown path and
        // the event without a receiver give the other two.
        Assert.Equal(3, warnings.Count);
        Assert.Single(warnings, w => w.Contains("'Missing.x'"));
        Assert.Single(warnings, w => w.Contains("'Nowhere'"));
        Assert.Contains("AnimationEvent 'Nobody' has no receiver", warnings);
    }

    [Theory]
    [InlineData(1f, 16, 17)]
    [InlineData(2f, 8, 9)]
    public void Exit_time_and_normalized_time_follow_the_clip_length_and_state_speed(float speed, int stepsInA, int stepsToB)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var c = new AnimatorController();
        var a = c.BaseLayer.AddState("A", new AnimationClip("Long", 2f));
        a.Speed = speed;
        var b = c.BaseLayer.AddState("B");
        a.AddTransition(b).AfterExitTime(1f);
        var (_, animator) = Spawn(c);

        host.StepFrames(stepsInA);
        var info = animator.GetCurrentAnimatorStateInfo(0);
        Assert.True(info.IsName("A"));
        Assert.Equal(2f, info.Length);
        // A is checked one frame before its end: at speed 1, step 16 is at 1.875 of 2 s, or
        // 0.9375; at speed 2, step 8 is at 1.75 s, or 0.875. Speed changes how fast time runs, not
        // the reported length.
        Assert.Equal(1f - Frame * speed / 2f, info.NormalizedTime, 5);

        host.StepFrames(stepsToB - stepsInA);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
    }
}

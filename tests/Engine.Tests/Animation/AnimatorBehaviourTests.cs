/*
 * Checks how an Animator drives the behaviours attached to its states: when they are created, in
 * which order they are called, and what happens when one throws. Each test builds a controller in
 * code, steps a HeadlessHost by fixed frames and compares a log of calls written by
 * RecordingBehaviour. Parameters and Play requests take effect on the state machine at the next
 * step, so every change is followed by a step before the state is checked.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorBehaviourTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void Each_animator_gets_its_own_behaviour_instances_kept_across_entries()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var made = new List<RecordingBehaviour>();
        var c = new AnimatorController().AddSignal("Go");
        var idle = c.BaseLayer.AddState("Idle");
        // The factory adds each instance to the list, so its count shows how many were made: one
        // per animator, not one per entry.
        var shown = c.BaseLayer.AddState("Shown").AddBehaviour(() =>
        {
            var r = new RecordingBehaviour();
            made.Add(r);
            return r;
        });
        idle.AddTransition(shown).WhenSignal("Go");
        shown.AddTransition(idle).WhenSignal("Go");
        var first = new GameObject("first").AddComponent<Animator>(a => a.Controller = c);
        var second = new GameObject("second").AddComponent<Animator>(a => a.Controller = c);
        host.Step();

        // Three signals take the first animator into Shown, back to Idle and into Shown again.
        for (int i = 0; i < 3; i++)
        {
            first.SetSignal("Go");
            host.Step();
        }
        second.SetSignal("Go");
        host.Step();

        Assert.Equal(2, made.Count);
        Assert.NotSame(made[0], made[1]);
        // The final step, meant for the second animator, also updates the first one, hence the
        // second Shown.Update at the end.
        Assert.Equal(["Shown.Enter", "Shown.Update", "Shown.Exit", "Shown.Enter", "Shown.Update", "Shown.Update"], made[0].Log);
        Assert.Equal(["Shown.Enter", "Shown.Update"], made[1].Log);
    }

    [Fact]
    public void A_throwing_behaviour_stops_neither_its_neighbours_nor_the_animator_nor_the_frame()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        var errors = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Type == LogType.Exception) errors.Add(e.Message);
        }
        Debug.MessageLogged += Listen;
        try
        {
            var log = new List<string>();
            var c = new AnimatorController().AddBool("Flag");
            // The thrower is added ahead of the recorder, so an escaping exception would leave
            // A.Enter and A.Update out of the log.
            var a = c.BaseLayer.AddState("A").AddBehaviour<ThrowingBehaviour>().AddBehaviour<RecordingBehaviour>(r => r.Log = log);
            var b = c.BaseLayer.AddState("B").AddBehaviour<RecordingBehaviour>(r => r.Log = log);
            a.AddTransition(b).WhenTrue("Flag");
            var animator = new GameObject("anim").AddComponent<Animator>(x => x.Controller = c);
            var lateRan = 0;
            animator.GameObject.AddComponent<LateCounter>(l => l.OnLate = () => lateRan++);

            host.Step();
            animator.SetBool("Flag", true);
            host.Step();

            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
            // An instant transition enters the target before it exits the source, and the source
            // gets no update in that step.
            Assert.Equal(["A.Enter", "A.Update", "B.Enter", "A.Exit", "B.Update"], log);
            Assert.Equal(["System.InvalidOperationException: enter failed", "System.InvalidOperationException: update failed"], errors);
            Assert.Equal(2, lateRan);
        }
        finally
        {
            // The event is static, so a handler left subscribed would keep collecting messages
            // from later tests.
            Debug.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void Play_switches_at_the_next_step_and_Rebind_restarts_from_the_defaults()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var log = new List<string>();
        var c = new AnimatorController().AddInt("Count", 7);
        c.BaseLayer.AddState("A").AddBehaviour<RecordingBehaviour>(r => { r.Log = log; r.RecordUpdates = false; });
        c.BaseLayer.AddState("B").AddBehaviour<RecordingBehaviour>(r => { r.Log = log; r.RecordUpdates = false; });
        var animator = new GameObject("anim").AddComponent<Animator>(x => x.Controller = c);
        host.Step();

        animator.Play("B");
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        host.Step();
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        animator.SetInteger("Count", 1);
        // Rebind restores parameter defaults at once, so Count reads 7 before any step; the return
        // to A is checked after the next one.
        animator.Rebind();
        Assert.Equal(7, animator.GetInteger("Count"));
        host.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("A"));
        // Play exits the old state before entering the new one, the reverse of the order in an
        // instant transition.
        Assert.Equal(["A.Enter", "A.Exit", "B.Enter", "B.Exit", "A.Enter"], log);
    }
}

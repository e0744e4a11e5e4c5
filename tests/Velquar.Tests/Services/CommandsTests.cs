/*
 * Checks the state behaviours that act on an animator when one of its states is entered, updated
 * or left: setters for bools, floats, integers and signals, a conditional command and a dispatcher
 * to a listener. Spawn builds an animator with the states Idle and Shown, lets the test declare
 * its parameters and puts the behaviours under test on Shown. Fire then moves between the states
 * by signal, and the tests read the parameters or a log.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Service;

namespace Velquar.Tests.Services;

public class CommandsTests
{
    private const float Frame = 0.125f;

    /// <summary>"Idle" and "Shown", with "DoShow" and "DoHide" moving between them; <paramref name="dress"/> fills "Shown".</summary>
    private static Animator Spawn(Action<AnimatorController> declare, Action<AnimatorState> dress, string name = "Popup")
    {
        var c = new AnimatorController("Popup").AddSignal("DoShow").AddSignal("DoHide");
        declare(c);
        var idle = c.BaseLayer.AddState("Idle");
        var shown = c.BaseLayer.AddState("Shown");
        dress(shown);
        idle.AddTransition(shown).WhenSignal("DoShow");
        shown.AddTransition(idle).WhenSignal("DoHide");
        return new GameObject(name).AddComponent<Animator>(a => a.Controller = c);
    }

    /// <summary>
    /// One step is enough for the signal to be taken and the state to change, so a caller can check
    /// the effect of entry right after this returns.
    /// </summary>
    private static void Fire(HeadlessHost host, Animator animator, string signal)
    {
        animator.SetSignal(signal);
        host.Step();
    }

    [Fact]
    public void SetBoolean_sets_its_bool_on_entry_and_leaves_it_after_exit()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var animator = Spawn(c => c.AddBool("IsVisible"), s => s.AddBehaviour<SetBoolean>(b => { b.Name = "IsVisible"; b.Value = true; }));
        host.Step();
        Assert.False(animator.GetBool("IsVisible"));

        Fire(host, animator, "DoShow");
        Assert.True(animator.GetBool("IsVisible"));
        Fire(host, animator, "DoHide");
        host.StepFrames(3);

        // Confirms that the state was really left, so the bool checked next has outlived its
        // state.
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
        Assert.True(animator.GetBool("IsVisible"));
    }

    [Fact]
    public void SetFloat_and_SetInteger_write_their_values_on_entry()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var animator = Spawn(
            c => c.AddFloat("Alpha").AddInt("IntroState"),
            s => s.AddBehaviour<SetFloat>(f => { f.Name = "Alpha"; f.Value = 0.5f; }).AddBehaviour<SetInteger>(i => { i.Name = "IntroState"; i.Value = 2; }));
        host.Step();
        Fire(host, animator, "DoShow");

        Assert.Equal(0.5f, animator.GetFloat("Alpha"));
        Assert.Equal(2, animator.GetInteger("IntroState"));
    }

    [Fact]
    public void SetSignal_fires_once_per_entry_however_long_the_state_lasts()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var animator = Spawn(c => c.AddSignal("DoPing"), s => s.AddBehaviour<SetSignal>(p => p.Name = "DoPing"));
        host.Step();

        Fire(host, animator, "DoShow");
        Assert.True(animator.GetBool("DoPing"));
        // No transition uses DoPing, so it stays set until cleared by hand. Forty frames in the
        // same state, 5 s, then show that it is not set again without a new entry.
        animator.ResetSignal("DoPing");
        host.StepFrames(40);
        Assert.False(animator.GetBool("DoPing"));

        Fire(host, animator, "DoHide");
        Assert.False(animator.GetBool("DoPing"));
        Fire(host, animator, "DoShow");
        Assert.True(animator.GetBool("DoPing"));
    }

    [Fact]
    public void ConditionalCommand_writes_its_class_named_bool_only_while_its_state_is_active()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        bool ready = false;
        CommandsProbeCondition? probe = null;
        var animator = Spawn(
            c => c.AddBool(nameof(CommandsProbeCondition)),
            s => s.AddBehaviour<CommandsProbeCondition>(p => { p.Condition = () => ready; probe = p; }),
            name: "Screens");
        host.Step();

        Fire(host, animator, "DoShow");
        Assert.False(animator.GetBool(nameof(CommandsProbeCondition)));
        Assert.Same(animator, probe!.Animator);
        // Changing the condition inside the state shows in the bool one frame later, with no new
        // entry.
        ready = true;
        host.Step();
        Assert.True(animator.GetBool(nameof(CommandsProbeCondition)));

        Fire(host, animator, "DoHide");
        // The condition turns false after the exit, and five frames later the bool is still true,
        // because nothing writes it outside the state.
        ready = false;
        host.StepFrames(5);

        Assert.True(animator.GetBool(nameof(CommandsProbeCondition)));
        Assert.Null(probe.Animator);
        // Setup saw the animator object's name through Root, and leaving the state ran Cleanup
        // once.
        Assert.Equal(["Setup Screens", "Cleanup"], probe.Log);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void StateMachineDispatcher_forwards_to_the_listener_on_the_animator_object_or_does_nothing(bool withListener)
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        var problems = new List<LogEntry>();
        void Listen(LogEntry e)
        {
            // Entries ranked at Warning or above count as problems, so the run without a listener
            // must pass silently.
            if (e.Type >= LogType.Warning) problems.Add(e);
        }
        Debug.MessageLogged += Listen;
        try
        {
            var animator = Spawn(_ => { }, s => s.AddBehaviour<StateMachineDispatcher>());
            var listener = withListener ? animator.GameObject.AddComponent<CommandsListener>() : null;
            host.Step();

            Fire(host, animator, "DoShow");
            Fire(host, animator, "DoHide");

            Assert.Empty(problems);
            Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("Idle"));
            // Idle carries no dispatcher, so its own entry and exit are absent from the log.
            if (listener is not null) Assert.Equal(["Enter Shown 0", "Update Shown 0", "Exit Shown 0"], listener.Log);
        }
        finally
        {
            // The handler hangs on a static event, so it is removed even when an assertion fails.
            Debug.MessageLogged -= Listen;
        }
    }
}

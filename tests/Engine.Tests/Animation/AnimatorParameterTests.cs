/*
 * Checks how an Animator treats parameters it cannot resolve, a missing controller, and an object
 * that starts or becomes inactive. The tests read values back through the getters and, where it
 * matters, capture warnings from the static Debug log or calls from a RecordingBehaviour. Problems
 * are expected to surface as default values and warnings, not exceptions.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorParameterTests
{
    private const float Frame = 0.125f;

    [Fact]
    public void An_undeclared_parameter_warns_once_naming_it_and_the_object_and_reads_as_default()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        var warnings = new List<string>();
        void Listen(LogEntry e)
        {
            if (e.Type == LogType.Warning) warnings.Add(e.Message);
        }
        Debug.MessageLogged += Listen;
        try
        {
            var c = new AnimatorController().AddBool("IsVisible", true).AddInt("Count");
            c.BaseLayer.AddState("Idle");
            var animator = new GameObject("Button").AddComponent<Animator>(a => a.Controller = c);

            // The value written here is not kept: the read that follows still gives false, and the
            // pair of calls logs a single warning.
            animator.SetBool("IsPressed", true);
            Assert.False(animator.GetBool("IsPressed"));
            Assert.Equal(0f, animator.GetFloat("Missing"));
            animator.SetTrigger("Missing");
            Assert.Equal(0f, animator.GetFloat("Count")); // declared, but an int
            Assert.False(animator.IsParameterDeclared("IsPressed"));
            Assert.True(animator.GetBool("IsVisible"));
            host.Step();

            // Five faulty calls give three warnings: one for IsPressed, one for Missing although
            // it is read as a float and set as a trigger, and one for reading the int Count as a
            // float. Asking IsParameterDeclared adds none.
            Assert.Equal(3, warnings.Count);
            Assert.Contains("Parameter 'IsPressed' does not exist.", warnings[0]);
            Assert.Contains("Button", warnings[0]);
            Assert.Contains("Parameter 'Missing' does not exist.", warnings[1]);
            Assert.Contains("'Count'", warnings[2]);
        }
        finally
        {
            // Removes the handler even when an assertion fails, because the event outlives the
            // test.
            Debug.MessageLogged -= Listen;
        }
    }

    [Fact]
    public void Without_a_controller_nothing_throws_and_everything_reads_as_default()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        Debug.ConsoleEnabled = false;
        var animator = new GameObject("bare").AddComponent<Animator>();
        animator.SetBool("IsVisible", true);
        animator.Play("Any");
        host.Step();

        Assert.False(animator.HasController);
        Assert.False(animator.GetBool("IsVisible"));
        Assert.False(animator.IsInTransition(0));
        Assert.Equal(string.Empty, animator.GetCurrentAnimatorStateInfo(0).Name);
        Assert.Equal(0, animator.LayerCount);
    }

    [Fact]
    public void An_animator_waits_for_its_object_to_be_active_and_keeps_state_and_values_over_a_deactivation()
    {
        using var host = new HeadlessHost(Frame, capDelta: false);
        var log = new List<string>();
        var c = new AnimatorController().AddBool("Flag").AddInt("Count");
        var a = c.BaseLayer.AddState("A").AddBehaviour<RecordingBehaviour>(r => { r.Log = log; r.RecordUpdates = false; });
        var b = c.BaseLayer.AddState("B").AddBehaviour<RecordingBehaviour>(r => { r.Log = log; r.RecordUpdates = false; });
        a.AddTransition(b).WhenTrue("Flag");
        var go = new GameObject("panel");
        // The object is deactivated before the animator is added, so the three steps below neither
        // initialise it nor enter A.
        go.SetActive(false);
        var animator = go.AddComponent<Animator>(x => x.Controller = c);
        host.StepFrames(3);
        Assert.False(animator.IsInitialized);
        Assert.Empty(log);

        // Activation initialises the animator immediately, so parameters can be set before the
        // next step.
        go.SetActive(true);
        Assert.True(animator.IsInitialized);
        animator.SetBool("Flag", true);
        animator.SetInteger("Count", 4);
        host.StepFrames(2);
        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));

        go.SetActive(false);
        host.Step();
        go.SetActive(true);
        host.Step();

        Assert.True(animator.GetCurrentAnimatorStateInfo(0).IsName("B"));
        Assert.Equal(4, animator.GetInteger("Count"));
        // A second A.Enter or B.Enter would mean that reactivation restarted the machine; a B.Exit
        // would mean that deactivation left the state.
        Assert.Equal(["A.Enter", "B.Enter", "A.Exit"], log);
    }
}

/*
 * Checks that the AreServicesReady state behaviour sets the animator bool of the same name once
 * the services below the animator are ready. Gate puts the behaviour on the default state, so it
 * is entered when the host starts stepping. The service objects are created and switched on or off
 * before that, because the set to wait for is fixed on entry.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Service;

namespace Velquar.Tests.Services;

public class AreServicesReadyTests
{
    /// <summary>An animator on "App" whose default state carries the gate; services go on children of it.</summary>
    private static Animator Gate(GameObject app)
    {
        var controller = new AnimatorController("App").AddBool("AreServicesReady");
        controller.BaseLayer.AddState("Load").AddBehaviour<AreServicesReady>();
        return app.AddComponent<Animator>(a => a.Controller = controller);
    }

    [Fact]
    public void NoServicesBelowTheAnimatorOpensTheGateAtTheFirstUpdate()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var animator = Gate(new GameObject("App"));
        host.Step();
        Assert.True(animator.GetBool("AreServicesReady"));
    }

    [Fact]
    public void GateWaitsForListedServicesAndIgnoresOnesInactiveAtEntry()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var app = new GameObject("App");
        var slow = new GameObject("Slow", app.Transform).AddComponent<SlowTestService>(s => s.LoadsBeforeReady = 3);
        var sleeping = new GameObject("Sleeping", app.Transform);
        // Inactive at entry, so its service is left out of the wait.
        sleeping.SetActive(false);
        sleeping.AddComponent<DefaultTestService>();
        var animator = Gate(app);

        host.Step();
        Assert.False(animator.GetBool("AreServicesReady"));
        host.StepFrames(3);
        Assert.True(slow.IsReady);
        // The service is ready by now, and one more frame gives the gate an update in which to
        // notice it.
        host.Step();
        Assert.True(animator.GetBool("AreServicesReady"));
    }

    [Fact]
    public void InactiveServiceStaysOutEvenWhenActivatedLater()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var app = new GameObject("App");
        var late = new GameObject("Late", app.Transform);
        late.SetActive(false);
        // With 100 loads needed and three frames run, this service would hold the gate shut if it
        // were counted.
        late.AddComponent<SlowTestService>(s => s.LoadsBeforeReady = 100);
        var animator = Gate(app);
        host.Step();
        late.SetActive(true);
        host.StepFrames(2);
        Assert.True(animator.GetBool("AreServicesReady"));
    }
}

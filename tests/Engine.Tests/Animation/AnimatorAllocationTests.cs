/*
 * Checks that frames of settled animators allocate nothing on the managed heap. Ten animators
 * share one controller and stay in Idle, since no parameter is ever set, so the measured frames
 * still evaluate transitions without taking one.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Animation;

public class AnimatorAllocationTests
{
    [Fact]
    public void ASteadyAnimatorFrameAllocatesNothing()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var controller = new AnimatorController("Button").AddBool("IsPressed").AddBool("IsDisabled").AddSignal("Poke");
        var idle = controller.BaseLayer.AddState("Idle");
        var pressed = controller.BaseLayer.AddState("Pressed");
        idle.AddTransition(pressed).WhenTrue("IsPressed").WhenFalse("IsDisabled");
        pressed.AddTransition(idle).WhenFalse("IsPressed");
        controller.BaseLayer.AddAnyStateTransition(idle).WhenSignal("Poke");
        for (int i = 0; i < 10; i++) new GameObject("Button " + i).AddComponent<Animator>(a => a.Controller = controller);
        // Ten unmeasured frames let start-up allocations happen before the counter is read.
        host.StepFrames(10);

        long before = GC.GetAllocatedBytesForCurrentThread();
        host.StepFrames(20);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}

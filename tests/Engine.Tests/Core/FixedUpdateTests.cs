/*
 * Tests how the host turns frame time into fixed steps. Every test builds a HeadlessHost with a
 * chosen frame length and no cap on it, attaches FixedStepper components, steps frames and then
 * reads their step counters or shared log. Time that does not fill a step is carried into the next
 * frame.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.Core;

public class FixedUpdateTests
{
    /// <summary>
    /// Steps are 0.02 s of scaled time: 10 frames of 0.1 s at half speed make 0.5 s, so 25 steps. A
    /// scale of 0 gives none.
    /// </summary>
    [Theory]
    [InlineData(0.02f, 100, 1f, 100)]
    [InlineData(0.05f, 4, 1f, 10)]
    [InlineData(1f / 60f, 60, 1f, 50)]
    [InlineData(0.1f, 10, 0.5f, 25)]
    [InlineData(0.1f, 10, 0f, 0)]
    public void StepsFollowGameTimeInWholeFixedSteps(float frameTime, int frames, float timeScale, int expectedSteps)
    {
        using var host = new HeadlessHost(frameTime, capDelta: false);
        var stepper = new GameObject("s").AddComponent<FixedStepper>();
        Time.TimeScale = timeScale;
        host.StepFrames(frames);
        Assert.Equal(expectedSteps, stepper.FixedSteps);
    }

    [Fact]
    public void StepsRunAfterStartAndBeforeUpdateCarryingTheRemainder()
    {
        using var host = new HeadlessHost(0.05f, capDelta: false);
        var log = new List<string>();
        new GameObject("a").AddComponent<FixedStepper>(s => { s.Log = log; s.Label = "a"; });

        host.Step();
        // 0.05 s holds two steps of 0.02 s and leaves 0.01 s over.
        Assert.Equal(new[] { "a.Start", "a.Fixed", "a.Fixed", "a.Update" }, log);
        log.Clear();
        host.Step(); // 0.01 left over plus 0.05: three steps
        Assert.Equal(new[] { "a.Fixed", "a.Fixed", "a.Fixed", "a.Update" }, log);
    }

    [Fact]
    public void OnlyStartedActiveEnabledBehavioursStepAndAFailureStaysItsOwn()
    {
        using var host = new HeadlessHost(0.02f, capDelta: false);
        using var logs = new LogCapture();
        var thrower = new GameObject("t").AddComponent<FixedStepper>(s => s.Throw = true);
        var steady = new GameObject("s").AddComponent<FixedStepper>();
        var disabled = new GameObject("d").AddComponent<FixedStepper>(s => s.Enabled = false);
        var inactiveObject = new GameObject("i");
        var inactive = inactiveObject.AddComponent<FixedStepper>();
        // Deactivated before the first frame, so this component has not started when the steps
        // run.
        inactiveObject.SetActive(false);

        host.StepFrames(3);

        // The counter rises before the throw, so 3 shows that a failing component is still called
        // in later steps.
        Assert.Equal(3, thrower.FixedSteps);
        Assert.Equal(3, steady.FixedSteps);
        Assert.Equal(0, disabled.FixedSteps);
        Assert.Equal(0, inactive.FixedSteps);
        // At 0.02 s per frame there is one step a frame, hence one logged failure for each of the
        // three.
        Assert.Equal(3, logs.Errors.Count(e => e.Contains("fixed step failed")));

        steady.Enabled = false;
        host.Step();
        Assert.Equal(3, steady.FixedSteps);
    }
}

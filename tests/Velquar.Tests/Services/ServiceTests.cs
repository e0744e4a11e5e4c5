/*
 * Checks the life cycle that Service<T> gives a component: registration as the static I, loading,
 * a single initialization, and the handling of duplicates, scene reloads and new hosts. Each test
 * builds its own HeadlessHost and advances it by hand, so every load attempt and destruction falls
 * on a known frame. DefaultTestService is ready as soon as it is added, SlowTestService after a
 * set number of loads, and ReadinessProbe records what a later component sees.
 */
using Engine;
using Engine.Hosting;

namespace Velquar.Tests.Services;

public class ServiceTests
{
    [Fact]
    public void DuplicateDestroysItsWholeObjectAtTheEndOfTheFrameAndKeepsTheFirst()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        using var log = new LogCapture();
        var first = new GameObject("Services").AddComponent<DefaultTestService>();
        var duplicateObject = new GameObject("More Services");
        var neighbour = duplicateObject.AddComponent<ReadinessProbe>();
        // The duplicate shares its object with an unrelated component, so the test can tell
        // destruction of the whole object from removal of the service alone.
        var duplicate = duplicateObject.AddComponent<DefaultTestService>();

        Assert.Equal(["Service [More Services] was initialized when there should only be one!"], log.Messages(LogType.Error));
        Assert.Same(first, DefaultTestService.I);
        Assert.False(duplicate.IsReady);
        // The error is logged at once, but the object lives until the frame ends.
        Assert.False(duplicateObject.IsDestroyed);

        host.Step();

        Assert.True(duplicateObject.IsDestroyed);
        Assert.True(neighbour.IsDestroyed);
        Assert.True(duplicate.IsDestroyed);
        Assert.False(duplicate.IsReady);
        Assert.Same(first, DefaultTestService.I);
        Assert.Equal(1, first.InitCalls);
        Assert.Equal(["Service [DefaultTestService] ready"], log.Messages(LogType.Log));
    }

    [Fact]
    public void DefaultServiceIsReadyBeforeTheNextComponentOfTheSceneIsCreated()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        ReadinessProbe? probe = null;
        SceneManager.Register("ServiceOrder", () =>
        {
            new GameObject("Services").AddComponent<DefaultTestService>();
            probe = new GameObject("Probe").AddComponent<ReadinessProbe>();
        });

        host.LoadScene("ServiceOrder");

        // SawServiceReady is nullable, and null fails here too: it would mean that no instance was
        // registered when the probe's Awake ran.
        Assert.True(probe!.SawServiceReady);
        Assert.Equal(1, DefaultTestService.I!.InitCalls);
    }

    [Theory]
    [InlineData(1)]
    [InlineData(3)]
    public void LoadRetriedAtEachEndOfFrameUntilItFinishes(int unfinishedLoads)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        // The callback has to set the count before the first Load; with the default of 0, the
        // first call would already finish (1 > 0).
        var service = new GameObject("Slow").AddComponent<SlowTestService>(s => s.LoadsBeforeReady = unfinishedLoads);

        // Adding the component makes the first Load call and each frame one more. With 3
        // unfinished loads, two frames bring the count to 3, still not ready; the next step makes
        // call 4, and 4 > 3 finishes.
        host.StepFrames(unfinishedLoads - 1);
        Assert.False(service.IsReady);
        Assert.Equal(0, service.InitCalls);

        host.Step();
        Assert.True(service.IsReady);
        Assert.Equal(unfinishedLoads + 1, service.LoadCalls);
        Assert.Equal(1, service.InitCalls);

        // Further frames must leave the count alone, since a ready service is not loaded again.
        host.StepFrames(3);
        Assert.Equal(unfinishedLoads + 1, service.LoadCalls);
    }

    [Fact]
    public void LoadThatNeverFinishesIsReportedOnceAndKeepsRetrying()
    {
        using var host = new HeadlessHost(1f, capDelta: false);
        using var log = new LogCapture();
        var service = new GameObject("Slow").AddComponent<SlowTestService>(s => s.LoadsBeforeReady = int.MaxValue);

        // Frames last 1 s, so 9 s have passed here, just under the 10 s limit.
        host.StepFrames(9);
        Assert.Empty(log.Messages(LogType.Warning));

        host.StepFrames(30);
        Assert.Equal(["Service [SlowTestService] is still loading after 10 s"], log.Messages(LogType.Warning));
        Assert.False(service.IsReady);
        // One call on creation plus one for each of the 39 frames, so the warning did not stop the
        // retries.
        Assert.Equal(40, service.LoadCalls);
    }

    [Fact]
    public void SceneReloadRegistersTheNewInstance()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        using var log = new LogCapture();
        SceneManager.Register("ServiceReload", () => new GameObject("Services").AddComponent<DefaultTestService>());
        host.LoadScene("ServiceReload");
        var first = DefaultTestService.I;
        host.Step();

        host.LoadScene("ServiceReload");

        // No frame is stepped after the reload: the old instance is gone and the new one
        // registered when LoadScene returns.
        Assert.True(first!.IsDestroyed);
        Assert.NotNull(DefaultTestService.I);
        Assert.NotSame(first, DefaultTestService.I);
        Assert.True(DefaultTestService.I!.IsReady);
        Assert.Empty(log.Messages(LogType.Error));
    }

    [Fact]
    public void InstanceLeftByAnEarlierHostDoesNotCountAsRegistered()
    {
        DefaultTestService stale;
        // The first host is disposed at the end of this block while the static field lives on in
        // the process, so the next host must not see the old instance.
        using (new HeadlessHost(0.1f, capDelta: false))
        {
            stale = new GameObject("Services").AddComponent<DefaultTestService>();
        }
        using var host = new HeadlessHost(0.1f, capDelta: false);
        Assert.Null(DefaultTestService.I);

        var fresh = new GameObject("Services").AddComponent<DefaultTestService>();

        Assert.True(stale.IsDestroyed);
        Assert.Same(fresh, DefaultTestService.I);
        Assert.True(fresh.IsReady);
    }
}

/*
 * Runs a timed event on a headless host with a fixed frame time, so durations follow from the
 * simulated time and not from the wall clock.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Service;
using Velquar.Tests.Services;

namespace Velquar.Tests.Analytics;

public sealed class SwrveServiceTests
{
    [Fact]
    public void Timed_events_add_their_duration_and_warn_when_restarted_or_not_started()
    {
        using var host = new HeadlessHost(0.25f, capDelta: false);
        using var log = new LogCapture();
        var swrve = new GameObject("Swrve").AddComponent<SwrveService>();
        var parameters = new Dictionary<string, string> { ["Screen"] = "Lobby" };

        swrve.TimedEventStart("Race");
        host.RunFor(1f);
        // Starting again after 1 s moves the start time, so the end 2.5 s later reports "2.50" and
        // not "3.50". That end also clears the event, which makes the second one warn.
        swrve.TimedEventStart("Race");
        host.RunFor(2.5f);
        swrve.TimedEventEnd("Race", parameters);
        swrve.TimedEventEnd("Race");

        Assert.Equal("2.50", parameters[SwrveService.DurationKey]);
        Assert.Equal(
            ["Analytics not supported on this platform.", "TimedEvent Race already started, updating startTime", "TimedEvent Race not started"],
            log.Messages(LogType.Warning));
        Assert.False(swrve.AnalyticsEnabled);
    }
}

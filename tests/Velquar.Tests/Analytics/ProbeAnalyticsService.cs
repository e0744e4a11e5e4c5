using Kovarin.Service;

namespace Velquar.Tests.Analytics;

/// <summary>An analytics service that keeps the base's user-id start-up and its default enabling.</summary>
public sealed class ProbeAnalyticsService : AnalyticsService<ProbeAnalyticsService>
{
}

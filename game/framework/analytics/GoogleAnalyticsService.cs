namespace Kovarin.Service;

/// <summary>Analytics service shaped for another vendor; it sends nothing.</summary>
public sealed class GoogleAnalyticsService : AnalyticsService<GoogleAnalyticsService>
{
    protected override void OnUserIdInitialized()
    {
    }

    public void Event(string eventName)
    {
    }
}

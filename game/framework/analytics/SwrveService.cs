/*
 * Times named events: a start call stores the engine time under the event's name, and the matching
 * end call removes it and passes the elapsed time to Event as a parameter. Event and the property
 * setters have empty bodies, so the duration goes no further.
 */
using System.Globalization;
using Engine;

namespace Kovarin.Service;

/// <summary>Analytics service shaped for another vendor; it keeps timed events but sends nothing.</summary>
public sealed class SwrveService : AnalyticsService<SwrveService>
{
    public const string DurationKey = "Duration";

    public int AppId;
    public string APIKey = "";
    public string SenderID = "";

    /// <summary>
    /// Names compare by exact case, so "Lap" and "lap" are separate timers.
    /// </summary>
    private Dictionary<string, float> _timedEvents = new(StringComparer.Ordinal);

    protected override void InitService()
    {
        base.InitService();
        // Drops running timers; ending one afterwards only warns.
        _timedEvents = new Dictionary<string, float>(StringComparer.Ordinal);
    }

    protected override void OnUserIdInitialized()
    {
    }

    public void Event(string eventName, string paramName, string paramValue) =>
        Event(eventName, new Dictionary<string, string> { [paramName] = paramValue });

    /// <summary>Sends nothing: no vendor SDK is linked.</summary>
    public void Event(string eventName, Dictionary<string, string>? eventParams)
    {
    }

    public void TimedEventStart(string eventName)
    {
        if (_timedEvents.ContainsKey(eventName)) Debug.LogWarning("TimedEvent " + eventName + " already started, updating startTime");
        _timedEvents[eventName] = Time.TimeSinceStart;
    }

    public void TimedEventEnd(string eventName, Dictionary<string, string>? eventParams = null)
    {
        // Removing the entry as it is read makes a second end warn and return.
        if (!_timedEvents.Remove(eventName, out float startTime))
        {
            Debug.LogWarning("TimedEvent " + eventName + " not started");
            return;
        }
        eventParams ??= new Dictionary<string, string>();
        // Writes into the caller's dictionary, replacing any "Duration" entry; start 12.5 and end
        // 15.75 give "3.25", with a point in any locale.
        eventParams[DurationKey] = (Time.TimeSinceStart - startTime).ToString("0.00", CultureInfo.InvariantCulture);
        Event(eventName, eventParams);
    }

    public void SetUserProperty(string property, string value)
    {
    }

    public void SetUserProperty(Dictionary<string, string> properties)
    {
    }
}

using Engine;

namespace Kovarin.Service;

/// <summary>
/// Base of the analytics services: at start-up it makes sure the installation has a stored "User_ID" and
/// takes the device's advertising identifier as the user id.
/// </summary>
public abstract class AnalyticsService<T> : Service<T> where T : AnalyticsService<T>
{
    public const string UserIdKey = "User_ID";

    /// <summary>
    /// Set by the default <see cref="OnUserIdInitialized"/>. Named apart from the component's own
    /// <see cref="Behaviour.Enabled"/>, which switches its callbacks.
    /// </summary>
    public bool AnalyticsEnabled;

    /// <summary>Whether the device's advertising identifier could be asked for.</summary>
    public bool Supported { get; private set; }

    /// <summary>The id the start-up gave this service; null until then.</summary>
    public string? UserId { get; private set; }

    /// <summary>Whole seconds since 1970-01-01 00:00 UTC.</summary>
    public static double EpochTimestamp() => Math.Floor((DateTime.UtcNow - DateTime.UnixEpoch).TotalSeconds);

    protected override void InitService()
    {
        if (!PlayerPrefs.HasKey(UserIdKey)) PlayerPrefs.SetString(UserIdKey, Uuid.CreateUuid());
        Supported = AdvertisingIdentifier.Request(OnRequestAdvertisingIdentifierComplete);
        if (!Supported) Debug.LogWarning("Analytics not supported on this platform.");
    }

    protected virtual void OnUserIdInitialized() => AnalyticsEnabled = true;

    private void OnRequestAdvertisingIdentifierComplete(string? advertisingId, bool trackingEnabled, string? error)
    {
        // The answer may come after a scene change took this service away.
        if (!this.Alive()) return;
        if (!string.IsNullOrEmpty(error)) Debug.LogError(error);
        if (!trackingEnabled)
        {
            Debug.Log("OnRequestAdvertisingIdentifierComplete: tracking is disabled");
            if (string.IsNullOrEmpty(advertisingId)) advertisingId = PlayerPrefs.GetString(UserIdKey);
        }
        UserId = advertisingId;
        if (string.IsNullOrEmpty(UserId))
        {
            Debug.LogError("NULL or empty advertising id. Cannot start analytics service");
            return;
        }
        OnUserIdInitialized();
    }
}

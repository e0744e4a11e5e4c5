namespace Kovarin.Service;

/// <summary>
/// The device's advertising identifier. The desktop has none: a request is refused. A platform that has one
/// sets <see cref="Request"/>; it answers (id, tracking enabled, error) later, on the main thread.
/// </summary>
internal static class AdvertisingIdentifier
{
    /// <summary>Starts a request for the id; false when the platform cannot ask.</summary>
    internal static Func<Action<string?, bool, string?>, bool> Request { get; set; } = static _ => false;
}

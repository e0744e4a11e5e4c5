namespace VORN;

public static partial class Ble
{
    // Each event starts with a handler that does nothing, so it is raised without a test. Adding and removing
    // handlers swap the list by compare-and-swap (field-like events), so any thread may subscribe.
    public static event Action<bool> OnBLEManagerStateChange = static _ => { };
    public static event Action<string?, string?, int, string[]?> OnDiscoverPeripheral = static (_, _, _, _) => { };
    public static event Action OnConnectToPeripheral = static () => { };
    public static event Action OnDisconnectFromPeripheral = static () => { };
    public static event Action OnConnectToNonZephPeripheral = static () => { };
    public static event Action OnSetZEPHSession = static () => { };
    public static event Action<float> OnOTAUpdateProgress = static _ => { };
    public static event Action OnOTAUpdateDidSucceed = static () => { };
    public static event Action<byte[]?> OnReceiveData = static _ => { };
    public static event Action<string?> OnDiscoverUnknownCharacteristic = static _ => { };
    public static event Action<string?, byte[]?> OnReadValueFromUnknownCharacteristic = static (_, _) => { };
    public static event Action<int> OnReceiveRssi = static _ => { };
    public static event Action<Error, Exception?> OnReceiveError = static (_, _) => { };

    // The Did... functions run on whatever thread reports: each only posts the raise to the main thread.

    public static void DidBLEManagerStateChange(bool on) => Post(() => Raise(OnBLEManagerStateChange, h => h(on)));

    /// <summary><paramref name="services"/>: the service UUIDs joined by '~'.</summary>
    public static void DidDiscoverPeripheral(string? address, string? deviceName, int rssi, string? services) =>
        Post(() =>
        {
            string[]? serviceList = services?.Split('~');
            Raise(OnDiscoverPeripheral, h => h(address, deviceName, rssi, serviceList));
        });

    public static void DidConnectToPeripheral() => Post(() => Raise(OnConnectToPeripheral, h => h()));

    public static void DidDisconnectFromPeripheral() => Post(() => Raise(OnDisconnectFromPeripheral, h => h()));

    public static void DidConnectToNonZephPeripheral() => Post(() => Raise(OnConnectToNonZephPeripheral, h => h()));

    public static void DidSetZEPHSession() => Post(() => Raise(OnSetZEPHSession, h => h()));

    public static void OTAUpdateProgress(float progress) => Post(() => Raise(OnOTAUpdateProgress, h => h(progress)));

    public static void OTAUpdateDidSucceed() => Post(() => Raise(OnOTAUpdateDidSucceed, h => h()));

    // One a status packet: posted and raised without a closure.
    public static void DidReceiveData(byte[]? bytes) => MainQueue.Shared?.Execute(RaiseReceiveData, bytes);

    public static void DidDiscoverUnknownCharacteristic(string? uuid) => Post(() => Raise(OnDiscoverUnknownCharacteristic, h => h(uuid)));

    public static void DidReadValueFromUnknownCharacteristic(string? uuid, byte[]? bytes) =>
        Post(() => Raise(OnReadValueFromUnknownCharacteristic, h => h(uuid, bytes)));

    public static void DidReceiveError(Error error, Exception? exception) => Post(() => Raise(OnReceiveError, h => h(error, exception)));

    public static void DidReceiveRssi(int rssi) => Post(() => Raise(OnReceiveRssi, h => h(rssi)));

    private static void Post(Action raise) => MainQueue.Shared?.Execute(raise);

    private static readonly Action<object?> RaiseReceiveData = static bytes =>
    {
        foreach (Action<byte[]?> handler in Delegate.EnumerateInvocationList(OnReceiveData))
        {
            try
            {
                handler((byte[]?)bytes);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }
    };

    /// <summary>Calls every handler; one that throws is logged and the others still hear the event.</summary>
    private static void Raise<THandler>(THandler? handlers, Action<THandler> call)
        where THandler : Delegate
    {
        if (handlers is null) return;
        foreach (THandler handler in Delegate.EnumerateInvocationList(handlers))
        {
            try
            {
                call(handler);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }
    }
}

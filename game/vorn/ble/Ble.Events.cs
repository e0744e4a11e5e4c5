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
    /// <summary>
    /// The bytes of a notification. The array is the handler's only during the call (the plug-in's arrays are
    /// reused for later notifications): a handler that keeps the bytes keeps a copy.
    /// </summary>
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

    /// <summary>The arrays the plug-in's data callbacks read their bytes into.</summary>
    internal static DataBufferPool ReceivedDataBuffers { get; } = new();

    /// <summary>
    /// <see cref="DidReceiveData"/> for an array from <see cref="ReceivedDataBuffers"/>: it goes back there once
    /// the event has been raised, or at once when there is no queue to post to.
    /// </summary>
    internal static void DidReceiveLentData(byte[]? bytes)
    {
        if (bytes is null)
        {
            DidReceiveData(null);
            return;
        }
        if (MainQueue.Shared is { } queue) queue.Execute(RaiseLentReceiveData, bytes);
        else ReceivedDataBuffers.Return(bytes);
    }

    public static void DidDiscoverUnknownCharacteristic(string? uuid) => Post(() => Raise(OnDiscoverUnknownCharacteristic, h => h(uuid)));

    public static void DidReadValueFromUnknownCharacteristic(string? uuid, byte[]? bytes) =>
        Post(() => Raise(OnReadValueFromUnknownCharacteristic, h => h(uuid, bytes)));

    public static void DidReceiveError(Error error, Exception? exception) => Post(() => Raise(OnReceiveError, h => h(error, exception)));

    public static void DidReceiveRssi(int rssi) => Post(() => Raise(OnReceiveRssi, h => h(rssi)));

    private static void Post(Action raise) => MainQueue.Shared?.Execute(raise);

    private static readonly Action<object?> RaiseReceiveData = static bytes => RaiseReceiveDataWith((byte[]?)bytes);

    private static readonly Action<object?> RaiseLentReceiveData = static state =>
    {
        var bytes = (byte[])state!;
        try
        {
            RaiseReceiveDataWith(bytes);
        }
        finally
        {
            ReceivedDataBuffers.Return(bytes);
        }
    };

    private static void RaiseReceiveDataWith(byte[]? bytes)
    {
        foreach (Action<byte[]?> handler in Delegate.EnumerateInvocationList(OnReceiveData))
        {
            try
            {
                handler(bytes);
            }
            catch (Exception e)
            {
                Engine.Debug.LogException(e);
            }
        }
    }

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

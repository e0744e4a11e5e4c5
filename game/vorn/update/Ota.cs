using System.Collections;
using System.Globalization;
using Engine;
using Grpc.Core;
using Grpc.Net.Client;
using VORN.Update;
using ReleaseChannel = VORN.Update.Channel;

namespace VORN;

/// <summary>
/// Client of the toy platform's release channel: asks which firmware release of a channel follows a version.
/// Every operation makes up to <see cref="MaxAttempts"/> attempts, 1 s apart, each on a channel of its own, and
/// ends in exactly one event, raised on the main thread from <see cref="MainQueue"/>. Main thread only, except
/// for subscribing to the events.
/// </summary>
public sealed class Ota : Behaviour
{
    public const string ObjectName = "Shared VORN.Ota Object";

    /// <summary>Stored setting that names the release-channel host.</summary>
    public const string HostSettingKey = "VORN.Ota.Host";

    /// <summary>Stored setting that holds the release-channel port, as text.</summary>
    public const string PortSettingKey = "VORN.Ota.Port";

    /// <summary>
    /// Resolves to this machine only (the local release server of tools/ReleaseServer). A real service is reached
    /// by storing its host name under <see cref="HostSettingKey"/>.
    /// </summary>
    public const string DefaultHost = "localhost";

    public const string DefaultPort = "700";

    public const int MaxAttempts = 3;

    private const float RetryDelaySeconds = 1f;

    private static Ota? shared;
    private static bool _autoInitialise = true;

    /// <summary>Receives the releases of <see cref="ListReleases"/>.</summary>
    public delegate void OnListReleases(string channelLabel, IReadOnlyList<ReleaseInfo> list);

    /// <summary>The release that the server returned, or null when there is nothing newer.</summary>
    public event Action<ReleaseInfo?> OnReceiveReleaseInfo = static _ => { };

    /// <summary>Raised once when the last attempt of an operation failed, with the failure that ended it.</summary>
    public event Action<Error, Exception> OnReceiveError = static (_, _) => { };

    public OnListReleases? OnListReleasesHandler;

    public string host = PlayerPrefs.GetString(HostSettingKey, DefaultHost);

    public string port = PlayerPrefs.GetString(PortSettingKey, DefaultPort);

    /// <summary>How long one call may take before it fails and counts as a failed attempt.</summary>
    public float deadlineSeconds = 10f;

    /// <summary>Makes the HTTP handler of each attempt's channel; null uses the system's certificate roots.</summary>
    internal Func<HttpMessageHandler>? HttpHandlerFactory { get; set; }

    /// <summary>The client, made first when there is none (or its object is gone) and auto-initialisation is on.</summary>
    public static Ota? Shared
    {
        get
        {
            if (!shared.Alive() && _autoInitialise) Create(true);
            return shared;
        }
    }

    /// <summary>Makes a new client object in the active scene and makes it the shared one.</summary>
    public static Ota Create(bool autoInitialise)
    {
        var ota = new GameObject(ObjectName).AddComponent<Ota>();
        shared = ota;
        _autoInitialise = autoInitialise;
        return ota;
    }

    /// <summary>Forgets the shared client; its object stays.</summary>
    public static void Destroy() => shared = null;

    /// <summary>Asks for the release that follows <paramref name="currentVersion"/>. The answer comes later, by event.</summary>
    public void GetNextReleaseInfo(string channelLabel, string currentVersion)
    {
        ArgumentNullException.ThrowIfNull(channelLabel);
        ArgumentNullException.ThrowIfNull(currentVersion);
        string version = CleanVersion(currentVersion);
        Run(attempt => $"VORN: Getting next release info ({host}:{port}), channelLabel: {channelLabel}, currentVersion: {version}, attempt #: {Count(attempt)}",
            async (client, options) =>
            {
                var request = new NextReleaseReq { ChannelLabel = channelLabel, CurrentVersion = version, Delivery = Delivery.Cdn };
                return (await client.NextReleaseAsync(request, options).ResponseAsync.ConfigureAwait(false)).Release;
            },
            DidReceiveReleaseInfo);
    }

    /// <summary>Asks for one release of a channel by its version. The answer comes later, by event.</summary>
    public void GetReleaseInfo(string channelLabel, string version)
    {
        ArgumentNullException.ThrowIfNull(channelLabel);
        ArgumentNullException.ThrowIfNull(version);
        Run(attempt => $"VORN: Getting release info ({host}:{port}), channelLabel: {channelLabel}, version: {version}, attempt #: {Count(attempt)}",
            async (client, options) =>
            {
                var request = new GetReleaseReq { Version = version, ChannelLabel = channelLabel, Delivery = Delivery.Cdn };
                return (await client.GetReleaseAsync(request, options).ResponseAsync.ConfigureAwait(false)).ReleaseInfo;
            },
            DidReceiveReleaseInfo);
    }

    /// <summary>Asks for the releases of a channel; they go to <see cref="OnListReleasesHandler"/>.</summary>
    public void ListReleases(string channelLabel)
    {
        ArgumentNullException.ThrowIfNull(channelLabel);
        Run(attempt => $"VORN: List releases ({host}:{port}), channelLabel: {channelLabel}, attempt #: {Count(attempt)}",
            async (client, options) =>
            {
                var request = new ListReleasesReq { ChannelLabel = channelLabel };
                return (await client.ListReleasesAsync(request, options).ResponseAsync.ConfigureAwait(false)).Releases;
            },
            releases => OnListReleasesHandler?.Invoke(channelLabel, releases));
    }

    /// <summary>The version as the service expects it: without NUL characters and surrounding white space.</summary>
    internal static string CleanVersion(string version) => version.Replace("\0", string.Empty, StringComparison.Ordinal).Trim();

    private static string Count(int attempt) => attempt.ToString(CultureInfo.InvariantCulture) + "/" + MaxAttempts.ToString(CultureInfo.InvariantCulture);

    private void Run<T>(Func<int, string> describe, Func<ReleaseChannel.ChannelClient, CallOptions, Task<T>> call, Action<T> deliver)
    {
        StartCoroutine(Co_Operation(describe, call, deliver));
    }

    // Each operation counts its own attempts, so operations that overlap never shorten or lengthen each other.
    private IEnumerator Co_Operation<T>(Func<int, string> describe, Func<ReleaseChannel.ChannelClient, CallOptions, Task<T>> call, Action<T> deliver)
    {
        for (int attempt = 1; ; attempt++)
        {
            if (attempt > 1) yield return new WaitForSecondsRealtime(RetryDelaySeconds);

            Log.Print(describe(attempt));
            Task<T>? pending = null;
            Exception? failure = null;
            try
            {
                pending = Begin(call);
            }
            catch (Exception e)
            {
                failure = e;
            }

            if (pending is not null)
            {
                while (!pending.IsCompleted) yield return null;
                failure = Finish(pending, deliver);
            }

            if (failure is null) yield break;
            if (attempt >= MaxAttempts)
            {
                DidReceiveError(Error.INVALID_SERVER_RESPONSE, failure);
                yield break;
            }
            Log.PrintException(failure);
            Log.Print("VORN: Retrying gRPC call...");
        }
    }

    private Task<T> Begin<T>(Func<ReleaseChannel.ChannelClient, CallOptions, Task<T>> call)
    {
        var channel = OpenChannel();
        try
        {
            var client = new ReleaseChannel.ChannelClient(channel);
            var options = new CallOptions(deadline: DateTime.UtcNow.AddSeconds(deadlineSeconds));
            var pending = call(client, options);
            pending.ContinueWith(static (_, c) => ((GrpcChannel)c!).Dispose(), channel, CancellationToken.None,
                TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
            return pending;
        }
        catch
        {
            channel.Dispose();
            throw;
        }
    }

    private static Exception? Finish<T>(Task<T> pending, Action<T> deliver)
    {
        if (!pending.IsCompletedSuccessfully)
        {
            return pending.Exception?.InnerException ?? new OperationCanceledException("The call was cancelled.");
        }
        try
        {
            deliver(pending.Result);
            return null;
        }
        catch (Exception e)
        {
            return e;
        }
    }

    private GrpcChannel OpenChannel()
    {
        if (Uri.CheckHostName(host) == UriHostNameType.Unknown)
        {
            throw new FormatException($"\"{host}\" is not a host name.");
        }
        if (!int.TryParse(port, NumberStyles.None, CultureInfo.InvariantCulture, out int number) || number is < 1 or > 65535)
        {
            throw new FormatException($"\"{port}\" is not a port number.");
        }
        var address = new UriBuilder(Uri.UriSchemeHttps, host, number).Uri;
        var handler = HttpHandlerFactory?.Invoke();
        return handler is null
            ? GrpcChannel.ForAddress(address)
            : GrpcChannel.ForAddress(address, new GrpcChannelOptions { HttpHandler = handler, DisposeHttpClient = true });
    }

    private void DidReceiveReleaseInfo(ReleaseInfo? release) =>
        Post(() => SafeEvents.Invoke(OnReceiveReleaseInfo, release));

    private void DidReceiveError(Error error, Exception failure) =>
        Post(() => SafeEvents.Invoke(OnReceiveError, error, failure));

    private static void Post(Action action)
    {
        var queue = MainQueue.Shared ?? throw new InvalidOperationException("There is no main-thread queue to hand the result to.");
        queue.Execute(action);
    }
}

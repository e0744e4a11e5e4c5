using System.Net;
using System.Net.Sockets;
using Platform.Net;

namespace Kovarin.Net;

public partial class NetService
{
    /// <summary>
    /// A host-name lookup on the system's threads. Its completion only hands over the answer (the address text,
    /// or null and the failure line) through one atomic exchange; the connect routine takes it on the main thread
    /// and does the logging.
    /// </summary>
    internal sealed class HostLookup
    {
        private readonly CancellationTokenSource _cancel = new();
        private Tuple<string?, string>? _result;

        public HostLookup(string address)
        {
            Task<IPAddress[]> lookup;
            try
            {
                lookup = Resolve(address, _cancel.Token);
            }
            catch (Exception e) when (e is ArgumentException or SocketException)
            {
                lookup = Task.FromException<IPAddress[]>(e);
            }
            lookup.ContinueWith(Complete, CancellationToken.None, TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
        }

        /// <summary>The system's lookup; tests replace it.</summary>
        internal static Func<string, CancellationToken, Task<IPAddress[]>> Resolve { get; set; } = Dns.GetHostAddressesAsync;

        /// <summary>The answer, or null while the lookup runs.</summary>
        public Tuple<string?, string>? Take() => Volatile.Read(ref _result);

        public void Cancel() => _cancel.Cancel();

        private void Complete(Task<IPAddress[]> task)
        {
            Tuple<string?, string> result;
            if (task.IsCompletedSuccessfully)
            {
                IPAddress[] answer = task.Result;
                // IPv4 first: the transport speaks IPv4 only.
                IPAddress? chosen = answer.Select(LanAddressPolicy.Normalize).FirstOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork)
                    ?? answer.FirstOrDefault();
                result = chosen is null
                    ? Tuple.Create<string?, string>(null, "NetService.StartConnect: dns lookup failed")
                    : Tuple.Create<string?, string>(chosen.ToString(), "");
            }
            else
            {
                Exception? e = task.Exception?.GetBaseException();
                result = Tuple.Create<string?, string>(null, e is SocketException or ArgumentException
                    ? "NetService.StartConnect: dns lookup failed with exception " + e.Message
                    : "NetService.StartConnect: dns lookup failed");
            }
            Interlocked.Exchange(ref _result, result);
        }
    }
}

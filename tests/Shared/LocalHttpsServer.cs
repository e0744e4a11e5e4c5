/*
 * Listens for TLS connections on a loopback port, reads one HTTP request from each and answers it
 * with an empty reply. The constructor makes the certificate, starts the listener and leaves the
 * accept loop running in the background; the loop hands each client to a task of its own. That
 * task queues the request before it writes the reply, so a client that has its answer can already
 * find its request in the queue. Disposal cancels the token that ends the loop and does not wait
 * for connections still being served.
 */
using System.Collections.Concurrent;
using System.Net;
using System.Net.Security;
using System.Net.Sockets;
using System.Security.Cryptography;
using System.Security.Cryptography.X509Certificates;
using System.Text;

namespace Velquar.Testing;

/// <summary>
/// A minimal HTTPS responder on 127.0.0.1 with a self-signed certificate made for the test. It keeps each
/// request (headers and body) and answers every one with <see cref="Status"/>.
/// </summary>
public sealed class LocalHttpsServer : IDisposable
{
    /// <summary>
    /// Port 0 lets the system pick a free port, so servers in parallel tests do not collide. The
    /// number is known only after Start, which the constructor calls before anyone can read Port.
    /// </summary>
    private readonly TcpListener _listener = new(IPAddress.Loopback, 0);
    private readonly X509Certificate2 _certificate;
    private readonly CancellationTokenSource _stop = new();

    public LocalHttpsServer()
    {
        _certificate = MakeCertificate();
        _listener.Start();
        _ = Task.Run(AcceptLoop);
    }

    public int Port => ((IPEndPoint)_listener.LocalEndpoint).Port;

    public string Url => "https://127.0.0.1:" + Port + "/ingest";

    /// <summary>
    /// Read when a reply is built, so a change applies to requests answered after it.
    /// </summary>
    public HttpStatusCode Status { get; set; } = HttpStatusCode.OK;

    public ConcurrentQueue<(Dictionary<string, string> Headers, string Body)> Requests { get; } = new();

    /// <summary>An HTTP stack that trusts this server's certificate and no other.</summary>
    public HttpMessageHandler CreateTrustingHandler()
    {
        // The bytes are taken now so that the callback never touches the certificate object, which
        // Dispose releases. Comparing them exactly replaces the usual chain and name checks, which
        // a self-signed certificate would fail.
        byte[] pinned = _certificate.RawData;
        return new SocketsHttpHandler
        {
            SslOptions = new SslClientAuthenticationOptions
            {
                RemoteCertificateValidationCallback = (_, certificate, _, _) =>
                    certificate is not null && certificate.GetRawCertData().AsSpan().SequenceEqual(pinned),
            },
        };
    }

    public void Dispose()
    {
        _stop.Cancel();
        _listener.Stop();
        _certificate.Dispose();
    }

    private static X509Certificate2 MakeCertificate()
    {
        using var key = ECDsa.Create(ECCurve.NamedCurves.nistP256);
        var request = new CertificateRequest("CN=127.0.0.1", key, HashAlgorithmName.SHA256);
        var names = new SubjectAlternativeNameBuilder();
        names.AddIpAddress(IPAddress.Loopback);
        request.CertificateExtensions.Add(names.Build());
        using X509Certificate2 made = request.CreateSelfSigned(DateTimeOffset.UtcNow.AddMinutes(-5), DateTimeOffset.UtcNow.AddDays(1));
        // A round trip through PKCS#12 gives a key the TLS stack can use on every platform.
        return X509CertificateLoader.LoadPkcs12(made.Export(X509ContentType.Pkcs12), null);
    }

    private async Task AcceptLoop()
    {
        while (!_stop.IsCancellationRequested)
        {
            TcpClient client;
            try
            {
                client = await _listener.AcceptTcpClientAsync(_stop.Token);
            }
            catch (Exception e) when (e is OperationCanceledException or SocketException or ObjectDisposedException)
            {
                return;
            }
            // Not awaited, so a slow client cannot hold up the next one.
            _ = Task.Run(() => Serve(client));
        }
    }

    private async Task Serve(TcpClient client)
    {
        using (client)
        {
            try
            {
                await using var tls = new SslStream(client.GetStream());
                await tls.AuthenticateAsServerAsync(_certificate);
                var (headers, body) = await ReadRequest(tls);
                Requests.Enqueue((headers, body));
                // With Status OK the first line reads "HTTP/1.1 200 OK". Connection: close tells
                // the client not to reuse the connection, since one request is served on each.
                string reply = "HTTP/1.1 " + (int)Status + " " + Status + "\r\nContent-Length: 0\r\nConnection: close\r\n\r\n";
                await tls.WriteAsync(Encoding.ASCII.GetBytes(reply));
                await tls.FlushAsync();
            }
            catch (Exception e) when (e is IOException or System.Security.Authentication.AuthenticationException)
            {
                // A client that gives up is no failure of the server.
            }
        }
    }

    private static async Task<(Dictionary<string, string>, string)> ReadRequest(Stream stream)
    {
        var buffer = new List<byte>();
        var one = new byte[1];
        // Reading a byte at a time stops exactly after the blank line, so the first body bytes
        // stay in the stream for the read below.
        while (buffer.Count < 4 || !(buffer[^4] == '\r' && buffer[^3] == '\n' && buffer[^2] == '\r' && buffer[^1] == '\n'))
        {
            if (await stream.ReadAsync(one) == 0) throw new IOException("request ended early");
            buffer.Add(one[0]);
        }
        string[] lines = Encoding.ASCII.GetString(buffer.ToArray()).Split("\r\n", StringSplitOptions.RemoveEmptyEntries);
        // The request line is stored under a key that starts with a colon, which no header can
        // take because names end at their first colon. A repeated header keeps its last value.
        var headers = new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase) { [":request"] = lines[0] };
        foreach (string line in lines.Skip(1))
        {
            int colon = line.IndexOf(':');
            headers[line[..colon].Trim()] = line[(colon + 1)..].Trim();
        }
        int length = headers.TryGetValue("Content-Length", out string? text) ? int.Parse(text) : 0;
        var body = new byte[length];
        // A body shorter than announced throws EndOfStreamException, an IOException, so Serve
        // drops the request without queueing it.
        await stream.ReadExactlyAsync(body);
        return (headers, Encoding.UTF8.GetString(body));
    }
}

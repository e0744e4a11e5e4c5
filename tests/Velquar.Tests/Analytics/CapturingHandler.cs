using System.Net;

namespace Velquar.Tests.Analytics;

/// <summary>An in-process ingestion endpoint: keeps every request body and answers 200.</summary>
internal sealed class CapturingHandler : HttpMessageHandler
{
    public List<string> Bodies { get; } = [];

    protected override async Task<HttpResponseMessage> SendAsync(HttpRequestMessage request, CancellationToken cancellationToken)
    {
        Bodies.Add(await request.Content!.ReadAsStringAsync(cancellationToken));
        return new HttpResponseMessage(HttpStatusCode.OK);
    }
}

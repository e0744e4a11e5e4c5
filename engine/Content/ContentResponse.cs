namespace Engine;

/// <summary>The outcome of a finished transfer.</summary>
/// <param name="Bytes">The body received (also for an HTTP error status); empty when nothing came.</param>
/// <param name="ResponseCode">HTTP status; 200 for a file read; 0 when no answer came.</param>
/// <param name="Headers">Response headers, names compared without case.</param>
/// <param name="Error">Null on success, else a description of what went wrong.</param>
public sealed record ContentResponse(byte[] Bytes, long ResponseCode, IReadOnlyDictionary<string, string> Headers, string? Error)
{
    public static readonly IReadOnlyDictionary<string, string> NoHeaders =
        new Dictionary<string, string>(StringComparer.OrdinalIgnoreCase).AsReadOnly();

    public static ContentResponse Failure(string error, long responseCode = 0) => new([], responseCode, NoHeaders, error);
}

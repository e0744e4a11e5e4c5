namespace Engine;

/// <summary>What a backend is asked to fetch.</summary>
/// <param name="Url">The location exactly as the caller gave it.</param>
/// <param name="Location">Whether it is a local file or an HTTP(S) resource.</param>
/// <param name="Target">The absolute file path, or the absolute HTTP(S) URL.</param>
/// <param name="Headers">Request headers (HTTP only).</param>
public sealed record ContentRequestInfo(string Url, ContentLocation Location, string Target, IReadOnlyDictionary<string, string> Headers);

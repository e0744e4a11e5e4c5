namespace ReleaseServer;

/// <summary>A channel's current release, as its CHANNEL.json file describes it.</summary>
public sealed record ChannelRelease
{
    public string Version { get; init; } = string.Empty;

    /// <summary>File name of the payload in the folder's "payload" subfolder.</summary>
    public string Payload { get; init; } = string.Empty;

    /// <summary>The payload's signature, base64.</summary>
    public string Signature { get; init; } = string.Empty;

    /// <summary>The public key that checks the signature, PEM.</summary>
    public string SigningKey { get; init; } = string.Empty;

    public bool Released { get; init; } = true;

    public DateTimeOffset? ReleasedAt { get; init; }
}

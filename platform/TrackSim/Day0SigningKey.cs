namespace Platform.TrackSim;

// Written by tools/firmware/MakeDay0Image.cs with the image it signed; do not edit by hand.
internal static class Day0SigningKey
{
    /// <summary>The public key of the shipped day-0 image, trusted by every simulated track.</summary>
    public const string PublicKeyPem = """
        -----BEGIN PUBLIC KEY-----
        MFkwEwYHKoZIzj0CAQYIKoZIzj0DAQcDQgAEX1wCYEFzZSZ3ci0o6OYTKnKGmehP
        giZ1uWCKpyiC3TRtvpo9knxlhVXievjHua3NaQgV7UwuTm60A1PFuwiZ7Q==
        -----END PUBLIC KEY-----
        """;
}

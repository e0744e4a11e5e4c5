namespace Engine;

/// <summary>Where there is no desktop to open an address in (headless): says so in the log and opens nothing.</summary>
public sealed class NoUrlOpener : IUrlOpener
{
    public static readonly NoUrlOpener Instance = new();

    private NoUrlOpener()
    {
    }

    public bool Open(Uri url)
    {
        ArgumentNullException.ThrowIfNull(url);
        Debug.LogWarning($"OpenURL: no desktop to open {url.AbsoluteUri} in");
        return false;
    }
}

namespace Engine;

/// <summary>What a request reads: a local file or an HTTP(S) resource.</summary>
public enum ContentLocation
{
    File,
    Http,
}

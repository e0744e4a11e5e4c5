namespace Engine;

/// <summary>
/// One running transfer. The main thread polls it once per frame; a backend that works on other threads must
/// publish <see cref="Response"/> only once it is complete.
/// </summary>
public interface IContentTransfer
{
    /// <summary>Download progress from 0 to 1.</summary>
    float Progress { get; }

    /// <summary>Null while the transfer runs; afterwards its outcome, never changed again.</summary>
    ContentResponse? Response { get; }

    /// <summary>Stops the transfer; it then ends with an error.</summary>
    void Abort();
}

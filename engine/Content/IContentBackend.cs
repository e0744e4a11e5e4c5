namespace Engine;

/// <summary>Carries out content requests. The system backend reads files and talks HTTP; tests install a fake.</summary>
public interface IContentBackend
{
    /// <summary>Starts the transfer on the main thread; it must not block.</summary>
    IContentTransfer Start(ContentRequestInfo request);
}

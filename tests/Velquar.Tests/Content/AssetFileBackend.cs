/*
 * Answers content requests for local files without any waiting: Start reads the whole file and
 * returns a transfer that is already complete. Other locations and missing files get a 404 failure
 * as a response, not an exception.
 */
using Engine;

namespace Velquar.Tests.Content;

/// <summary>Reads local files at once on the main thread, so tests of file lookups step deterministically.</summary>
internal sealed class AssetFileBackend : IContentBackend
{
    public IContentTransfer Start(ContentRequestInfo request)
    {
        ContentResponse response;
        if (request.Location != ContentLocation.File) response = ContentResponse.Failure("HTTP/1.1 404 Not Found", 404);
        else if (!File.Exists(request.Target)) response = ContentResponse.Failure("File not found", 404);
        else response = new ContentResponse(File.ReadAllBytes(request.Target), 200, ContentResponse.NoHeaders, null);
        return new Done(response);
    }

    /// <summary>
    /// Finished from the moment it is made, so progress is full and Abort has nothing to stop.
    /// </summary>
    private sealed class Done(ContentResponse response) : IContentTransfer
    {
        public float Progress => 1f;

        public ContentResponse? Response => response;

        public void Abort()
        {
        }
    }
}

namespace Kovarin.Service;

public partial class LoaderService
{
    /// <summary>
    /// One file read on a worker thread. The worker sets the result, then the finished flag (a release write);
    /// the main thread reads the result only after seeing the flag (an acquire read).
    /// </summary>
    private sealed class FileRead(string path)
    {
        private volatile bool _finished;

        public bool IsFinished => _finished;

        /// <summary>The file's bytes once finished; null when it could not be read.</summary>
        public byte[]? Bytes { get; private set; }

        public string? Error { get; private set; }

        public void Run()
        {
            try
            {
                Bytes = File.ReadAllBytes(path);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
            {
                Error = e.Message;
            }
            _finished = true;
        }
    }
}

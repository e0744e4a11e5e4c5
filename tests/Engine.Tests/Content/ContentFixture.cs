using Engine.Hosting;
using Engine.Tests.Core;

namespace Engine.Tests.Content;

/// <summary>A headless host with fresh package and data folders under the temp folder, and the log captured.</summary>
internal sealed class ContentFixture : IDisposable
{
    private readonly string _root = Path.Combine(Path.GetTempPath(), "velquar-content-" + Guid.NewGuid().ToString("N"));

    public ContentFixture()
    {
        Host = new HeadlessHost(1f / 60f, capDelta: false, dataPath: Path.Combine(_root, "data"));
        Application.StreamingAssetsPath = Path.Combine(_root, "package");
        Directory.CreateDirectory(Application.StreamingAssetsPath);
        Log = new LogCapture();
    }

    public HeadlessHost Host { get; }

    public LogCapture Log { get; }

    public string Package => Application.StreamingAssetsPath;

    public string Data => Application.PersistentDataPath;

    /// <summary>Writes a file under the package folder and returns its full path.</summary>
    public string PackageFile(string relative, byte[] bytes)
    {
        string path = Path.Combine(Package, relative);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
        return path;
    }

    public void Dispose()
    {
        Log.Dispose();
        Host.Dispose();
        try { Directory.Delete(_root, recursive: true); }
        catch (IOException) { }
    }
}

/*
 * Checks how a file shipped in the streaming assets folder is copied into the persistent data
 * folder, and which names are refused. The constructor points both folders at fresh temporary
 * directories and collects log messages; Dispose undoes this in turn, stopping the host before it
 * deletes the folders. The tests compare the returned path, the files on disk and the log.
 */
using Engine;
using Engine.Hosting;
using VORN;

namespace Velquar.Tests.Update;

public sealed class FileFinderTests : IDisposable
{
    private const string Day0 = "TZm58_App_SIGNED_Day0_DFU_20181127.zip";

    // The data and asset folders each sit inside a folder of this user's own, so a copy that escapes the data folder
    // is not the test's own file beside the assets, and nothing is written where another user's files may be.
    private readonly string _dataRoot = Directory.CreateTempSubdirectory("velquar-data-").FullName;
    private readonly string _assetsRoot = Directory.CreateTempSubdirectory("velquar-assets-").FullName;
    private readonly HeadlessHost _host;
    private readonly string _assets;
    private readonly List<string> _log = [];

    public FileFinderTests()
    {
        // The data path goes to the host, while the assets path is a static setting made once the
        // host exists.
        _host = new HeadlessHost(0.05f, capDelta: false, dataPath: Path.Combine(_dataRoot, "data"));
        _assets = Directory.CreateDirectory(Path.Combine(_assetsRoot, "assets")).FullName;
        Application.StreamingAssetsPath = _assets;
        Debug.ConsoleEnabled = false;
        Debug.MessageLogged += OnLog;
    }

    public void Dispose()
    {
        Debug.MessageLogged -= OnLog;
        Debug.ConsoleEnabled = true;
        _host.Dispose();
        Directory.Delete(_assetsRoot, recursive: true);
        Directory.Delete(_dataRoot, recursive: true);
    }

    [Fact]
    public void ShippedFileIsCopiedAfreshIntoPersistentData()
    {
        File.WriteAllBytes(Path.Combine(_assets, Day0), [1, 2, 3]);

        string? first = FileFinder.FindInStreamingAssets(Day0);
        // The source changes from three bytes to two between the calls, so keeping the earlier
        // copy, or writing over it without shortening it, would fail.
        File.WriteAllBytes(Path.Combine(_assets, Day0), [4, 5]);
        string? second = FileFinder.FindInStreamingAssets(Day0);

        Assert.Equal(Path.Combine(Application.PersistentDataPath, Day0), first);
        Assert.Equal(first, second);
        Assert.Equal([4, 5], File.ReadAllBytes(second!));
        // The message is compared whole, so its spelling has to match the logged text exactly. Two
        // entries show that the second call extracted again.
        Assert.Equal(2, _log.Count(l => l == "FileFinder: Extracting " + Day0 + " to Persistant Data"));
        Assert.Contains(_log, l => l.EndsWith("FileFinder: Path: " + first, StringComparison.Ordinal));
        // No temporary file may be left beside the finished copy.
        Assert.Empty(Directory.GetFiles(Application.PersistentDataPath, "*.tmp"));
    }

    [Fact]
    public void MissingFileIsLoggedAndNothingWritten()
    {
        Assert.Null(FileFinder.FindInStreamingAssets("absent.zip"));

        Assert.Contains(_log, l => l.StartsWith("FileFinder: Error unpacking:", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(Application.PersistentDataPath, "absent.zip")));
    }

    /// <summary>
    /// The first and third names both resolve to the folder above. The rooted one matters because
    /// Path.Combine drops the first part when the second is rooted.
    /// </summary>
    [Theory]
    [InlineData("../outside.zip")]
    [InlineData("/etc/passwd")]
    [InlineData("a/../../outside.zip")]
    [InlineData("")]
    public void NamesThatLeaveTheFoldersAreRefused(string name)
    {
        // The file really exists one level above the assets, so a null result cannot come from a
        // missing source.
        File.WriteAllBytes(Path.Combine(Path.GetDirectoryName(_assets)!, "outside.zip"), [1]);

        Assert.Null(FileFinder.FindInStreamingAssets(name));

        // Looks one level above the data folder, where a copy under the same relative name would
        // land.
        Assert.False(File.Exists(Path.Combine(Path.GetDirectoryName(Application.PersistentDataPath)!, "outside.zip")));
        Assert.Contains(_log, l => l.Contains("Refused path", StringComparison.Ordinal));
    }

    private void OnLog(LogEntry entry)
    {
        lock (_log) _log.Add(entry.Message);
    }
}

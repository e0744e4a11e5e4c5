/*
 * Drives the boot scene inside the test process and checks that it copies the two tracking files
 * from the package to the data folder before it loads the main scene. The constructor scripts both
 * package files in a fake backend; StartHost then installs that backend and registers the scenes,
 * and Boot steps frames until the main scene is active. The data folder belongs to the test
 * instance, so copies outlive a host and a second start can be tested. One test leaves the engine
 * aside and checks the shipped database files themselves.
 */
using System.Buffers.Binary;
using System.Text;
using System.Xml.Linq;
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Scenes;
using Velquar.Tests.Services;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.Content;

public sealed class BootTests : IDisposable
{
    private const string Dat = "orlund-velquar-track.dat";
    private const string Xml = "orlund-velquar-track.xml";

    // The package is scripted: the real backend reads files on a worker thread, which frames cannot wait for.
    private readonly FakeContentBackend _package = new();
    /// <summary>
    /// Nothing is created on disk here; the path only forms the keys under which the fake backend
    /// holds its answers.
    /// </summary>
    private readonly string _packagePath = Path.Combine(Path.GetTempPath(), "velquar-boot-package");
    private readonly TempFolder _data = new();

    /// <summary>
    /// The test framework builds a new instance for each test case, so both files are back at v1
    /// whatever an earlier test scripted.
    /// </summary>
    public BootTests()
    {
        WritePackageFile(Dat, "dat v1");
        WritePackageFile(Xml, "<xml v1/>");
    }

    public void Dispose()
    {
        // The backend is static, so leaving the fake in place would make later tests read from it.
        ContentRequest.Backend = SystemContentBackend.Instance;
        _data.Dispose();
    }

    [Fact]
    public void BootCopiesBothFilesInOrderThenLoadsMain()
    {
        using var host = StartHost();
        using var log = new LogCapture();

        Assert.True(Boot(host), string.Join("\n", log.Entries.Select(e => e.Message)));

        Assert.Equal("dat v1", File.ReadAllText(Target(Dat)));
        Assert.Equal("<xml v1/>", File.ReadAllText(Target(Xml)));
        // The whole list is compared, which fixes the order and rules out extra log lines. The
        // sizes are those of the scripted texts: "dat v1" is 6 bytes and "<xml v1/>" is 9.
        Assert.Equal(
        [
            "Fetching data at: " + _packagePath + "/ARTracking/" + Dat,
            "Saving 6 bytes to device.",
            "File successfully saved at: " + Target(Dat),
            "Fetching data at: " + _packagePath + "/ARTracking/" + Xml,
            "Saving 9 bytes to device.",
            "File successfully saved at: " + Target(Xml),
        ], log.Messages(LogType.Log));
    }

    [Fact]
    public void EveryStartCopiesAgainAndKeepsTheFilesWhole()
    {
        // The first host is disposed before the second starts, while the data folder and its
        // copies stay.
        using (var first = StartHost()) Assert.True(Boot(first));
        WritePackageFile(Xml, "<xml v2/>");

        using var second = StartHost();
        using var log = new LogCapture();
        Assert.True(Boot(second));

        Assert.Equal("dat v1", File.ReadAllText(Target(Dat)));
        Assert.Equal("<xml v2/>", File.ReadAllText(Target(Xml)));
        Assert.Empty(log.Messages(LogType.Error));
        // No temporary file of the atomic write is left beside the copies.
        Assert.Equal([Dat, Xml], Directory.GetFiles(Path.GetDirectoryName(Target(Dat))!).Select(Path.GetFileName).Order());
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void FailedReadKeepsTheEarlierCopyAndBootGoesOn(bool earlierCopy)
    {
        using var host = StartHost();
        if (earlierCopy)
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Target(Dat))!);
            File.WriteAllText(Target(Dat), "good old copy");
        }
        // This replaces the good answer from the constructor for the dat file only, so the xml
        // copy shows that boot goes on after the failure.
        _package.Fail(PackageFile(Dat), "File not found", 404);
        using var log = new LogCapture();

        Assert.True(Boot(host));

        Assert.Equal(earlierCopy, File.Exists(Target(Dat)));
        if (earlierCopy) Assert.Equal("good old copy", File.ReadAllText(Target(Dat)));
        Assert.Equal("<xml v1/>", File.ReadAllText(Target(Xml)));
        Assert.Contains(log.Messages(LogType.Error), m => m.Contains(Dat) && m.Contains("File not found"));
        // A failed read must not be saved as an empty file, as that would overwrite the good
        // earlier copy.
        Assert.DoesNotContain(log.Messages(LogType.Log), m => m.StartsWith("Saving 0 bytes", StringComparison.Ordinal));
        // The "does not exist" line is expected once if there was no earlier copy, and not at all
        // if one is still in place.
        Assert.Equal(earlierCopy ? 0 : 1, log.Messages(LogType.Log).Count(m => m == "Failure!! - File does not exist at: " + Target(Dat)));
    }

    [Fact]
    public void ShippedTargetDatabaseIsWellFormed()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", MainLoader.TargetFolder);
        var target = XDocument.Load(Path.Combine(folder, Xml)).Root!.Element("ModelTarget")!;
        Assert.Equal("orlund-velquar-track", (string?)target.Attribute("name"));
        Assert.Equal(3, ((string)target.Attribute("size")!).Split(' ').Length);
        Assert.NotNull(target.Element("GuideView")?.Attribute("position"));

        byte[] dat = File.ReadAllBytes(Path.Combine(folder, (string)target.Attribute("data")!));
        Assert.Equal("VQTD", Encoding.ASCII.GetString(dat, 0, 4));
        Assert.Equal(1, BinaryPrimitives.ReadUInt16LittleEndian(dat.AsSpan(4)));
        int points = BinaryPrimitives.ReadUInt16LittleEndian(dat.AsSpan(6));
        Assert.InRange(points, 3, 1000);
        // The header takes 8 bytes: 4 for the tag and 2 each for the value checked above and the
        // point count. Each point adds 8, so 3 points make 32 bytes, and a cut or padded file
        // fails.
        Assert.Equal(8 + points * 8, dat.Length);
    }

    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(1f / 60f, capDelta: false, dataPath: _data.Path);
        Application.StreamingAssetsPath = _packagePath;
        ContentRequest.Backend = _package;
        SceneManager.Register(GameScenes.Boot, BootScene.Build);
        // A stand-in main scene: the real one starts every service.
        SceneManager.Register(GameScenes.Main, () => new GameObject("Main probe"));
        return host;
    }

    /// <summary>
    /// Returns false instead of asserting, so a caller can add the log to its failure message. The
    /// scene name alone would not show that the scene's builder ran, so the probe object is looked
    /// up too.
    /// </summary>
    private static bool Boot(HeadlessHost host)
    {
        host.LoadScene(GameScenes.Boot);
        return host.RunUntil(() => SceneManager.ActiveScene.Name == GameScenes.Main, maxFrames: 10)
            && GameObject.Find("Main probe") is not null;
    }

    private void WritePackageFile(string name, string text) => _package.Respond(PackageFile(name), text);

    private string PackageFile(string name) => Path.Combine(_packagePath, "ARTracking", name);

    private string Target(string name) => Path.Combine(_data.Path, "ARTracking", name);
}

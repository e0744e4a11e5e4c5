/*
 * Runs LoaderService inside a headless host and checks its start-up, saving and resource loading.
 * A test starts a host on temporary folders, adds the service through AddLoader with its lists
 * already filled in, then steps frames until the service is ready and compares files, stored
 * settings and log lines. Web downloads are answered by a fake backend set in the static
 * ContentRequest.Backend, which Dispose resets. The cache test starts two hosts in turn on the
 * same data folder to see what survives a restart.
 */
using System.Text;
using Engine;
using Engine.Hosting;
using Engine.Imaging;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Velquar.Tests.Services;
using Velquar.Tests.Windowed;
using static Kovarin.Service.LoaderService;

namespace Velquar.Tests.Content;

public sealed class LoaderServiceTests : IDisposable
{
    private const string WebRoot = "http://127.0.0.1:8123/bundles";

    /// <summary>
    /// The data folder receives saved files and stored settings; the package folder stands for the
    /// streaming assets that ship with the game.
    /// </summary>
    private readonly TempFolder _data = new();
    private readonly TempFolder _package = new();

    public void Dispose()
    {
        // The backend is static, so a fake left in place would also answer the requests of later
        // tests.
        ContentRequest.Backend = SystemContentBackend.Instance;
        _data.Dispose();
        _package.Dispose();
    }

    [Fact]
    public void PreloadsBundlesOneAfterAnotherThenBecomesReady()
    {
        using var host = StartHost();
        File.WriteAllBytes(Path.Combine(_package.Path, "local.bundle"), new AssetBundleBuilder("local", 1).Add("a.txt", "a"u8.ToArray()).Build());
        var fake = new FakeContentBackend();
        fake.Respond(WebRoot + "/remote.bundle", new AssetBundleBuilder("remote", 7).Add("b.txt", "b"u8.ToArray()).Build()).WithDelay(3);
        ContentRequest.Backend = fake;
        using var log = new LogCapture();

        // The middle bundle has no file, so it shows that a failed load is logged as an error and
        // the queue moves on to the next entry.
        var loader = AddLoader(l => l._preloadBundles =
        [
            new BundleResource("remote.bundle", 7, BundleResource.BundleLocation.Web),
            new BundleResource("missing.bundle", 0, BundleResource.BundleLocation.PersistentDataPath),
            new BundleResource("local.bundle", 0, BundleResource.BundleLocation.StreamingAssets),
        ]);
        Assert.False(loader.IsReady);
        Assert.True(host.RunUntil(() => loader.IsReady, maxFrames: 20));

        // Had the loads run side by side, the local file would have been loaded before the slow download.
        Assert.Equal(["remote", "local"], AssetBundle.GetAllLoadedAssetBundles().Select(b => b.Name));
        Assert.True(loader.HasBundle("remote") && loader.HasBundle("local"));
        Assert.Contains("Attempted to load a AssetBundle, but it came back null!", log.Messages(LogType.Error));
        // The full list of log lines is compared, so an extra or missing line fails too.
        Assert.Equal(["Preload bundles complete.", "Service [LoaderService] ready"], log.Messages(LogType.Log));
    }

    [Fact]
    public void WebBundleThatFailsIsReportedAndSkipped()
    {
        using var host = StartHost();
        var fake = new FakeContentBackend();
        fake.Fail(WebRoot + "/gone.bundle", "HTTP/1.1 404 Not Found", 404);
        ContentRequest.Backend = fake;
        using var log = new LogCapture();

        var loader = AddLoader(l => l._preloadBundles = [new BundleResource("gone.bundle", 2, BundleResource.BundleLocation.Web)]);

        Assert.True(host.RunUntil(() => loader.IsReady, maxFrames: 10));
        // A failed download logs two errors: the address with the version in brackets, then the
        // backend's own message. The service must still become ready.
        Assert.Equal(["Error when loading bundle from web at: " + WebRoot + "/gone.bundle [2]", "HTTP/1.1 404 Not Found"],
            log.Messages(LogType.Error));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    /// <summary>
    /// What happens between the first and second start. Nothing should leave the saved copy alone,
    /// while each of the other three should cause it to be written again.
    /// </summary>
    public enum BetweenStarts { Nothing, VersionRaised, SettingDeleted, FileDeleted }

    [Theory]
    [InlineData(BetweenStarts.Nothing, false)]
    [InlineData(BetweenStarts.VersionRaised, true)]
    [InlineData(BetweenStarts.SettingDeleted, true)]
    [InlineData(BetweenStarts.FileDeleted, true)]
    public void CacheFilesAreWrittenOnceLastToFirstAndAgainOnlyWhenTheirVersionIsGone(BetweenStarts change, bool rewritten)
    {
        // AddLoader below receives this for the second start only; the first start runs with the
        // service's own default.
        int version = 1;
        var texture = new Texture2D(2, 1);
        texture.SetPixel(1, 0, new Color(1f, 0f, 0f, 1f));
        // Builds a new list for each start around the same texture. The entries cover a texture, a
        // sprite, a text in a subfolder and an extension that can't be saved.
        List<CacheAsset> Assets() =>
        [
            new CacheAsset("icon.png", texture),
            new CacheAsset("photo.jpg", Sprite.FromTexture("photo", texture)),
            new CacheAsset("notes/readme.txt", new TextAsset("hello")),
            new CacheAsset("data.bin", texture),
        ];

        var saved = new List<string>();
        using (var first = StartHost())
        using (var log = new LogCapture())
        {
            var loader = AddLoader(l => l._cacheAssets = Assets());
            loader.OnSaved += saved.Add;
            // The four entries take four frames: not ready after three, ready after one more. The
            // unsupported data.bin uses up a frame as well, though it gives a warning instead of a
            // file.
            first.StepFrames(3);
            Assert.False(loader.IsReady);
            first.Step();
            Assert.True(loader.IsReady);
            Assert.Equal(["notes/readme.txt", "photo.jpg", "icon.png"], saved);
            Assert.Equal(["Texture2D assigned as asset, but file extension is not supported!"], log.Messages(LogType.Warning));
            Assert.Equal(["Preload bundles complete.", "Assets cache complete.", "Service [LoaderService] ready"], log.Messages(LogType.Log));
        }
        Assert.True(ImageConversion.TryDecode(File.ReadAllBytes(Saved("icon.png")), out int w, out int h, out var px, out _));
        Assert.Equal((2, 1, (byte)255), (w, h, px[1].r));
        // JPEG is lossy, so the pixels aren't compared; the first two bytes are the marker that
        // JPEG files start with.
        Assert.Equal([0xFF, 0xD8], File.ReadAllBytes(Saved("photo.jpg"))[..2]);
        Assert.Equal("hello", File.ReadAllText(Saved("notes/readme.txt")));
        Assert.False(File.Exists(Saved("data.bin")));

        // Marks the copy on disk, so a rewrite shows.
        File.WriteAllText(Saved("notes/readme.txt"), "kept");
        switch (change)
        {
            case BetweenStarts.VersionRaised: version = 2; break;
            case BetweenStarts.SettingDeleted: PlayerPrefs.DeleteKey("notes/readme.txt"); break;
            case BetweenStarts.FileDeleted: File.Delete(Saved("notes/readme.txt")); break;
        }
        // Settings live in static state, so without this the second start could answer from memory
        // and hide a value that never reached the disk.
        ForgetSettingsInMemory();

        saved.Clear();
        using (var second = StartHost())
        {
            // Checked before the loader is added, so the 1 can only come from the first start.
            Assert.Equal(1, PlayerPrefs.GetInt("icon.png"));
            var loader = AddLoader(l =>
            {
                l._cacheAssets = Assets();
                l._diskCacheVersion = version;
            });
            loader.OnSaved += saved.Add;
            Assert.True(second.RunUntil(() => loader.IsReady, maxFrames: 10));
            Assert.Equal(rewritten ? "hello" : "kept", File.ReadAllText(Saved("notes/readme.txt")));
            Assert.Equal(rewritten, saved.Contains("notes/readme.txt"));
            Assert.Equal(version, PlayerPrefs.GetInt("notes/readme.txt"));
            // Deleting a setting or a file touches the text's entry alone, so the icon must be
            // saved again only when the version is raised for the whole cache.
            Assert.Equal(change == BetweenStarts.VersionRaised, saved.Contains("icon.png"));
        }
    }

    [Fact]
    public void EmptyListsMakeTheServiceReadyAtOnceWithoutTheCacheLine()
    {
        using var host = StartHost();
        using var log = new LogCapture();

        var loader = AddLoader(_ => { });

        Assert.True(loader.IsReady);
        Assert.Equal(["Preload bundles complete.", "Service [LoaderService] ready"], log.Messages(LogType.Log));
    }

    [Fact]
    public void SaveUnderASubfolderStampsTheVersionAndRefreshesTheRawImageShowingIt()
    {
        using var host = StartHost();
        var loader = AddLoader(_ => { });
        var raw = new GameObject("Picture").AddComponent<RawImage>();
        raw.GameObject.AddComponent<RawImageLoader>(r => r.Filename = "a/b.png");
        host.Step();
        host.StepFrames(2);
        // No file of that name exists yet, so the picture stays empty until the save below reaches
        // it.
        Assert.Null(raw.Texture);
        var texture = new Texture2D(3, 2);

        string path = loader.Save(texture.EncodeToPNG(), "a/b.png", overwrite: true);
        // The saved file is read back on a worker thread, so a fixed number of frames would not be
        // reliable here.
        Assert.True(WaitForWorker(host, () => raw.Texture is not null));

        Assert.Equal(Path.Combine(_data.Path, "a", "b.png"), path);
        Assert.Equal(1, PlayerPrefs.GetInt("a/b.png"));
        Assert.True(loader.HasSaved("a/b.png"));
        Assert.Equal((3, 2), (raw.Texture!.Width, raw.Texture.Height));
        Assert.True(raw.Enabled);
    }

    [Theory]
    [InlineData("../outside.txt")]
    [InlineData("/tmp/outside.txt")]
    public void SaveRefusesNamesThatLeaveTheDataFolder(string name)
    {
        using var host = StartHost();
        var loader = AddLoader(_ => { });
        using var log = new LogCapture();

        // A refused name gives an empty path, one logged error and no version setting. A setting
        // left behind would record a save that never took place.
        Assert.Equal("", loader.Save("x"u8.ToArray(), name, overwrite: true));
        Assert.False(PlayerPrefs.HasKey(name));
        Assert.Single(log.Messages(LogType.Error));
    }

    /// <summary>
    /// The third row asks for a Texture2D under a path that holds a TextAsset: a wrong type must
    /// give null just like an unknown path.
    /// </summary>
    public static TheoryData<string, bool, bool> ResourceCases() => new()
    {
        { "Prefabs/HowToBuildGuide", true, true },
        { "Prefabs/Nowhere", true, false },
        { "Prefabs/HowToBuildGuide", false, false },
    };

    [Theory]
    [MemberData(nameof(ResourceCases))]
    public void LoadFromResourcesDeliversTheAssetOrNoneTheFrameAfter(string path, bool asText, bool found)
    {
        using var host = StartHost();
        var guide = new TextAsset("guide");
        Resources.Register("Prefabs/HowToBuildGuide", guide);
        var loader = AddLoader(_ => { });
        using var log = new LogCapture();
        var answers = new List<object?>();

        if (asText) loader.LoadFromResources<TextAsset>(path, answers.Add);
        else loader.LoadFromResources<Texture2D>(path, answers.Add);
        // The callback must not run inside the call itself; callers can count on the answer coming
        // in a later frame.
        Assert.Empty(answers);
        host.Step();

        // Comparing the whole list also shows that the callback ran exactly once, with null when
        // nothing fits.
        Assert.Equal([found ? guide : null], answers);
        Assert.Empty(log.Entries);
    }

    /// <summary>
    /// Steps frames until <paramref name="done"/>, for results that come from a real worker thread (file reads);
    /// the bound only keeps a broken test from hanging.
    /// </summary>
    private static bool WaitForWorker(HeadlessHost host, Func<bool> done)
    {
        var deadline = DateTime.UtcNow.AddSeconds(10);
        while (!done() && DateTime.UtcNow < deadline)
        {
            host.Step();
            Thread.Yield();
        }
        // Asks once more, so a result that arrived just as the time ran out still counts.
        return done();
    }

    private HeadlessHost StartHost()
    {
        var host = new HeadlessHost(1f / 60f, capDelta: false, dataPath: _data.Path);
        Application.StreamingAssetsPath = _package.Path;
        return host;
    }

    /// <summary>
    /// The spaces around the address are deliberate input: the fake backend is set up for the bare
    /// address, so the download tests depend on the loader trimming them. configure runs last and
    /// can override the root address.
    /// </summary>
    private static LoaderService AddLoader(Action<LoaderService> configure) =>
        new GameObject("LoaderService").AddComponent<LoaderService>(l =>
        {
            l._rootUrl = new RootURL(DevelopURL: "", ReleaseURL: " " + WebRoot + " ");
            configure(l);
        });

    /// <summary>
    /// Names use '/' on every platform, as they do in the settings keys, and are turned into the
    /// platform's separator for file access.
    /// </summary>
    private string Saved(string name) => Path.Combine(_data.Path, name.Replace('/', Path.DirectorySeparatorChar));

    /// <summary>Points the stored settings at another folder and back, so the next start reads them from disk.</summary>
    private void ForgetSettingsInMemory()
    {
        using var elsewhere = new TempFolder();
        // The HasKey result doesn't matter; the call makes the settings be read for the other
        // folder, which pushes out those of the data folder.
        using (new HeadlessHost(dataPath: elsewhere.Path)) PlayerPrefs.HasKey("x");
    }
}

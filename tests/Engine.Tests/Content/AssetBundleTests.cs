/*
 * Tests asset bundles from building to loading, unloading, refusal and cached download. Small
 * bundles are built in memory or from a temporary folder; the damage tests unpack such an archive,
 * change one entry and zip it again, so each bundle differs from a valid one in a known way.
 * Downloads go through a fake backend whose answers change during a test, which shows whether a
 * result came from the cache or from a transfer. The fixture supplies the host, the data folder
 * and the captured log.
 */
using System.IO.Compression;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class AssetBundleTests : IDisposable
{
    private const string Url = "https://content.test/bundles/ui";
    private readonly ContentFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Archive entries are numbered in the order of adding: the logo is assets/0.png and the label
    /// assets/1.json. The damage tests use those names, so keep this order.
    /// </summary>
    private static byte[] UiBundle(uint version = 1, string label = "hello") => new AssetBundleBuilder("ui", version)
        .Add("assets/assetbundles/ui/logo.png", TestMedia.Png())
        .Add("assets/assetbundles/ui/label.json", Encoding.UTF8.GetBytes(label))
        .Add("assets/assetbundles/ui/beep.wav", TestMedia.Wav16(2, 22050, 1, 2, 3, 4))
        .Build();

    [Fact]
    public void A_built_bundle_loads_its_assets_by_name_and_type()
    {
        string path = Path.Combine(_f.Data, "ui.bundle");
        // Files get the prefix plus their path in the folder, so sub/data.json becomes
        // assets/assetbundles/ui/sub/data.json.
        new AssetBundleBuilder("ui", 7).AddFolder(WriteFolder(), "assets/assetbundles/ui/").BuildToFile(path);

        var bundle = AssetBundle.LoadFromFile(path)!;

        Assert.Equal(("ui", 7u), (bundle.Name, bundle.Version));
        // Asked with capitals although the names were added in lower case: lookup ignores case.
        Assert.True(bundle.Contains("Assets/AssetBundles/UI/logo.png"));
        Assert.False(bundle.Contains("assets/assetbundles/ui/none.png"));
        var texture = bundle.LoadAsset<Texture2D>("assets/assetbundles/ui/logo.png");
        Assert.Equal((3, 2), (texture!.Width, texture.Height));
        // A second load must return the same object, not a new copy.
        Assert.Same(texture, bundle.LoadAsset<Texture2D>("assets/assetbundles/ui/logo.png"));
        Assert.Equal("{\"k\":\"v\"}", bundle.LoadAsset<TextAsset>("assets/assetbundles/ui/sub/data.json")!.Text);
        // An asset of the name but of another class gives nothing.
        Assert.Null(bundle.LoadAsset<TextAsset>("assets/assetbundles/ui/logo.png"));
        Assert.Equal(new[] { bundle }, AssetBundle.GetAllLoadedAssetBundles());
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void Async_loads_complete_in_the_next_frame_and_unload_decides_the_fate_of_loaded_objects()
    {
        var first = AssetBundle.LoadFromBytes(UiBundle())!;
        var second = AssetBundle.LoadFromBytes(UiBundle())!;
        // The request stays open until the host steps, even though the bundle is already in
        // memory.
        var request = first.LoadAssetAsync<AudioData>("assets/assetbundles/ui/beep.wav");
        Assert.Equal((false, 0f), (request.IsDone, request.Progress));
        _f.Host.Step();
        Assert.Equal((true, 1f), (request.IsDone, request.Progress));
        // Four sample values over two channels make two sample frames.
        Assert.Equal((2, 22050, 2), (request.Asset!.Channels, request.Asset.Frequency, request.Asset.SampleFrames));

        var keptText = first.LoadAsset<TextAsset>("assets/assetbundles/ui/label.json")!;
        var goneText = second.LoadAsset<TextAsset>("assets/assetbundles/ui/label.json")!;
        // Both bundles go away, but only the second takes its loaded text with it. Loading from an
        // unloaded bundle then gives null and logs an error.
        first.Unload(unloadAllLoadedObjects: false);
        second.Unload(unloadAllLoadedObjects: true);

        Assert.True(keptText.IsAlive);
        Assert.True(goneText.IsDestroyed);
        Assert.True(first.IsDestroyed);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
        Assert.Null(first.LoadAsset<TextAsset>("assets/assetbundles/ui/label.json"));
        Assert.Contains(_f.Log.Errors, e => e.Contains("was unloaded", StringComparison.Ordinal));
    }

    /// <summary>
    /// Pairs part of the expected reason with a function that damages a valid bundle. "HELLO" is as
    /// long as "hello", so the size cannot give the change away and only the hash does. A manifest
    /// cut to 20 characters is reported like an unreadable archive, and a missing asset file is
    /// named in the reason.
    /// </summary>
    public static TheoryData<string, Func<byte[], byte[]>> Damaged => new()
    {
        { "content hash", bytes => Rewrite(bytes, "assets/1.json", Encoding.UTF8.GetBytes("HELLO")) },
        { "content hash", bytes => RewriteManifest(bytes, m => m.Replace("\"version\": 1", "\"version\": 2")) },
        { "no readable bundle archive", bytes => bytes[..(bytes.Length / 2)] },
        { "no readable bundle archive", _ => Encoding.UTF8.GetBytes("plain text, no zip") },
        { "no manifest.json", _ => Zip(("other.txt", [1])) },
        { "no readable bundle archive", bytes => RewriteManifest(bytes, m => m[..20]) },
        { "asset file \"assets/0.png\" is missing", bytes => Remove(bytes, "assets/0.png") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void Damaged_or_altered_bundles_are_refused_with_the_reason(string reason, Func<byte[], byte[]> damage)
    {
        byte[] bytes = damage(UiBundle());

        // The same bytes go through both ways of loading: the Try form hands back the reason,
        // while the plain form returns null and logs it under the given name.
        Assert.False(AssetBundle.TryLoadFromBytes(bytes, out var bundle, out string error));
        Assert.Null(bundle);
        Assert.Contains(reason, error);
        Assert.Null(AssetBundle.LoadFromBytes(bytes, "ui.bundle"));
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("AssetBundle ui.bundle refused: ", StringComparison.Ordinal));
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());
    }

    [Fact]
    public void Downloads_are_cached_per_version_and_a_new_version_replaces_the_old_copy()
    {
        var fake = new FakeContentBackend();
        ContentRequest.Backend = fake;
        // The answer takes two frames and reports half progress until then.
        fake.Respond(Url, UiBundle(1, "one")).WithDelay(2, 0.5f);

        var first = AssetBundleDownload.Get(Url, 1).Send();
        Assert.Equal(0.5f, first.Progress);
        _f.Host.StepFrames(2);
        Assert.True(first.IsDone);
        Assert.Null(first.Error);
        Assert.False(first.FromCache);
        // Unloading the first bundle leaves its cached copy in place, which the next request
        // relies on.
        first.AssetBundle!.Unload(true);

        // The server's copy changes, but the same version comes from the cache without a transfer.
        fake.Respond(Url, UiBundle(2, "two"));
        // Done right after Send, with no frame stepped, because a cached version needs no
        // transfer. The old text "one" and the unchanged start count both show it.
        var again = AssetBundleDownload.Get(Url, 1).Send();
        Assert.True(again.IsDone && again.FromCache);
        Assert.Equal("one", again.AssetBundle!.LoadAsset<TextAsset>("assets/assetbundles/ui/label.json")!.Text);
        Assert.Equal(1, fake.StartedCount(Url));

        var newer = AssetBundleDownload.Get(Url, 2).Send();
        Assert.True(newer.IsDone);
        Assert.Equal("two", newer.AssetBundle!.LoadAsset<TextAsset>("assets/assetbundles/ui/label.json")!.Text);
        // Cache files are named by version. Storing version 2 removed 1.bundle, so one file is
        // left for this location.
        Assert.Equal(new[] { "2.bundle" }, Directory.GetFiles(AssetBundleDownload.CacheFolderFor(Url)).Select(Path.GetFileName));
    }

    [Fact]
    public void A_refused_download_is_not_cached_and_an_expected_hash_is_enforced()
    {
        var fake = new FakeContentBackend();
        ContentRequest.Backend = fake;
        byte[] good = UiBundle();
        // The label's bytes are swapped for a single one while the manifest keeps its hash, so the
        // two no longer match.
        fake.Respond(Url, Rewrite(good, "assets/1.json", [0x41]));

        var tampered = AssetBundleDownload.Get(Url, 1).Send();
        Assert.True(tampered.IsDone);
        Assert.StartsWith("The bundle was refused: its content hash does not match", tampered.Error);
        Assert.Null(tampered.AssetBundle);
        // Not even the folder is made for a refused bundle, so the next request for version 1 has
        // to ask the backend again.
        Assert.False(Directory.Exists(AssetBundleDownload.CacheFolderFor(Url)));

        fake.Respond(Url, good);
        // The unaltered bundle is refused as well when the caller expects another hash, and the
        // error wording tells the two cases apart.
        var wrongHash = AssetBundleDownload.Get(Url, 1, expectedContentHash: new string('0', 64)).Send();
        Assert.Equal("The bundle was refused: its content hash is not the expected one", wrongHash.Error);
        Assert.Empty(AssetBundle.GetAllLoadedAssetBundles());

        // The backend's error comes through word for word. Seeing it for version 1 also shows that
        // neither refused download was cached, or the cache would have answered.
        fake.Fail(Url, "HTTP/1.1 503 Service Unavailable", 503);
        Assert.Equal("HTTP/1.1 503 Service Unavailable", AssetBundleDownload.Get(Url, 1).Send().Error);
    }

    /// <summary>
    /// Lays out a source folder with one file in a subfolder, so that nested names are covered.
    /// </summary>
    private string WriteFolder()
    {
        string folder = Path.Combine(_f.Data, "src");
        Directory.CreateDirectory(Path.Combine(folder, "sub"));
        File.WriteAllBytes(Path.Combine(folder, "logo.png"), TestMedia.Png());
        File.WriteAllText(Path.Combine(folder, "sub", "data.json"), "{\"k\":\"v\"}");
        File.WriteAllText(Path.Combine(folder, "notes.md"), "not an asset");
        return folder;
    }

    private static byte[] Zip(params (string Name, byte[] Bytes)[] entries)
    {
        using var output = new MemoryStream();
        // The archive must be disposed before the bytes are taken, because disposing writes the
        // zip's central directory; without it the result could not be read.
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            foreach (var (name, bytes) in entries)
            {
                // Closed at the end of each pass, since an archive in create mode allows one open
                // entry at a time.
                using var stream = zip.CreateEntry(name).Open();
                stream.Write(bytes);
            }
        }
        return output.ToArray();
    }

    private static (string Name, byte[] Bytes)[] Entries(byte[] bundle)
    {
        using var zip = new ZipArchive(new MemoryStream(bundle), ZipArchiveMode.Read);
        // ToArray reads all entries before the archive is disposed; a lazy sequence would run too
        // late.
        return zip.Entries.Select(e =>
        {
            using var s = e.Open();
            using var m = new MemoryStream();
            s.CopyTo(m);
            return (e.FullName, m.ToArray());
        }).ToArray();
    }

    /// <summary>
    /// Replaces one entry and keeps the order of the rest. A name that matches nothing changes no
    /// content and raises no error, so check the spelling when adding a case.
    /// </summary>
    private static byte[] Rewrite(byte[] bundle, string entry, byte[] bytes) =>
        Zip(Entries(bundle).Select(e => e.Name == entry ? (e.Name, bytes) : e).ToArray());

    private static byte[] Remove(byte[] bundle, string entry) => Zip(Entries(bundle).Where(e => e.Name != entry).ToArray());

    private static byte[] RewriteManifest(byte[] bundle, Func<string, string> edit)
    {
        // Single throws if the manifest is absent or doubled, so a broken setup fails here.
        string manifest = Encoding.UTF8.GetString(Entries(bundle).Single(e => e.Name == "manifest.json").Bytes);
        return Rewrite(bundle, "manifest.json", Encoding.UTF8.GetBytes(edit(manifest)));
    }
}

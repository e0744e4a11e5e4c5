/*
 * Covers loading assets by path from the package's Resources folder and from assets registered in
 * code. Tests write files through the fixture, then ask Resources for a path without its extension
 * and a type, which together decide what is returned. Loaded assets are cached, so later tests
 * check identity as well as content, and the unload test checks when that cache lets go.
 * Asynchronous loads finish when the fixture's host steps a frame.
 */
using System.Runtime.CompilerServices;
using System.Text;
using Engine.Rendering;

namespace Engine.Tests.Content;

public sealed class ResourcesTests : IDisposable
{
    private readonly ContentFixture _f = new();

    public void Dispose() => _f.Dispose();

    /// <summary>
    /// Takes the path with its extension; the same path without it is what the tests pass to Load.
    /// </summary>
    private void ResourceFile(string relative, byte[] bytes) => _f.PackageFile(Path.Combine("Resources", relative), bytes);

    [Fact]
    public void Files_load_by_path_without_extension_as_the_type_asked_for()
    {
        ResourceFile("Data/settings.json", Encoding.UTF8.GetBytes("{\"a\":1}"));
        ResourceFile("2D/logo.png", TestMedia.Png());
        ResourceFile("Sounds/beep.wav", TestMedia.Wav16(1, 8000, 0, 16384, -32768));

        var text = Resources.Load<TextAsset>("Data/settings");
        var texture = Resources.Load<Texture2D>("2D/logo");
        var sound = Resources.Load<AudioData>("Sounds/beep");

        Assert.Equal(("{\"a\":1}", "settings"), (text!.Text, text.Name));
        Assert.Equal((3, 2, "logo"), (texture!.Width, texture.Height, texture.Name));
        // 16-bit samples are scaled by 1/32768: 16384 becomes 0.5 and -32768 becomes -1.
        Assert.Equal(new[] { 0f, 0.5f, -1f }, sound!.Samples);
        // The path exists but holds JSON, so asking for a texture gives null, just as a missing
        // path does.
        Assert.Null(Resources.Load<Texture2D>("Data/settings"));
        Assert.Null(Resources.Load<TextAsset>("Data/none"));
        // A repeated load returns the cached object instead of decoding the file again.
        Assert.Same(texture, Resources.Load<Texture2D>("2D/logo"));
        var sprite = Resources.Load<Engine.UI.Sprite>("2D/logo");
        Assert.Equal((3f, 2f), (sprite!.Rect.width, sprite.Rect.height));
        // Neither the wrong type nor the missing path above is reported as an error.
        Assert.Empty(_f.Log.Errors);
    }

    [Fact]
    public void Registered_assets_win_and_a_path_leaving_the_folder_is_refused()
    {
        // This file shares its path with an asset registered below, which has to win over it.
        ResourceFile("HowToPlayPages.txt", Encoding.UTF8.GetBytes("from file"));
        var pages = new TextAsset("from code");
        var guide = new Prefab("HowToBuildGuide", parent => new GameObject("guide"));
        Resources.Register("HowToPlayPages", pages);
        Resources.Register("Prefabs/HowToBuildGuide", guide);
        _f.PackageFile("secret.txt", Encoding.UTF8.GetBytes("outside"));

        Assert.Same(pages, Resources.Load<TextAsset>("HowToPlayPages"));
        Assert.Same(guide, Resources.Load<Prefab>("Prefabs/HowToBuildGuide"));
        // The file does exist one level above Resources, so the null comes from the refusal and
        // not from a failed search.
        Assert.Null(Resources.Load<TextAsset>("../secret"));
        Assert.Contains(_f.Log.Errors, e => e.StartsWith("Refused path \"../secret\"", StringComparison.Ordinal));
        // Registering under a rooted path throws, whereas loading a refused path logs an error and
        // returns null.
        Assert.Throws<ArgumentException>(() => Resources.Register("/abs", pages));
    }

    [Fact]
    public void LoadAll_gathers_files_and_registered_assets_below_a_folder_in_path_order()
    {
        ResourceFile("Data/Kovarin.Track/b.json", Encoding.UTF8.GetBytes("b"));
        ResourceFile("Data/Kovarin.Track/sub/c.txt", Encoding.UTF8.GetBytes("c"));
        ResourceFile("Data/Kovarin.Track/image.png", TestMedia.Png());
        ResourceFile("Data/Other/d.txt", Encoding.UTF8.GetBytes("d"));
        Resources.Register("Data/Kovarin.Track/a", new TextAsset("a"));

        var all = Resources.LoadAll<TextAsset>("Data/Kovarin.Track");

        // The registered "a" sorts in among the files by path, ahead of b.json and sub/c.txt. The
        // image is left out by its type and d.txt by its folder.
        Assert.Equal(new[] { "a", "b", "c" }, all.Select(t => t.Text));
        // Asking for the base type adds the image to the three text assets.
        Assert.Equal(4, Resources.LoadAll<EngineObject>("Data/Kovarin.Track").Length);
        Assert.Empty(Resources.LoadAll<Texture2D>("Data/Other"));
    }

    [Fact]
    public void LoadAsync_completes_in_the_next_frame()
    {
        ResourceFile("Data/x.txt", Encoding.UTF8.GetBytes("x"));
        var request = Resources.LoadAsync<TextAsset>("Data/x");
        var missing = Resources.LoadAsync<TextAsset>("Data/missing");

        Assert.False(request.IsDone);
        Assert.Equal(0f, request.Progress);
        Assert.Null(request.Asset);
        _f.Host.Step();

        // A load that finds nothing still completes, with a null asset, so waiting code is not
        // left hanging.
        Assert.True(request.IsDone && missing.IsDone);
        Assert.Equal(1f, request.Progress);
        Assert.Equal("x", request.Asset!.Text);
        Assert.Null(missing.Asset);
    }

    [Fact]
    public void Unload_forgets_one_asset_and_UnloadUnusedAssets_frees_only_the_unreferenced()
    {
        ResourceFile("Pages/p1.png", TestMedia.Png());
        ResourceFile("Pages/p2.png", TestMedia.Png());
        var kept = Resources.Load<Texture2D>("Pages/p1")!;
        // Goes through a separate method so that this frame holds no reference to p2 when unused
        // assets are collected.
        LoadAndDrop("Pages/p2");
        Assert.Equal(2, Resources.LoadedCount);

        int dropped = Resources.UnloadUnusedAssets();

        // The local `kept` still refers to p1, so p2 is the one asset dropped.
        Assert.Equal(1, dropped);
        Assert.Same(kept, Resources.Load<Texture2D>("Pages/p1"));

        Resources.Unload(kept);
        // Unload removes the cache entry even though the object is still referenced, so the next
        // load builds a new one.
        Assert.NotSame(kept, Resources.Load<Texture2D>("Pages/p1"));
        GC.KeepAlive(kept);
    }

    /// <summary>
    /// If this were inlined, the loaded texture could linger in the caller's frame and count as
    /// still referenced.
    /// </summary>
    [MethodImpl(MethodImplOptions.NoInlining)]
    private static void LoadAndDrop(string path) => Assert.NotNull(Resources.Load<Texture2D>(path));
}

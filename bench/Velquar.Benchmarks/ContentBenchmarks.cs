using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service;
using Kovarin.Service.AssetService;
using StbImageSharp;

namespace Velquar.Benchmarks;

/// <summary>
/// Content loading: the shipped language files parsed into the localisation tables, a text lookup with and
/// without a "#key#" reference, and one generated GIF animation decoded by the game's decoder beside
/// StbImageSharp's on the same bytes. The game parses and decodes on worker threads paced by frames; these
/// measure the work itself, on one thread.
/// </summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class ContentBenchmarks
{
    private const string CodeField = "language-code";

    // "Welcome to #game-name#!"; the subtitle has no reference.
    private const string ReferencingKey = "home-welcome";
    private const string PlainKey = "home-subtitle";

    private const int GifWidth = 256, GifHeight = 256, GifFrames = 10;

    private string[] _languageTexts = [];
    private LocalizationService _localization = new();
    private byte[] _gif = [];

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        string folder = Path.Combine(Application.StreamingAssetsPath, "Languages");
        _languageTexts = [File.ReadAllText(Path.Combine(folder, "en-US.json")), File.ReadAllText(Path.Combine(folder, "es-MX.json"))];
        Language.Current = "en-US";
        _localization = LoadLanguageFiles();
        if (_localization.Get(ReferencingKey).Contains('#', StringComparison.Ordinal))
            throw new InvalidOperationException(ReferencingKey + " was not expanded");

        _gif = BenchGif.Animation(GifWidth, GifHeight, GifFrames);
        CheckTheDecodersAgree();
    }

    /// <summary>Both shipped files, parsed and put into fresh tables, as the start-up's language load does.</summary>
    [Benchmark, BenchmarkCategory("Language")]
    public LocalizationService LoadLanguageFiles()
    {
        var localization = new LocalizationService();
        foreach (string text in _languageTexts)
        {
            var json = new Json(text);
            string code = json.ToString(CodeField);
            foreach (string name in json.fields.Keys) localization.Add(code, name, json.ToString(name));
        }
        return localization;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Get")]
    public string GetPlain() => _localization.Get(PlainKey);

    [Benchmark, BenchmarkCategory("Get")]
    public string GetWithReference() => _localization.Get(ReferencingKey);

    /// <summary>Parse, LZW-decode every frame straight into its texture (through one reused index buffer).</summary>
    [Benchmark, BenchmarkCategory("GIF")]
    public int GifDecoderAllFrames()
    {
        if (!GifParser.TryParse(_gif, out var gif, out string error)) throw new InvalidDataException(error);
        int made = 0;
        foreach (var block in gif!.ImageBlocks) made += GifDecoder.CreateTexture2D(gif, block).Width;
        return made;
    }

    /// <summary>
    /// The same, keeping each frame's colour indices as well, as the asset service's cached road does for its cache
    /// file.
    /// </summary>
    [Benchmark, BenchmarkCategory("GIF")]
    public int GifDecoderAllFramesKeepingIndices()
    {
        if (!GifParser.TryParse(_gif, out var gif, out string error)) throw new InvalidDataException(error);
        int made = 0;
        foreach (var block in gif!.ImageBlocks)
        {
            var texture = GifDecoder.CreateTexture2D(gif.LogicalScreenWidth, gif.LogicalScreenHeight, GifLzw.Decode(block), gif.GlobalColorTable);
            made += texture.Width;
        }
        return made;
    }

    [Benchmark(Baseline = true), BenchmarkCategory("GIF")]
    public int StbAllFrames()
    {
        int made = 0;
        using var stream = new MemoryStream(_gif, writable: false);
        foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha)) made += frame.Width;
        return made;
    }

    /// <summary>
    /// StbImageSharp hands every frame out in one buffer that the next frame overwrites; a player of the animation
    /// keeps each frame, as the game's decoder does with its textures, so here each frame's pixels are copied out.
    /// </summary>
    [Benchmark, BenchmarkCategory("GIF")]
    public int StbAllFramesKept()
    {
        int made = 0;
        using var stream = new MemoryStream(_gif, writable: false);
        foreach (var frame in ImageResult.AnimatedGifFramesFromStream(stream, ColorComponents.RedGreenBlueAlpha))
        {
            byte[] kept = frame.Data.ToArray();
            made += kept.Length / (4 * frame.Height);
        }
        return made;
    }

    /// <summary>
    /// Guards the comparison: both decoders see every frame and give the same pixels for the first (the game's
    /// texture rows run from the bottom up, StbImageSharp's from the top down).
    /// </summary>
    private void CheckTheDecodersAgree()
    {
        if (GifDecoderAllFrames() != GifWidth * GifFrames || StbAllFrames() != GifWidth * GifFrames)
            throw new InvalidOperationException("the decoders do not see every frame");
        GifParser.TryParse(_gif, out var gif, out _);
        var ours = GifDecoder.CreateTexture2D(gif!, gif!.ImageBlocks[0]).GetPixels32();
        if (!ours.AsSpan().SequenceEqual(GifDecoder.CreateTexture2D(GifWidth, GifHeight, GifLzw.Decode(gif.ImageBlocks[0]), gif.GlobalColorTable).GetPixels32()))
            throw new InvalidOperationException("the two roads of the game's decoder differ");
        var stb = ImageResult.FromMemory(_gif, ColorComponents.RedGreenBlueAlpha).Data;
        for (int y = 0; y < GifHeight; y++)
        {
            for (int x = 0; x < GifWidth; x++)
            {
                Color32 p = ours[(GifHeight - 1 - y) * GifWidth + x];
                int i = (y * GifWidth + x) * 4;
                if (p.r != stb[i] || p.g != stb[i + 1] || p.b != stb[i + 2] || p.a != stb[i + 3])
                    throw new InvalidOperationException($"the decoders differ at ({x}, {y})");
            }
        }
    }
}

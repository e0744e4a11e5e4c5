using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Engine.Video;
using Kovarin.Scenes;

namespace Velquar.Benchmarks;

/// <summary>
/// A guide clip's frame against a UI frame, in the same run on the headless host: decoding one frame of the
/// build guide's clip (the work of the player's worker thread), the same with the pixels put into the player's
/// texture for upload (the main thread's part), and one engine frame of the widget gallery with its draw list.
/// </summary>
[MemoryDiagnoser]
public class VideoFrameBenchmarks
{
    private readonly UIDrawList _drawList = new();
    private HeadlessHost? _host;
    private VideoClip? _clip;
    private Texture2D? _texture;
    private int _frame;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _host = new HeadlessHost(1f / 60f);
        Screen.SetSize(1280, 720);
        GameScenes.RegisterAll();
        _host.LoadScene(GameScenes.Gallery);
        _host.StepFrames(120);
        _clip = Resources.Load<VideoClip>("Videos/HowToBuild/en-US/track-build")
            ?? throw new InvalidOperationException("The build guide's clip is not among the resources.");
        _texture = new Texture2D(_clip.Width, _clip.Height);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _drawList.Clear();
        _host?.Dispose();
    }

    [Benchmark]
    public int DecodeFrame()
    {
        _frame = (_frame + 1) % _clip!.FrameCount;
        return _clip.TryDecodeFrame(_frame, out var pixels, out _) ? pixels.Length : 0;
    }

    [Benchmark]
    public int DecodeAndFillTexture()
    {
        _frame = (_frame + 1) % _clip!.FrameCount;
        if (!_clip.TryDecodeFrame(_frame, out var pixels, out _)) return 0;
        _texture!.SetPixels32(pixels);
        _texture.Apply();
        return pixels.Length;
    }

    [Benchmark(Baseline = true)]
    public int GalleryUiFrame()
    {
        _host!.Step();
        _drawList.Build();
        return _drawList.Commands.Length;
    }
}

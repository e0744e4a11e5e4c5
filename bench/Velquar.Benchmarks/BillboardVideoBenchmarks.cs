using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Video;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Benchmarks;

/// <summary>
/// The billboards' video against a UI frame, in the same run on the unpaced window: decoding one frame of a billboard
/// clip (the player's worker thread), the same with the frame put into the player's texture, sent to the GPU and
/// drawn into the billboards' 1280 x 720 render texture, that last part alone on a frame decoded beforehand (the main
/// thread's part), and one whole windowed frame of the widget gallery as the yardstick. They need a display (Xvfb will do) and are left out without one.
/// </summary>
[MemoryDiagnoser]
[Config(typeof(DisplayOnlyConfig))]
public class BillboardVideoBenchmarks
{
    private const int SettleFrames = 120;

    private WindowedHost? _host;
    private string? _dataDir;
    private VideoClip? _clip;
    private Texture2D? _texture;
    private RenderTexture? _video;
    private int _frame;
    private Color32[]? _decoded;

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        _dataDir = Directory.CreateTempSubdirectory("velquar-bench-").FullName;
        _host = new WindowedHost { Fps = 0 };
        Application.PersistentDataPath = _dataDir;
        GameScenes.RegisterAll();
        _host.Open();
        _host.LoadScene(GameScenes.Gallery);
        for (int i = 0; i < SettleFrames; i++) _host.Step();
        _clip = Resources.Load<VideoClip>(BillboardService.VideoFolder + "en-US/laps-to-go-50")
            ?? throw new InvalidOperationException("The billboard clip is not among the resources.");
        _texture = new Texture2D(_clip.Width, _clip.Height);
        _video = new RenderTexture(BillboardService.VideoTextureWidth, BillboardService.VideoTextureHeight, 0);
        if (!_clip.TryDecodeFrame(0, out _decoded, out string error)) throw new InvalidOperationException(error);
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        _host?.Dispose();
        if (_dataDir is not null) Directory.Delete(_dataDir, recursive: true);
    }

    [Benchmark]
    public int DecodeFrame()
    {
        _frame = (_frame + 1) % _clip!.FrameCount;
        return _clip.TryDecodeFrame(_frame, out var pixels, out _) ? pixels.Length : 0;
    }

    [Benchmark]
    public int DecodeAndUploadFrame()
    {
        _frame = (_frame + 1) % _clip!.FrameCount;
        if (!_clip.TryDecodeFrame(_frame, out var pixels, out _)) return 0;
        return UploadAndDraw(pixels);
    }

    [Benchmark]
    public int UploadAndDrawFrame() => UploadAndDraw(_decoded!);

    private int UploadAndDraw(Color32[] pixels)
    {
        _texture!.SetPixels32(pixels);
        _texture.Apply();
        RenderTexture.PushActive(_video);
        Graphics.Blit(_texture, _video);
        RenderTexture.PopActive();
        return pixels.Length;
    }

    [Benchmark(Baseline = true)]
    public void GalleryUiFrame() => _host!.Step();
}

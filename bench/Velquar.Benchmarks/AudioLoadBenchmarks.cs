using BenchmarkDotNet.Attributes;
using Engine;

namespace Velquar.Benchmarks;

/// <summary>
/// What the main scene's load spends on its effect clips: every shipped effect file decoded on the loading thread
/// (the yardstick: how clips were made before) against clips made from the files' headers, whose samples decode on a
/// worker. Beside them, one effect clip decoded, which is what the worker does per clip.
/// </summary>
[MemoryDiagnoser]
public class AudioLoadBenchmarks
{
    private byte[][] _files = [];
    private byte[] _one = [];

    [GlobalSetup]
    public void Setup()
    {
        Debug.ConsoleEnabled = false;
        string folder = Path.Combine(AppContext.BaseDirectory, "StreamingAssets", "Resources", "Audio", "SFX");
        _files = Directory.GetFiles(folder, "*.ogg").Order(StringComparer.Ordinal).Select(File.ReadAllBytes).ToArray();
        _one = File.ReadAllBytes(Path.Combine(folder, "CrowdCheer.ogg"));
    }

    [Benchmark(Baseline = true)]
    public int DecodeEveryEffectOnTheLoadingThread()
    {
        int samples = 0;
        foreach (byte[] file in _files)
        {
            if (AudioDecoder.TryDecode(file, out var audio, out _)) samples += audio!.Samples.Length;
        }
        return samples;
    }

    [Benchmark]
    public float EffectClipsFromHeaders()
    {
        float seconds = 0f;
        foreach (byte[] file in _files) seconds += AudioClip.FromFile("effect", file, out _)?.Length ?? 0f;
        return seconds;
    }

    [Benchmark]
    public int DecodeOneEffect() => AudioDecoder.TryDecode(_one, out var audio, out _) ? audio!.Samples.Length : 0;
}

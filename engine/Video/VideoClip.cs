using Engine.Imaging;

namespace Engine.Video;

/// <summary>A video clip: Motion-JPEG frames at a fixed rate. Frames are decoded on demand; decoding may run on any thread.</summary>
public sealed class VideoClip : EngineObject
{
    private readonly AviFile _file;

    private VideoClip(AviFile file, string name)
    {
        _file = file;
        Name = name;
    }

    public int Width => _file.Width;

    public int Height => _file.Height;

    public int FrameCount => _file.Frames.Count;

    public double FrameRate => _file.FramesPerSecond;

    /// <summary>Seconds from the first frame's start to the last frame's end.</summary>
    public double Length => FrameCount / FrameRate;

    /// <summary>A clip from an AVI file's bytes; null, with the reason in <paramref name="error"/>, when they are no readable clip.</summary>
    public static VideoClip? FromBytes(byte[]? data, string name, out string error) =>
        AviReader.TryRead(data, out var file, out error) ? new VideoClip(file!, name) : null;

    /// <summary>A clip from a file; null after an error in the log when it is missing or damaged.</summary>
    public static VideoClip? Load(string path)
    {
        byte[] data;
        try
        {
            data = File.ReadAllBytes(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Video clip {path} cannot be read: {e.Message}");
            return null;
        }
        var clip = FromBytes(data, Path.GetFileNameWithoutExtension(path), out string error);
        if (clip is null) Debug.LogError($"Video clip {path}: {error}");
        return clip;
    }

    /// <summary>The frame at <paramref name="index"/> as pixels, rows from the bottom up; false with the reason when its JPEG is damaged.</summary>
    public bool TryDecodeFrame(int index, out Color32[] pixels, out string error)
    {
        pixels = [];
        if ((uint)index >= (uint)FrameCount)
        {
            error = $"Frame {index} is outside the clip's {FrameCount} frames.";
            return false;
        }
        if (!ImageConversion.TryDecode(_file.Frame(index).ToArray(), out int w, out int h, out pixels, out error)) return false;
        if (w == Width && h == Height) return true;
        pixels = [];
        error = $"Frame {index} is {w}x{h}, not the clip's {Width}x{Height}.";
        return false;
    }

    /// <summary>The frame shown at <paramref name="time"/> seconds.</summary>
    public int FrameAt(double time) => Math.Clamp((int)Math.Floor(time * FrameRate + 1e-9), 0, FrameCount - 1);
}

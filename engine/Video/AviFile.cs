namespace Engine.Video;

/// <summary>A Motion-JPEG clip read from an AVI file: its picture size, its frame rate, and where each frame's JPEG lies in the file's bytes.</summary>
public sealed class AviFile
{
    internal AviFile(byte[] data, int width, int height, double framesPerSecond, IReadOnlyList<(int Offset, int Length)> frames)
    {
        Data = data;
        Width = width;
        Height = height;
        FramesPerSecond = framesPerSecond;
        Frames = frames;
    }

    public byte[] Data { get; }

    public int Width { get; }

    public int Height { get; }

    public double FramesPerSecond { get; }

    public IReadOnlyList<(int Offset, int Length)> Frames { get; }

    /// <summary>The JPEG bytes of frame <paramref name="index"/>.</summary>
    public ReadOnlyMemory<byte> Frame(int index) => new(Data, Frames[index].Offset, Frames[index].Length);
}

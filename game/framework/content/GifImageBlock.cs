namespace Kovarin.Service.AssetService;

/// <summary>One image of a GIF: its placement and size, and its LZW data with the sub-block framing removed.</summary>
public sealed class GifImageBlock
{
    public ushort Left { get; init; }

    public ushort Top { get; init; }

    public ushort Width { get; init; }

    public ushort Height { get; init; }

    public bool Interlaced { get; init; }

    public byte LzwMinimumCodeSize { get; init; }

    public byte[] Data { get; init; } = [];

    public GifImageBlock Copy() => new()
    {
        Left = Left,
        Top = Top,
        Width = Width,
        Height = Height,
        Interlaced = Interlaced,
        LzwMinimumCodeSize = LzwMinimumCodeSize,
        Data = (byte[])Data.Clone(),
    };
}

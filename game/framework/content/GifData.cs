using Engine;

namespace Kovarin.Service.AssetService;

/// <summary>What the block parser reads from a GIF: the logical screen, the global colour table and the images in file order.</summary>
public sealed class GifData
{
    public ushort LogicalScreenWidth { get; init; }

    public ushort LogicalScreenHeight { get; init; }

    public bool GlobalColorTableFlag { get; init; }

    /// <summary>The global colour table, every entry opaque; empty when the GIF has none.</summary>
    public Color32[] GlobalColorTable { get; init; } = [];

    public IReadOnlyList<GifImageBlock> ImageBlocks { get; init; } = [];
}

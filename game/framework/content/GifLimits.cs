namespace Kovarin.Service.AssetService;

/// <summary>Sizes beyond which a GIF or a decoded-GIF cache file is refused before anything is allocated for it.</summary>
internal static class GifLimits
{
    public const int MaxFramePixels = 4096 * 4096;
    public const int MaxFrames = 4096;

    /// <summary>Frames x pixels of all frames together.</summary>
    public const long MaxTotalPixels = 64L * 1024 * 1024;

    /// <summary>Workers decoding frames at the same time.</summary>
    public static int MaxDecodeWorkers => Math.Clamp(Environment.ProcessorCount, 2, 8);
}

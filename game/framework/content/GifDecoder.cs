using System.Collections;
using Engine;
using Engine.Rendering;

namespace Kovarin.Service.AssetService;

/// <summary>
/// Turns a GIF into one texture per frame. Frames are LZW-decoded on worker threads while the main thread polls
/// once per frame; textures are then made on the main thread, paced over frames. Only the global colour table
/// and the logical screen size are used.
/// </summary>
public static class GifDecoder
{
    public const string ParseError = "GIF file data set error";
    public const string DecodeError = "GIF texture decode error";

    /// <summary>Parses <paramref name="bytes"/>, decodes every frame and builds the textures.</summary>
    public static IEnumerator Co_GetGIFTextures(AssetService service, byte[] bytes, Action<Texture2D[]?, UncompressedGIF?, AssetService.ErrorType, string> onComplete)
    {
        if (!GifParser.TryParse(bytes, out var gif, out string reason))
        {
            Debug.LogWarning("GIF refused: " + reason);
            onComplete(null, null, AssetService.ErrorType.BadGIF, ParseError);
            yield break;
        }
        Texture2D[]? textures = null;
        UncompressedGIF? record = null;
        yield return Co_DecodeGIF(service, gif!, (t, r) => (textures, record) = (t, r));
        if (textures is not null) onComplete(textures, record, AssetService.ErrorType.None, string.Empty);
        else onComplete(null, null, AssetService.ErrorType.BadGIF, DecodeError);
    }

    /// <summary>Decodes all frames off the main thread, then makes one texture per frame, one each frame.</summary>
    public static IEnumerator Co_DecodeGIF(AssetService service, GifData gif, Action<Texture2D[]?, UncompressedGIF?> onComplete)
    {
        int count = gif.ImageBlocks.Count;
        if (count == 0)
        {
            onComplete(null, null);
            yield break;
        }
        var gifTexturesAsBytes = new byte[count][];
        bool failed = false;
        var gate = new WorkerGate(GifLimits.MaxDecodeWorkers);
        for (int i = 0; i < count; i++)
        {
            int index = i;
            // Only the logical screen's pixels are shown: indices past them are not kept, so the cache record holds
            // what the textures use and its reader's bounds hold for it.
            service.StartCoroutine(DecodeFrame(service, gate, gif.ImageBlocks[index], gif.LogicalScreenWidth * gif.LogicalScreenHeight, bytes =>
            {
                if (bytes is null) failed = true;
                else gifTexturesAsBytes[index] = bytes;
            }));
        }
        for (int i = 0; i < count;)
        {
            if (failed)
            {
                onComplete(null, null);
                yield break;
            }
            if (gifTexturesAsBytes[i] is null)
            {
                yield return null;
                continue;
            }
            i++;
        }
        if (failed)
        {
            onComplete(null, null);
            yield break;
        }

        var textures = new Texture2D[count];
        for (int i = 0; i < count; i++)
        {
            textures[i] = CreateTexture2D(gif.LogicalScreenWidth, gif.LogicalScreenHeight, gifTexturesAsBytes[i], gif.GlobalColorTable);
            yield return null;
        }
        onComplete(textures, new UncompressedGIF
        {
            Width = gif.LogicalScreenWidth,
            Height = gif.LogicalScreenHeight,
            TextureBytes = gifTexturesAsBytes,
            ColorTable = gif.GlobalColorTable,
        });
    }

    /// <summary>Decodes one frame on a worker thread; delivers its colour indices, or null when the decode failed.</summary>
    public static IEnumerator Co_DecodeGIFFrame(AssetService service, GifImageBlock block, Action<byte[]?> onComplete) =>
        DecodeFrame(service, null, block, int.MaxValue, onComplete);

    /// <summary>
    /// One frame's texture: index k (rows from the top, each from the left) becomes the pixel in the same column
    /// of row height - 1 - k / width counted from the bottom, the engine's order. Missing indices and indices
    /// outside the colour table leave their pixels transparent black.
    /// </summary>
    public static Texture2D CreateTexture2D(int width, int height, byte[] textureBytes, Color32[] colorTable) =>
        CreateTexture2D(width, height, (ReadOnlySpan<byte>)textureBytes, colorTable);

    /// <summary>
    /// <see cref="CreateTexture2D(int, int, byte[], Color32[])"/> from indices in any buffer; the pixels are written
    /// straight into the texture's own.
    /// </summary>
    public static Texture2D CreateTexture2D(int width, int height, ReadOnlySpan<byte> textureBytes, Color32[] colorTable)
    {
        ArgumentNullException.ThrowIfNull(colorTable);
        var texture = new Texture2D(width, height);
        Span<Color32> pixels = texture.GetPixelData();
        int n = Math.Min(textureBytes.Length, pixels.Length);
        for (int row = 0; row < height; row++)
        {
            Span<Color32> target = pixels.Slice((height - 1 - row) * width, width);
            int from = row * width;
            int known = Math.Clamp(n - from, 0, width);
            ReadOnlySpan<byte> indices = known > 0 ? textureBytes.Slice(from, known) : default;
            for (int column = 0; column < indices.Length; column++)
            {
                int index = indices[column];
                target[column] = index < colorTable.Length ? colorTable[index] : default;
            }
            // A new texture is transparent black already: the pixels no index reached stay so.
        }
        texture.Apply();
        return texture;
    }

    /// <summary>
    /// One frame decoded straight into its texture, for a caller that keeps no colour indices (no cache record):
    /// the indices go through one buffer of the thread's, reused for every frame. Throws
    /// <see cref="InvalidDataException"/> for data that no encoder produces.
    /// </summary>
    public static Texture2D CreateTexture2D(GifData gif, GifImageBlock block)
    {
        ArgumentNullException.ThrowIfNull(gif);
        ArgumentNullException.ThrowIfNull(block);
        int pixels = gif.LogicalScreenWidth * gif.LogicalScreenHeight;
        int wanted = GifLzw.PixelCount(block, pixels);
        byte[] indices = IndexScratch(wanted);
        int decoded = GifLzw.Decode(block, indices.AsSpan(0, wanted));
        return CreateTexture2D(gif.LogicalScreenWidth, gif.LogicalScreenHeight, indices.AsSpan(0, decoded), gif.GlobalColorTable);
    }

    [ThreadStatic]
    private static byte[]? _indexScratch;

    private static byte[] IndexScratch(int length)
    {
        if (_indexScratch is { } buffer && buffer.Length >= length) return buffer;
        return _indexScratch = new byte[length];
    }

    /// <summary>The textures of a cache record: texture 0 in the first step, then up to five per frame.</summary>
    public static IEnumerator GetGIFTextures(UncompressedGIF gifFile, Action<Texture2D[]> onComplete)
    {
        var textures = new Texture2D[gifFile.TextureBytes.Length];
        for (int i = 0; i < textures.Length; i++)
        {
            textures[i] = CreateTexture2D(gifFile.Width, gifFile.Height, gifFile.TextureBytes[i], gifFile.ColorTable);
            if (i % 5 == 0) yield return null;
        }
        onComplete(textures);
    }

    private static IEnumerator DecodeFrame(AssetService service, WorkerGate? gate, GifImageBlock block, int maxPixels, Action<byte[]?> onComplete)
    {
        if (gate is not null)
        {
            while (gate.Running >= gate.Limit) yield return null;
            gate.Running++;
        }
        var slot = new GifFrameSlot(block.Copy(), maxPixels);
        try
        {
            try { service.StartWorker(slot.Decode); }
            catch (Exception e)
            {
                Debug.LogException(e);
                onComplete(null);
                yield break;
            }
            while (true)
            {
                if (slot.IsDecoded)
                {
                    onComplete(slot.TextureBytes);
                    yield break;
                }
                if (slot.HasFailed)
                {
                    onComplete(null);
                    yield break;
                }
                yield return null;
            }
        }
        finally
        {
            if (gate is not null) gate.Running--;
        }
    }

    /// <summary>How many frame workers of one GIF run at once; touched on the main thread only.</summary>
    private sealed class WorkerGate(int limit)
    {
        public int Limit { get; } = limit;

        public int Running { get; set; }
    }
}

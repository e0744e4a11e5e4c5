namespace Kovarin.Service.AssetService;

/// <summary>One frame's hand-over between its decode worker and the main thread; the state is published last.</summary>
internal sealed class GifFrameSlot(GifImageBlock block, int maxPixels = int.MaxValue)
{
    private int _state;

    public GifImageBlock Block { get; } = block;

    public byte[]? TextureBytes { get; private set; }

    public bool IsDecoded => Volatile.Read(ref _state) == 1;

    public bool HasFailed => Volatile.Read(ref _state) == 2;

    public void Decode()
    {
        try
        {
            TextureBytes = GifLzw.Decode(Block, maxPixels);
            Volatile.Write(ref _state, 1);
        }
        catch (Exception)
        {
            Volatile.Write(ref _state, 2);
        }
    }
}

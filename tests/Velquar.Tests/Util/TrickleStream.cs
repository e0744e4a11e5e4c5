namespace Velquar.Tests.Util;

/// <summary>A readable stream that hands out at most a few bytes per read and notes the largest read asked for.</summary>
internal sealed class TrickleStream : MemoryStream
{
    private readonly int _perRead;

    public TrickleStream(byte[] data, int perRead) : base(data) => _perRead = perRead;

    public int LargestRequest { get; private set; }

    public override int Read(byte[] buffer, int offset, int count)
    {
        LargestRequest = Math.Max(LargestRequest, count);
        return base.Read(buffer, offset, Math.Min(count, _perRead));
    }
}

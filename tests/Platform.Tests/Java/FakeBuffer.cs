using Platform.Java;

namespace Platform.Tests.Java;

/// <summary>A data object handed to Java callers, its bytes in a field named "Buffer".</summary>
public sealed class FakeBuffer(byte[] bytes)
{
    [JavaField("Buffer")]
    public byte[] Buffer = bytes;
}

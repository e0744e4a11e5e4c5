using Platform.Java;

namespace Velquar.Tests.Ble;

/// <summary>The plug-in's data object as the tests' fake plug-in hands it out: bytes in a field named "Buffer".</summary>
public sealed class FakeDataBuffer
{
    public const string JavaClassName = "com.vorn.orlund.blehelperlibrary.vorn.DataBuffer";

    public FakeDataBuffer(byte[]? buffer) => Buffer = buffer;

    [JavaField]
    public byte[]? Buffer { get; set; }
}

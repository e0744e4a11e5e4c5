using Platform.Java;

namespace Platform.Ble;

/// <summary>The plug-in's data object: bytes handed to the game in a Java field named "Buffer".</summary>
public sealed class BleData(byte[] buffer)
{
    [JavaField("Buffer")]
    public byte[] Buffer { get; internal set; } = buffer ?? throw new ArgumentNullException(nameof(buffer));
}

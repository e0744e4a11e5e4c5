using Platform.Java;

namespace Platform.Ble;

/// <summary>
/// One notification's data object, its handle and the callback's argument list, kept for the next notification
/// once the callback has returned. The game reads the bytes out during the call (a field read copies them), so
/// what it keeps never changes under it.
/// </summary>
internal sealed class BleDataSlot
{
    private readonly BleData _data = new([]);
    private readonly AndroidJavaObject _handle;

    public BleDataSlot()
    {
        JavaClass javaClass = JavaClassRegistry.FindByType(typeof(BleData)) ?? throw JavaErrors.NoClassForType(typeof(BleData));
        _handle = new AndroidJavaObject(javaClass, _data);
        Args = [_handle];
    }

    /// <summary>The callback's arguments: the handle on the data object.</summary>
    public object?[] Args { get; }

    /// <summary>Takes a copy of <paramref name="bytes"/> and hands out a live handle again.</summary>
    public void Load(ReadOnlySpan<byte> bytes)
    {
        byte[] buffer = _data.Buffer.Length == bytes.Length ? _data.Buffer : new byte[bytes.Length];
        bytes.CopyTo(buffer);
        _data.Buffer = buffer;
        _handle.Renew();
    }
}

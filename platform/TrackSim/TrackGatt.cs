namespace Platform.TrackSim;

/// <summary>The track's GATT service and characteristics, and its advertised names.</summary>
public static class TrackGatt
{
    public const string ServiceUuid = "6e400001-b5a3-f393-e0a9-e50e24dcca9e";
    public const string TransmitUuid = "6e400002-b5a3-f393-e0a9-e50e24dcca9e";
    public const string ReceiveUuid = "6e400003-b5a3-f393-e0a9-e50e24dcca9e";
    public const string FactoryUuid = "6e400004-b5a3-f393-e0a9-e50e24dcca9e";
    public const string SessionUuid = "6e400005-b5a3-f393-e0a9-e50e24dcca9e";

    /// <summary>A diagnostics characteristic the phone's library does not know; reported as unknown on connection.</summary>
    public const string DiagnosticsUuid = "6e400006-b5a3-f393-e0a9-e50e24dcca9e";

    public const string NormalName = "QX VELQUAR";
    public const string BootloaderName = "DFU VELQUAR";

    /// <summary>Chip family the secure session is made for (NRF).</summary>
    public const int DeviceTypeNrf = 0;

    /// <summary>Key id of the manufacturing key that authenticates the track.</summary>
    public const int ManufacturingKeyId = 3;

    /// <summary>
    /// The track's manufacturing public key, a P-256 point as X then Y (32 bytes each). A phone must be given
    /// this key (id 3) to set up the secure session. Public by nature; the track holds no private key here.
    /// </summary>
    public static ReadOnlySpan<byte> ManufacturingPublicKey =>
    [
        0x26, 0x73, 0x2a, 0x58, 0x06, 0xdd, 0xa0, 0x26, 0xd0, 0xaf, 0x03, 0xcc, 0x81, 0x56, 0xe0, 0xd9,
        0xf5, 0x5b, 0xe0, 0x67, 0x87, 0x61, 0xbe, 0xa1, 0xc3, 0xa5, 0x40, 0xd2, 0x33, 0xce, 0x11, 0x07,
        0x36, 0x26, 0x1a, 0x62, 0x14, 0xb0, 0x80, 0xbe, 0x81, 0x01, 0x20, 0x04, 0xb1, 0x39, 0x77, 0x95,
        0x8b, 0xe6, 0x84, 0x32, 0x75, 0x39, 0x40, 0xed, 0x27, 0xb7, 0x18, 0x39, 0x68, 0x28, 0x0d, 0xf4,
    ];
}

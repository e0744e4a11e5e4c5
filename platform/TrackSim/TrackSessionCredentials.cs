/*
 * Holds what a phone presents for the secure session and compares key and characteristics
 * separately with the constants in TrackGatt.
 */
namespace Platform.TrackSim;

/// <summary>What the phone's plug-in brings to the secure session: chip family, manufacturing key and characteristics.</summary>
public sealed record TrackSessionCredentials(
    int DeviceType,
    int KeyId,
    byte[]? ManufacturingKey,
    string? TransmitUuid,
    string? ReceiveUuid,
    string? FactoryUuid,
    string? SessionUuid)
{
    /// <summary>
    /// A null key gives false before the comparison, and a key of another length fails because
    /// SequenceEqual also compares lengths.
    /// </summary>
    public bool KeyMatches =>
        KeyId == TrackGatt.ManufacturingKeyId && ManufacturingKey is not null && ManufacturingKey.AsSpan().SequenceEqual(TrackGatt.ManufacturingPublicKey);

    public bool CharacteristicsMatch =>
        DeviceType == TrackGatt.DeviceTypeNrf
        && Same(TransmitUuid, TrackGatt.TransmitUuid)
        && Same(ReceiveUuid, TrackGatt.ReceiveUuid)
        && Same(FactoryUuid, TrackGatt.FactoryUuid)
        && Same(SessionUuid, TrackGatt.SessionUuid);

    private static bool Same(string? a, string b) => string.Equals(a, b, StringComparison.OrdinalIgnoreCase);
}

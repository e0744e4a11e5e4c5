namespace Platform.TrackSim;

/// <summary>
/// The track's 18-byte status notification: "QX", switch bytes, error codes, 16-bit little-endian lap counts
/// and last lap times (ms), then two 9-bit voltages (high bit byte, low byte), orange before blue.
/// </summary>
public static class StatusPacket
{
    public const int Length = 18;
    public const byte LapSensorBit = 0x08;
    public const byte PitEntryBit = 0x10;
    public const byte GateDownBit = 0x20;
    public const byte GateUpBit = 0x40;

    public readonly record struct LaneStatus(byte Switches, TrackErrorCode Error, ushort LapCount, ushort LapTimeMs, ushort Voltage);

    public static byte[] Encode(LaneStatus orange, LaneStatus blue)
    {
        var bytes = new byte[Length];
        EncodeInto(bytes, orange, blue);
        return bytes;
    }

    /// <summary>Writes the packet into the first <see cref="Length"/> bytes of <paramref name="bytes"/>.</summary>
    public static void EncodeInto(Span<byte> bytes, LaneStatus orange, LaneStatus blue)
    {
        ArgumentOutOfRangeException.ThrowIfLessThan(bytes.Length, Length, nameof(bytes));
        bytes[0] = (byte)'Q';
        bytes[1] = (byte)'X';
        bytes[2] = orange.Switches;
        bytes[3] = blue.Switches;
        bytes[4] = (byte)orange.Error;
        bytes[5] = (byte)blue.Error;
        WriteUInt16(bytes, 6, orange.LapCount);
        WriteUInt16(bytes, 8, blue.LapCount);
        WriteUInt16(bytes, 10, orange.LapTimeMs);
        WriteUInt16(bytes, 12, blue.LapTimeMs);
        WriteVoltage(bytes, 14, orange.Voltage);
        WriteVoltage(bytes, 16, blue.Voltage);
    }

    /// <summary>Reads one lane back (tests and tools); false when the packet is not a status packet.</summary>
    public static bool TryDecode(ReadOnlySpan<byte> bytes, TrackLane lane, out LaneStatus status)
    {
        status = default;
        if (bytes.Length < Length || bytes[0] != (byte)'Q' || bytes[1] != (byte)'X') return false;
        int i = (int)lane;
        status = new LaneStatus(
            bytes[2 + i],
            (TrackErrorCode)bytes[4 + i],
            (ushort)(bytes[6 + 2 * i] | bytes[7 + 2 * i] << 8),
            (ushort)(bytes[10 + 2 * i] | bytes[11 + 2 * i] << 8),
            (ushort)((bytes[14 + 2 * i] & 1) << 8 | bytes[15 + 2 * i]));
        return true;
    }

    private static void WriteUInt16(Span<byte> bytes, int at, ushort value)
    {
        bytes[at] = (byte)value;
        bytes[at + 1] = (byte)(value >> 8);
    }

    private static void WriteVoltage(Span<byte> bytes, int at, ushort value)
    {
        int v = Math.Min((int)value, 511);
        bytes[at] = (byte)(v >> 8);
        bytes[at + 1] = (byte)v;
    }
}

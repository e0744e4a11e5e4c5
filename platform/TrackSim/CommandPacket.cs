namespace Platform.TrackSim;

/// <summary>
/// The phone's 6-byte command: "QX", orange lane byte, blue lane byte, 0, race byte. Lane byte: bits 0-3
/// charge code (0 full speed .. 10 none, 9 hold), 0x40 take the loop, 0x80 gate down.
/// </summary>
public readonly record struct CommandPacket(byte Orange, byte Blue, byte Race)
{
    public const int Length = 6;
    public const byte LoopBit = 0x40;
    public const byte GateDownBit = 0x80;
    public const byte ChargeCodeMask = 0x0F;
    public const byte MaintainChargeCode = 9;
    public const byte RacingBit = 0x01;
    public const byte ResetBit = 0x02;
    public const byte VictoryBit = 0x04;
    public const byte FirmwareRequestBit = 0x40;

    public bool IsRacing => (Race & RacingBit) != 0;
    public bool IsResetting => (Race & ResetBit) != 0;
    public bool IsRequestingFirmwareVersion => (Race & FirmwareRequestBit) != 0;

    public byte Lane(TrackLane lane) => lane == TrackLane.Orange ? Orange : Blue;

    public static bool TryParse(ReadOnlySpan<byte> bytes, out CommandPacket packet)
    {
        packet = default;
        if (bytes.Length != Length || bytes[0] != (byte)'Q' || bytes[1] != (byte)'X') return false;
        packet = new CommandPacket(bytes[2], bytes[3], bytes[5]);
        return true;
    }

    public byte[] ToBytes() => [(byte)'Q', (byte)'X', Orange, Blue, 0, Race];
}

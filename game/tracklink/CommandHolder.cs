namespace Kovarin.Service;

/// <summary>One frame's lane and race commands, and their 6-byte command packet: "QX", orange, blue, 0, race.</summary>
public sealed class CommandHolder
{
    public const int PacketLength = 6;

    /// <summary>Charge code that holds the battery level instead of charging.</summary>
    public const int MaintainChargeCode = 9;

    private const int NoChargeCode = 10;
    private const byte LoopBit = 0x40;
    private const byte PitBit = 0x80;

    public TrackService.PlayerCommand OrangeCommand;
    public TrackService.PlayerCommand BlueCommand;
    public TrackService.GameCommand GameCommand;

    public CommandHolder(TrackService.PlayerCommand orange, TrackService.PlayerCommand blue, TrackService.GameCommand game)
    {
        ArgumentNullException.ThrowIfNull(orange);
        ArgumentNullException.ThrowIfNull(blue);
        ArgumentNullException.ThrowIfNull(game);
        OrangeCommand = orange;
        BlueCommand = blue;
        GameCommand = game;
    }

    public static implicit operator byte[](CommandHolder commands)
    {
        ArgumentNullException.ThrowIfNull(commands);
        var packet = new byte[PacketLength];
        commands.WriteTo(packet);
        return packet;
    }

    /// <summary>Writes the packet into the first six bytes of <paramref name="packet"/>.</summary>
    public void WriteTo(Span<byte> packet)
    {
        if (packet.Length < PacketLength) throw new ArgumentException("The packet needs " + PacketLength + " bytes.", nameof(packet));
        packet[0] = TrackService.TrackMessageHeader[0];
        packet[1] = TrackService.TrackMessageHeader[1];
        packet[2] = LaneByte(OrangeCommand);
        packet[3] = LaneByte(BlueCommand);
        packet[4] = 0;
        packet[5] = RaceByte(GameCommand);
    }

    /// <summary>Bits 0-3 the charge code, 0x40 the loop (only while engaged), 0x80 the pit gate down.</summary>
    public static byte LaneByte(TrackService.PlayerCommand command)
    {
        int value = ChargeCode(command.Charge);
        if (command.ShouldEnterLoop && command.IsLoopEngaged) value |= LoopBit;
        if (command.IsPitDown) value |= PitBit;
        return (byte)value;
    }

    public static byte RaceByte(TrackService.GameCommand command)
    {
        int value = 0;
        if (command.IsRacing) value |= 0x01;
        if (command.IsResetting) value |= 0x02;
        if (command.IsPlayingVictorySequence) value |= 0x04;
        if (command.IsRequestingFWVersion) value |= 0x40;
        return (byte)value;
    }

    /// <summary>0 at full speed up to 10 for no charging, in tenths of speed withheld; 9 when holding.</summary>
    public static int ChargeCode(TrackService.ChargeDescriptor charge)
    {
        if (charge.MaintainCharge) return MaintainChargeCode;
        if (float.IsNaN(charge.ChargeSpeed)) return NoChargeCode;
        // In 32-bit floating point with nothing added, as the track expects: 1 - 0.6f is 0.39999998f, so 0.6 gives 3
        // and 0.8 gives 1.
        float withheld = Math.Clamp(1f - charge.ChargeSpeed, 0f, 1f);
        return Math.Min(NoChargeCode, (int)MathF.Floor(withheld * 10f));
    }
}

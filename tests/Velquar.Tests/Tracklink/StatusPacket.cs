/*
 * Builds a status packet from named fields, leaving those not given at 0, so a test states only
 * what matters to it. Lap counts and times are little-endian, but voltages are big-endian.
 */
using System.Buffers.Binary;

namespace Velquar.Tests.Tracklink;

/// <summary>Builds the track's 18-byte status packet.</summary>
internal static class StatusPacket
{
    public static byte[] Of(byte orange = 0, byte blue = 0, byte orangeError = 0, byte blueError = 0,
        ushort orangeLaps = 0, ushort blueLaps = 0, ushort orangeLapMs = 0, ushort blueLapMs = 0,
        ushort orangeVoltage = 0, ushort blueVoltage = 0)
    {
        var p = new byte[18];
        p[0] = (byte)'Q';
        p[1] = (byte)'X';
        p[2] = orange;
        p[3] = blue;
        p[4] = orangeError;
        p[5] = blueError;
        BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(6), orangeLaps);
        BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(8), blueLaps);
        BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(10), orangeLapMs);
        BinaryPrimitives.WriteUInt16LittleEndian(p.AsSpan(12), blueLapMs);
        // High byte first: 300 is 0x012C, so byte 14 gets 0x01 and byte 15 gets 0x2C.
        p[14] = (byte)(orangeVoltage >> 8);
        p[15] = (byte)orangeVoltage;
        p[16] = (byte)(blueVoltage >> 8);
        p[17] = (byte)blueVoltage;
        return p;
    }
}

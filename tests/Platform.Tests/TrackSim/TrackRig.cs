/*
 * Joins a simulated track, a virtual clock and a recording phone so that tests control time by
 * hand. Time passes only in Run, which advances the clock and then updates the track; Connect and
 * RunUntil are built on it. Send and Race need an open link, because they assert that the track
 * accepted the command.
 */
using Platform.TrackSim;

namespace Platform.Tests.TrackSim;

/// <summary>A simulated track on a virtual clock with one recording phone.</summary>
public sealed class TrackRig
{
    public TrackRig(int seed = 7, TrackSimSettings? settings = null)
    {
        Track = new SimulatedTrack(Clock, seed, settings);
    }

    public VirtualSimClock Clock { get; } = new();

    public SimulatedTrack Track { get; }

    public RecordingCentral Phone { get; } = new();

    public static TrackSessionCredentials GoodCredentials => new(
        TrackGatt.DeviceTypeNrf, TrackGatt.ManufacturingKeyId, TrackGatt.ManufacturingPublicKey.ToArray(),
        TrackGatt.TransmitUuid, TrackGatt.ReceiveUuid, TrackGatt.FactoryUuid, TrackGatt.SessionUuid);

    public void Connect(TrackSessionCredentials? credentials = null)
    {
        Assert.True(Track.BeginConnect(Phone, credentials ?? GoodCredentials));
        // BeginConnect only starts the connection; this second lets the outcome reach Phone before
        // the caller looks.
        Run(1.0);
    }

    /// <summary>Moves time on in slices of <paramref name="slice"/> seconds.</summary>
    public void Run(double seconds, double slice = 0.05)
    {
        double end = Clock.Now + seconds;
        // The margin stops rounding from causing one more tiny step. The last slice is cut to fit:
        // 0.12 s in slices of 0.05 runs as 0.05, 0.05, 0.02.
        while (Clock.Now < end - 1e-9)
        {
            Clock.Advance(Math.Min(slice, end - Clock.Now));
            Track.Update();
        }
    }

    /// <summary>Runs until <paramref name="done"/> holds, failing after <paramref name="limit"/> seconds.</summary>
    public void RunUntil(Func<bool> done, double limit = 120)
    {
        double end = Clock.Now + limit;
        while (!done())
        {
            Assert.True(Clock.Now < end, "the track did not get there in time");
            Run(0.01, 0.01);
        }
    }

    public void Send(byte orange, byte blue, byte race) => Assert.True(Track.Write(new CommandPacket(orange, blue, race).ToBytes()));

    public void Race(byte orange = 0, byte blue = 0) => Send(orange, blue, CommandPacket.RacingBit);
}

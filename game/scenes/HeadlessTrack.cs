using Kovarin.Utils;
using Platform.Ble;
using Platform.TrackSim;

namespace Kovarin.Scenes;

/// <summary>
/// The simulated track for a headless run: its clock is virtual and moves only with the frames, so a race is the
/// same however fast they run. Creating it installs its central in the BLE plug-in and sets the game clock to
/// follow the track clock from <paramref name="epoch"/>.
/// </summary>
public sealed class HeadlessTrack
{
    public HeadlessTrack(int seed, DateTime epoch, TrackSimSettings? settings = null)
    {
        Track = new SimulatedTrack(Clock, seed, settings);
        Central = new BleCentral(Track, Clock);
        BlePlugin.Use(Central);
        GameClock.Now = () => epoch + TimeSpan.FromSeconds(Clock.Now);
    }

    public VirtualSimClock Clock { get; } = new();

    public SimulatedTrack Track { get; }

    public BleCentral Central { get; }

    /// <summary>Moves the track clock on and catches the plug-in up; false when the track fell behind.</summary>
    public bool Advance(float seconds)
    {
        Clock.Advance(seconds);
        return Central.Sync();
    }
}

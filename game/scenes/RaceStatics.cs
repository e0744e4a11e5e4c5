using Kovarin.Service;
using Kovarin.Utils;
using Platform.Ble;
using Platform.TrackSim;

namespace Kovarin.Scenes;

/// <summary>The state races share across scenes, for runs that start one race after another in a process.</summary>
public static class RaceStatics
{
    /// <summary>Puts the race settings, the seed, the game clock back, and a default central in the BLE plug-in.</summary>
    public static void Reset()
    {
        RaceSettings.Reset();
        RaceStart.Seed = null;
        GameClock.Reset();
        // The central it replaces stops, with its worker thread.
        BlePlugin.Use(new BleCentral(new SimulatedTrack(new RealSimClock(), BlePlugin.DefaultSeed)));
    }
}

using Engine;
using Engine.Hosting;
using Kovarin.Service;
using Platform.Native;
using Platform.TrackSim;
using VORN;

namespace Kovarin.Scenes;

/// <summary>
/// A race against the computer in this process, as the headless game runs it: an engine host on a fixed frame,
/// the simulated track on its virtual clock, a seeded race of the given laps, JSON parsed inside the frame.
/// Dispose takes the scene down and puts the shared state back, so races can follow one another in a process.
/// </summary>
public sealed class HeadlessRace : IDisposable
{
    public HeadlessRace(int seed, int laps, RaceSettings.Difficulty difficulty, float frameTime, DateTime epoch, TrackSimSettings? settings = null)
    {
        MainScene.Prepare();
        Host = new HeadlessHost(frameTime);
        AndroidPlugin.Reset();
        GameScenes.RegisterAll(new AppStart { Autoplay = true });
        NativePlatform.RegisterAll();
        Track = new HeadlessTrack(seed, epoch, settings);
        RaceSettings.I.LapCount = laps;
        RaceSettings.I.AIDifficulty = difficulty;
        RaceStart.Seed = seed;
        SceneManager.SceneLoaded += GameLauncher.ParseInFrame;
    }

    public HeadlessHost Host { get; }

    public HeadlessTrack Track { get; }

    /// <summary>Loads the race scene; it builds in the next frame.</summary>
    public void Load() => Host.LoadScene(GameScenes.Race);

    /// <summary>One frame: the track runs up to the frame's end, then the engine runs the frame.</summary>
    public bool Step()
    {
        bool caughtUp = Track.Advance(Host.FrameTime);
        Host.Step();
        return caughtUp;
    }

    public void Dispose()
    {
        // The services hold subscriptions to the BLE library's static events, which only their destruction drops.
        foreach (var go in new[] { GameObject.Find(MobileApp.ObjectName), VORNService.I?.GameObject })
        {
            if (go.Alive()) EngineObject.DestroyImmediate(go.Transform.Root.GameObject);
        }
        SceneManager.SceneLoaded -= GameLauncher.ParseInFrame;
        Host.Dispose();
        AndroidPlugin.Reset();
        RaceStatics.Reset();
    }
}

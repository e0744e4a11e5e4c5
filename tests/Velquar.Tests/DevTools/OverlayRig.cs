using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Tests.DevTools;

/// <summary>
/// The main scene's developer tools on a headless host with scripted input and a temporary data folder: the
/// overlay and the injection service under one services object. Config's tunables are put back on dispose.
/// </summary>
internal sealed class OverlayRig : IDisposable
{
    private readonly HeadlessHost _host;
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "velquar-devtools-" + Guid.NewGuid().ToString("N"));
    private readonly (uint, int, int, int, int, int, int) _tunables = Saved();

    public OverlayRig(float frameTime = 0.1f)
    {
        _host = new HeadlessHost(frameTime, capDelta: false, dataPath: _dir);
        Debug.ConsoleEnabled = false;
        Input.Source = Pointer;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        Build();
    }

    public ScriptedInput Pointer { get; } = new();

    public DebugService Overlay { get; private set; } = null!;

    public InjectionService Injection { get; private set; } = null!;

    public DebugPropertiesView Editor => Overlay.DebugPropertiesView!;

    /// <summary>Builds the tools again as a new start of the app does (after <see cref="Restart"/>).</summary>
    private void Build()
    {
        var services = new GameObject("Services");
        MainScene.DebugTools(services, null);
        Overlay = DebugService.I!;
        Injection = InjectionService.I!;
        _host.Step();
    }

    /// <summary>Drops the tools and makes them anew, with the tunables back at their built-in values.</summary>
    public void Restart()
    {
        EngineObject.Destroy(Overlay.Transform.Root.GameObject);
        _host.Step();
        Restore(_tunables);
        Build();
    }

    public void Step(float? seconds = null) => _host.Step(seconds);

    public void StepFrames(int frames) => _host.StepFrames(frames);

    /// <summary>A click at a screen point (y up).</summary>
    public void Click(Vector2 at)
    {
        Pointer.MoveTo(at);
        Pointer.Press();
        _host.Step();
        Pointer.Release();
        _host.Step();
    }

    public void Dispose()
    {
        _host.Dispose();
        Restore(_tunables);
        Input.Source = null;
        Debug.ConsoleEnabled = true;
        if (Directory.Exists(_dir)) Directory.Delete(_dir, recursive: true);
    }

    private static (uint, int, int, int, int, int, int) Saved() =>
        (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate,
            Config.StartingAttackLap, Config.SuccessiveAttackLapSpawns, Config.MaxLapOffset);

    private static void Restore((uint, int, int, int, int, int, int) t) =>
        (Config.NetDisconnectTimeout, Config.LoopCooldown, Config.AttackPenalty, Config.AttackRespawnRate,
            Config.StartingAttackLap, Config.SuccessiveAttackLapSpawns, Config.MaxLapOffset) = t;
}

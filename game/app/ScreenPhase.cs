using Engine;

namespace Kovarin;

/// <summary>
/// The frame probe's phase of a frame: the app's screen in the scenes with the app (so the race's frames, from its
/// countdown on, count apart from the lobby's), the scene's name elsewhere. Allocates nothing once each screen's
/// name has been made.
/// </summary>
internal sealed class ScreenPhase
{
    private readonly Dictionary<MobileAppState, string> _names = [];
    private Scene? _scene;
    private MobileApp? _app;

    public string Current()
    {
        Scene scene = SceneManager.ActiveScene;
        // Looked for once a scene (and again when the app went with a reload of the same scene): a scene without
        // the app would otherwise be searched every frame.
        if (scene != _scene || (_app is not null && !_app.Alive()))
        {
            _scene = scene;
            _app = MobileApp.Find();
        }
        if (!_app.Alive()) return scene.Name;
        MobileAppState state = _app!.State;
        if (!_names.TryGetValue(state, out string? name)) _names[state] = name = scene.Name + "/" + state;
        return name;
    }
}

using Engine;

namespace Kovarin.Scenes;

/// <summary>Loads another scene at its first frame: a prototype scene that cannot run sends the developer back.</summary>
public sealed class PrototypeRedirect : Behaviour
{
    public string Scene = PrototypeScenes.Selector;

    protected override void Start() => SceneManager.LoadScene(Scene);
}

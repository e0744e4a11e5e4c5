using Engine;

namespace Kovarin.Scenes;

/// <summary>Escape, the phone's back key, does what the prototype scene's back button does.</summary>
public sealed class PrototypeBackKey : Behaviour
{
    public Action Back = static () => { };

    protected override void Update()
    {
        if (Input.GetKeyUp(KeyCode.Escape)) Back();
    }
}

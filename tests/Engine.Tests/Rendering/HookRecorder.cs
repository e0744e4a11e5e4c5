using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Writes "name:pre" and "name:post" into a shared list when its camera renders.</summary>
internal sealed class HookRecorder : Behaviour, IRenderHooks
{
    public List<string> Calls { get; set; } = new();

    public Action? OnPre { get; set; }

    public void OnPreRender()
    {
        Calls.Add(GameObject.Name + ":pre");
        OnPre?.Invoke();
    }

    public void OnPostRender() => Calls.Add(GameObject.Name + ":post");
}

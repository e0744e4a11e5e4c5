using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>Writes "name:pre" and "name:post" (and "name:cull" when asked) into a shared list when its camera renders.</summary>
internal sealed class HookRecorder : Behaviour, IRenderHooks, IPreCullHook
{
    public List<string> Calls { get; set; } = new();

    public Action? OnPre { get; set; }

    /// <summary>Also writes "name:cull" before the camera picks what it draws.</summary>
    public bool RecordCull { get; set; }

    public void OnPreCull()
    {
        if (RecordCull) Calls.Add(GameObject.Name + ":cull");
    }

    public void OnPreRender()
    {
        Calls.Add(GameObject.Name + ":pre");
        OnPre?.Invoke();
    }

    public void OnPostRender() => Calls.Add(GameObject.Name + ":post");
}

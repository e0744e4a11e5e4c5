namespace Engine.Rendering;

/// <summary>Implemented by a behaviour on a camera's object to run before that camera picks what it draws.</summary>
public interface IPreCullHook
{
    void OnPreCull();
}

namespace Engine.Rendering;

/// <summary>
/// Implemented by a behaviour on a camera's object to run just before that camera renders and just after.
/// Only enabled behaviours are called.
/// </summary>
public interface IRenderHooks
{
    void OnPreRender();

    void OnPostRender();
}

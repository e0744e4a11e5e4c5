namespace Engine.Rendering;

/// <summary>
/// A behaviour told when the renderers on its own object stop being seen by every camera and when one of them is
/// seen again. Only the renderers of objects that hold such a behaviour are watched.
/// </summary>
public interface IVisibilityReceiver
{
    void OnBecameVisible()
    {
    }

    void OnBecameInvisible()
    {
    }
}

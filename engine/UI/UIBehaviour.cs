namespace Engine.UI;

/// <summary>Base of the UI components: a behaviour that lives on an object with a <see cref="UI.RectTransform"/>.</summary>
public abstract class UIBehaviour : Behaviour
{
    /// <summary>The object's rectangle; null when the object was made with a plain transform.</summary>
    public RectTransform? RectTransform => Transform as RectTransform;

    public virtual bool IsActive() => IsActiveAndEnabled;
}

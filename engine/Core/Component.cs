/*
 * Links a component to its owning GameObject and forwards the tag, transform and component lookups
 * to it. The owner calls Attach right after construction, so these forwarding members throw when
 * used in a component's constructor but work from Awake on.
 */
namespace Engine;

/// <summary>A part of a <see cref="GameObject"/>. Made by <see cref="GameObject.AddComponent{T}"/>.</summary>
public abstract class Component : EngineObject
{
    private GameObject? _gameObject;

    public GameObject GameObject => _gameObject ?? throw new InvalidOperationException("Component is not attached to a GameObject.");

    public Transform Transform => GameObject.Transform;

    /// <summary>
    /// Once attached, the name is the owner's: renaming through one component renames the object
    /// and shows on its other components. Before that the base class holds the value.
    /// </summary>
    public override string Name
    {
        get => _gameObject?.Name ?? base.Name;
        set
        {
            if (_gameObject is not null) _gameObject.Name = value;
            else base.Name = value;
        }
    }

    public string Tag => GameObject.Tag;

    /// <summary>Order of creation in the whole run; ties in update order break on it.</summary>
    internal long CreationIndex { get; set; }

    internal void Attach(GameObject owner) => _gameObject = owner;

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInChildren<T>(includeInactive);

    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentsInChildren<T>(includeInactive);

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class =>
        GameObject.GetComponentInParent<T>(includeInactive);

    public bool CompareTag(string tag) => GameObject.Tag == tag;
}

/*
 * Keeps an object's components and its cached activity, and passes lifecycle events on to
 * EngineRuntime. Adding a component attaches it, configures it and then reports it, which is when
 * its Awake may run. SetActive changes the object's own flag, and RefreshActiveState carries the
 * result down the subtree before any callbacks are run. Lookups walk the component lists and the
 * transform tree, leaving out destroyed components. Creating objects, adding components and
 * SetActive require the main thread.
 */
namespace Engine;

/// <summary>A scene object: a name, an active flag, a layer and tag, a <see cref="Transform"/> and components.</summary>
public sealed class GameObject : EngineObject
{
    private readonly List<Component> _components = new();
    private bool _activeSelf = true;
    /// <summary>
    /// Cached: true when this object and all its ancestors have their own flag set. It must be
    /// refreshed whenever a flag or the parent changes.
    /// </summary>
    private bool _activeInHierarchy;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(name, new Transform(), parent)
    {
    }

    private GameObject(string name, Transform transform, Transform? parent)
    {
        EngineRuntime.AssertMainThread();
        Name = name;
        Transform = transform;
        Scene = SceneManager.ActiveScene;
        // The transform needs its owner before it is given a parent. It goes into the component
        // list directly, not through Add, so it is the first component and is never reported to
        // ComponentAdded.
        transform.Attach(this);
        transform.CreationIndex = EngineRuntime.NextCreationIndex();
        _components.Add(transform);
        transform.AttachParentAtCreation(parent);
        _activeInHierarchy = parent is null || parent.GameObject.ActiveInHierarchy;
    }

    /// <summary>Makes an object whose transform is of a derived kind (a UI rect transform, for instance).</summary>
    public static GameObject Create<TTransform>(string name, Transform? parent = null) where TTransform : Transform, new() =>
        new(name, new TTransform(), parent);

    public Transform Transform { get; }

    public Scene Scene { get; internal set; }

    public int Layer { get; set; }

    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>
    /// A destroyed object reads as inactive even though the cached flag may still be true.
    /// </summary>
    public bool ActiveInHierarchy => _activeInHierarchy && !IsDestroyed;

    internal List<Component> ComponentList => _components;

    public int ComponentCount => _components.Count;

    public T AddComponent<T>(Action<T>? configure = null) where T : Component, new()
    {
        var component = new T();
        Add(component, configure is null ? null : c => configure((T)c));
        return component;
    }

    public Component AddComponent(Type type)
    {
        // The generic overload has its constraints; here the type is tested at run time.
        // Transforms are refused because an object gets its one transform at construction.
        if (!typeof(Component).IsAssignableFrom(type) || typeof(Transform).IsAssignableFrom(type) || type.IsAbstract)
        {
            throw new ArgumentException($"{type.Name} cannot be added as a component.", nameof(type));
        }
        var component = (Component)Activator.CreateInstance(type)!;
        Add(component, null);
        return component;
    }

    private void Add(Component component, Action<Component>? configure)
    {
        EngineRuntime.AssertMainThread();
        if (IsDestroyed) throw new InvalidOperationException($"Cannot add a component to the destroyed object {Name}.");
        component.Attach(this);
        component.CreationIndex = EngineRuntime.NextCreationIndex();
        _components.Add(component);
        // Runs after attaching but before ComponentAdded, so the callback can reach the owner and
        // Awake already sees the configured values.
        configure?.Invoke(component);
        EngineRuntime.ComponentAdded(component);
    }

    internal void RemoveComponent(Component component) => _components.Remove(component);

    /// <summary>
    /// Returns the earliest added match. T may be an interface, as the test is on the component's
    /// run-time type.
    /// </summary>
    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) return t;
        }
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T[] GetComponents<T>() where T : class
    {
        var list = new List<T>();
        GetComponents(list);
        return list.ToArray();
    }

    /// <summary>
    /// Appends without clearing the list, which lets GetComponentsInChildren gather a whole subtree
    /// into one list.
    /// </summary>
    public void GetComponents<T>(List<T> results) where T : class
    {
        foreach (var c in _components)
        {
            if (c is T t && !c.IsDestroyed) results.Add(t);
        }
    }

    /// <summary>
    /// Depth first, this object before its children. Without includeInactive, an inactive object
    /// cuts off its whole subtree.
    /// </summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchy) return null;
        var own = GetComponent<T>();
        if (own is not null) return own;
        foreach (var child in Transform.ChildList)
        {
            var found = child.GameObject.GetComponentInChildren<T>(includeInactive);
            if (found is not null) return found;
        }
        return null;
    }

    /// <summary>Components on this object and its descendants, in hierarchy (pre-) order.</summary>
    public T[] GetComponentsInChildren<T>(bool includeInactive = false) where T : class
    {
        var list = new List<T>();
        GetComponentsInChildren(list, includeInactive);
        return list.ToArray();
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        if (IsDestroyed || (!includeInactive && !ActiveInHierarchy)) return;
        GetComponents(results);
        foreach (var child in Transform.ChildList)
        {
            child.GameObject.GetComponentsInChildren(results, includeInactive);
        }
    }

    public T? GetComponentInParent<T>(bool includeInactive = false) where T : class
    {
        for (var t = Transform; t is not null; t = t.Parent)
        {
            var go = t.GameObject;
            // Skips the inactive object but keeps climbing, since an ancestor further up may still
            // be active.
            if (!includeInactive && !go.ActiveInHierarchy) continue;
            var found = go.GetComponent<T>();
            if (found is not null) return found;
        }
        return null;
    }

    public void SetActive(bool value)
    {
        EngineRuntime.AssertMainThread();
        if (_activeSelf == value || IsDestroyed) return;
        bool was = _activeInHierarchy;
        _activeSelf = value;
        RefreshActiveState(was);
    }

    /// <summary>Re-derives the cached hierarchy activity of this subtree and runs enable/disable callbacks.</summary>
    internal void RefreshActiveState(bool wasActive)
    {
        var parent = Transform.Parent;
        bool now = _activeSelf && (parent is null || parent.GameObject._activeInHierarchy);
        if (now == wasActive && _activeInHierarchy == now) return;
        // The flags of the whole subtree are settled before the first callback, so callbacks see
        // the final state. If a parent is switched off while a child was already off by its own
        // flag, the child does not change and gets no second disable.
        var changed = new List<GameObject>();
        Propagate(now, changed);
        foreach (var go in changed)
        {
            // Reads the flag as it is now, because an earlier callback in this loop may have
            // switched the object again.
            if (go._activeInHierarchy) EngineRuntime.ObjectActivated(go);
            else EngineRuntime.ObjectDeactivated(go);
        }
    }

    private void Propagate(bool active, List<GameObject> changed)
    {
        if (_activeInHierarchy != active)
        {
            _activeInHierarchy = active;
            changed.Add(this);
        }
        foreach (var child in Transform.ChildList)
        {
            var go = child.GameObject;
            // A child is active only if its own flag is set too, so one switched off itself stays
            // off when its parent comes back.
            go.Propagate(go._activeSelf && active, changed);
        }
    }

    /// <summary>The first active object with this name, or null.</summary>
    public static GameObject? Find(string name) => EngineRuntime.FindObject(name);
}

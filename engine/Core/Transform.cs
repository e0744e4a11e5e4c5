namespace Engine;

/// <summary>
/// Place of an object in the hierarchy. Every <see cref="GameObject"/> has exactly one.
/// Children keep their order; the order is also the draw order of UI.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;

    public Transform? Parent
    {
        get => _parent;
        set => SetParent(value);
    }

    public int ChildCount => _children.Count;

    public Transform Root
    {
        get
        {
            var t = this;
            while (t._parent is not null) t = t._parent;
            return t;
        }
    }

    public Transform GetChild(int index) => _children[index];

    internal List<Transform> ChildList => _children;

    public int SiblingIndex
    {
        get => _parent is null ? EngineRuntime.RootIndex(this) : _parent._children.IndexOf(this);
        set
        {
            if (_parent is null)
            {
                EngineRuntime.SetRootIndex(this, value);
                return;
            }
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    public void SetAsLastSibling() => SiblingIndex = int.MaxValue;

    /// <summary>Moves this transform under <paramref name="parent"/> (null: the scene root).</summary>
    public void SetParent(Transform? parent, bool worldPositionStays = true)
    {
        if (ReferenceEquals(parent, _parent)) return;
        for (var p = parent; p is not null; p = p._parent)
        {
            if (ReferenceEquals(p, this)) throw new InvalidOperationException("A transform cannot become its own descendant.");
        }
        BeforeParentChange(parent, worldPositionStays);
        bool wasActive = GameObject.ActiveInHierarchy;
        if (_parent is null) EngineRuntime.RemoveRoot(this);
        else _parent._children.Remove(this);
        _parent = parent;
        if (parent is null) EngineRuntime.AddRoot(this);
        else parent._children.Add(this);
        AfterParentChange(worldPositionStays);
        GameObject.RefreshActiveState(wasActive);
    }

    /// <summary>Finds a descendant by a path of names separated by '/', such as "group/button".</summary>
    public Transform? Find(string path)
    {
        var current = this;
        foreach (var part in path.Split('/', StringSplitOptions.RemoveEmptyEntries))
        {
            Transform? next = null;
            foreach (var child in current._children)
            {
                if (child.GameObject.Name == part && !child.IsDestroyed)
                {
                    next = child;
                    break;
                }
            }
            if (next is null) return null;
            current = next;
        }
        return current;
    }

    public bool IsChildOf(Transform other)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            if (ReferenceEquals(t, other)) return true;
        }
        return false;
    }

    /// <summary>Hook for pose-keeping subclasses and the pose part of this class.</summary>
    private protected virtual void BeforeParentChange(Transform? newParent, bool worldPositionStays)
    {
    }

    private protected virtual void AfterParentChange(bool worldPositionStays)
    {
    }

    internal void AttachParentAtCreation(Transform? parent)
    {
        _parent = parent;
        if (parent is null) EngineRuntime.AddRoot(this);
        else parent._children.Add(this);
    }

    internal void DetachForDestroy()
    {
        if (_parent is null) EngineRuntime.RemoveRoot(this);
        else _parent._children.Remove(this);
    }
}

namespace Engine;

/// <summary>
/// Place of an object in the hierarchy and its pose. Every <see cref="GameObject"/> has exactly one.
/// Children keep their order; the order is also the draw order of UI. The pose is stored relative to the parent
/// (position, rotation, scale); world values are worked out from the chain of parents when asked for. The world
/// matrix, position and rotation are kept between frames and worked out again only after this transform or one
/// above it moved.
/// </summary>
public class Transform : Component
{
    private readonly List<Transform> _children = new();
    private Transform? _parent;
    private Vector3 _localPosition = Vector3.Zero;
    private Quaternion _localRotation = Quaternion.Identity;
    private Vector3 _localScale = Vector3.One;

    // Cached local-to-world matrix, world position and world rotation, each worked out as the uncached getter
    // would (the same operations in the same order, so the same floats). A transform whose caches are all out of
    // date has every descendant's out of date too (a cache is only filled after its parent's), so marking stops
    // at the first one already marked.
    private Matrix4x4 _world;
    private bool _worldStale = true;
    private Vector3 _worldPosition;
    private bool _worldPositionStale = true;
    private Quaternion _worldRotation;
    private bool _worldRotationStale = true;
    private Quaternion _inverseLocalRotation;
    private bool _inverseLocalRotationStale = true;

    // World pose captured before a parent change that keeps it.
    private Vector3 _keptPosition;
    private Quaternion _keptRotation;
    private Matrix4x4 _keptMatrix;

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
        MarkWorldStale();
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

    public Vector3 LocalPosition
    {
        get => _localPosition;
        set
        {
            if (Same(_localPosition, value)) return;
            _localPosition = value;
            MarkWorldStale();
        }
    }

    public Quaternion LocalRotation
    {
        get => _localRotation;
        set
        {
            Quaternion q = Quaternion.Normalize(value);
            if (Same(_localRotation, q)) return;
            SetLocalRotationField(q);
            MarkWorldStale();
        }
    }

    public Vector3 LocalScale
    {
        get => _localScale;
        set
        {
            if (Same(_localScale, value)) return;
            _localScale = value;
            MarkWorldStale();
        }
    }

    /// <summary>Local rotation as Euler angles in degrees (each 0..360 when read).</summary>
    public Vector3 LocalEulerAngles
    {
        get => _localRotation.EulerAngles;
        set
        {
            SetLocalRotationField(Quaternion.Euler(value));
            MarkWorldStale();
        }
    }

    public Vector3 Position
    {
        get
        {
            if (_worldPositionStale)
            {
                if (_parent is null)
                {
                    _worldPosition = _localPosition;
                }
                else
                {
                    // The parent's position is filled first, which keeps the rule that marking relies on.
                    _ = _parent.Position;
                    _worldPosition = _parent.TransformPoint(_localPosition);
                }
                _worldPositionStale = false;
            }
            return _worldPosition;
        }
        set => LocalPosition = _parent is null ? value : _parent.InverseTransformPoint(value);
    }

    public Quaternion Rotation
    {
        get
        {
            if (_worldRotationStale)
            {
                _worldRotation = _parent is null ? _localRotation : _parent.Rotation * _localRotation;
                _worldRotationStale = false;
            }
            return _worldRotation;
        }
        set => LocalRotation = _parent is null ? value : Quaternion.Inverse(_parent.Rotation) * value;
    }

    public Vector3 EulerAngles
    {
        get => Rotation.EulerAngles;
        set => Rotation = Quaternion.Euler(value);
    }

    /// <summary>
    /// World scale along this transform's own axes. Exact while no parent that is rotated against its child
    /// is scaled unevenly; otherwise the world shape is skewed and this is the nearest axis-aligned scale.
    /// </summary>
    public Vector3 LossyScale => ScaleAlong(Rotation, LocalToWorldMatrix);

    /// <summary>The world direction of the local Z axis; setting it turns the object to face that way.</summary>
    public Vector3 Forward
    {
        get => Rotation * Vector3.Forward;
        set => Rotation = Quaternion.LookRotation(value);
    }

    public Vector3 Right
    {
        get => Rotation * Vector3.Right;
        set => Rotation = Quaternion.FromToRotation(Vector3.Right, value);
    }

    public Vector3 Up
    {
        get => Rotation * Vector3.Up;
        set => Rotation = Quaternion.FromToRotation(Vector3.Up, value);
    }

    public Matrix4x4 LocalToWorldMatrix
    {
        get
        {
            if (_worldStale)
            {
                Matrix4x4 local = Matrix4x4.TRS(_localPosition, _localRotation, _localScale);
                _world = _parent is null ? local : _parent.LocalToWorldMatrix * local;
                _worldStale = false;
                WorldVersion++;
            }
            return _world;
        }
    }

    /// <summary>Goes up each time the world matrix is worked out again, so that what was built from it can tell it is out of date.</summary>
    internal int WorldVersion { get; private set; }

    public Matrix4x4 WorldToLocalMatrix => Matrix4x4.Inverse(LocalToWorldMatrix);

    /// <summary>A point from this transform's local space to world space (scale, rotation and position of every level).</summary>
    public Vector3 TransformPoint(Vector3 point)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            point = t._localRotation * Vector3.Scale(t._localScale, point) + t._localPosition;
        }
        return point;
    }

    /// <summary>A world point into this transform's local space. A zero scale on an axis maps that axis to 0.</summary>
    public Vector3 InverseTransformPoint(Vector3 point)
    {
        if (_parent is not null) point = _parent.InverseTransformPoint(point);
        return DivideByScale(InverseLocalRotation * (point - _localPosition), _localScale);
    }

    // The inverse of the local rotation, worked out once per rotation: points into local space are many per frame.
    private Quaternion InverseLocalRotation
    {
        get
        {
            if (_inverseLocalRotationStale)
            {
                _inverseLocalRotation = Quaternion.Inverse(_localRotation);
                _inverseLocalRotationStale = false;
            }
            return _inverseLocalRotation;
        }
    }

    private void SetLocalRotationField(Quaternion rotation)
    {
        _localRotation = rotation;
        _inverseLocalRotationStale = true;
    }

    /// <summary>A direction from local to world space: rotation only, the length is kept.</summary>
    public Vector3 TransformDirection(Vector3 direction) => Rotation * direction;

    public Vector3 InverseTransformDirection(Vector3 direction) => Quaternion.Inverse(Rotation) * direction;

    /// <summary>A vector from local to world space with rotation and scale, without position.</summary>
    public Vector3 TransformVector(Vector3 vector)
    {
        for (var t = this; t is not null; t = t._parent)
        {
            vector = t._localRotation * Vector3.Scale(t._localScale, vector);
        }
        return vector;
    }

    public void SetPositionAndRotation(Vector3 position, Quaternion rotation)
    {
        Position = position;
        Rotation = rotation;
    }

    public void SetLocalPositionAndRotation(Vector3 localPosition, Quaternion localRotation)
    {
        LocalPosition = localPosition;
        LocalRotation = localRotation;
    }

    /// <summary>Moves by <paramref name="translation"/>, given along this object's own axes (unscaled) or the world's.</summary>
    public void Translate(Vector3 translation, Space relativeTo = Space.Self)
    {
        Position += relativeTo == Space.Self ? TransformDirection(translation) : translation;
    }

    /// <summary>Turns by Euler angles (Z, then X, then Y) about this object's own axes or the world's.</summary>
    public void Rotate(Vector3 eulers, Space relativeTo = Space.Self)
    {
        Quaternion turn = Quaternion.Euler(eulers);
        if (relativeTo == Space.Self) LocalRotation = _localRotation * turn;
        else Rotation = turn * Rotation;
    }

    public void Rotate(float xAngle, float yAngle, float zAngle, Space relativeTo = Space.Self) =>
        Rotate(new Vector3(xAngle, yAngle, zAngle), relativeTo);

    /// <summary>Turns by <paramref name="angle"/> degrees about <paramref name="axis"/>, given in this object's own frame or the world's.</summary>
    public void Rotate(Vector3 axis, float angle, Space relativeTo = Space.Self)
    {
        if (relativeTo == Space.Self) LocalRotation = _localRotation * Quaternion.AngleAxis(angle, axis);
        else Rotation = Quaternion.AngleAxis(angle, axis) * Rotation;
    }

    /// <summary>Turns the object about a world axis through a world point, moving and rotating it.</summary>
    public void RotateAround(Vector3 point, Vector3 axis, float angle)
    {
        Quaternion turn = Quaternion.AngleAxis(angle, axis);
        Position = point + turn * (Position - point);
        Rotation = turn * Rotation;
    }

    /// <summary>Faces <paramref name="worldPosition"/> with the up axis as close to <paramref name="worldUp"/> as possible. Nothing happens when already there.</summary>
    public void LookAt(Vector3 worldPosition, Vector3 worldUp)
    {
        Vector3 direction = worldPosition - Position;
        if (Vector3.SqrMagnitude(direction) == 0f) return;
        Rotation = Quaternion.LookRotation(direction, worldUp);
    }

    public void LookAt(Vector3 worldPosition) => LookAt(worldPosition, Vector3.Up);

    public void LookAt(Transform target, Vector3 worldUp) => LookAt(target.Position, worldUp);

    public void LookAt(Transform target) => LookAt(target.Position, Vector3.Up);

    /// <summary>
    /// Hook for pose-keeping subclasses and the pose part of this class. Overrides call the base so that
    /// the world pose is kept when <paramref name="worldPositionStays"/> is true.
    /// </summary>
    private protected virtual void BeforeParentChange(Transform? newParent, bool worldPositionStays)
    {
        if (!worldPositionStays) return;
        _keptPosition = Position;
        _keptRotation = Rotation;
        _keptMatrix = LocalToWorldMatrix;
    }

    private protected virtual void AfterParentChange(bool worldPositionStays)
    {
        if (!worldPositionStays) return;
        if (_parent is null)
        {
            _localPosition = _keptPosition;
            SetLocalRotationField(_keptRotation);
            _localScale = ScaleAlong(_keptRotation, _keptMatrix);
            MarkWorldStale();
            return;
        }
        _localPosition = _parent.InverseTransformPoint(_keptPosition);
        SetLocalRotationField(Quaternion.Normalize(Quaternion.Inverse(_parent.Rotation) * _keptRotation));
        Matrix4x4 parentMatrix = _parent.LocalToWorldMatrix;
        // A parent squashed flat has no inverse; the local scale is then left as it was.
        if (parentMatrix.Determinant != 0f)
        {
            _localScale = ScaleAlong(_localRotation, Matrix4x4.Inverse(parentMatrix) * _keptMatrix);
        }
        MarkWorldStale();
    }

    // Scale along the axes of rotation r of the linear part of m: the diagonal of r^-1 * m.
    private static Vector3 ScaleAlong(Quaternion r, Matrix4x4 m) => new(
        Vector3.Dot(r * Vector3.Right, (Vector3)m.GetColumn(0)),
        Vector3.Dot(r * Vector3.Up, (Vector3)m.GetColumn(1)),
        Vector3.Dot(r * Vector3.Forward, (Vector3)m.GetColumn(2)));

    private void MarkWorldStale()
    {
        if (_worldStale && _worldPositionStale && _worldRotationStale) return;
        _worldStale = true;
        _worldPositionStale = true;
        _worldRotationStale = true;
        var children = _children;
        for (int i = 0; i < children.Count; i++) children[i].MarkWorldStale();
    }

    // Exact comparisons: a setter given the value it already holds leaves the cached matrices alone.
    private static bool Same(Vector3 a, Vector3 b) => a.x == b.x && a.y == b.y && a.z == b.z;

    private static bool Same(Quaternion a, Quaternion b) => a.x == b.x && a.y == b.y && a.z == b.z && a.w == b.w;

    private static Vector3 DivideByScale(Vector3 v, Vector3 scale) => new(
        scale.x != 0f ? v.x / scale.x : 0f,
        scale.y != 0f ? v.y / scale.y : 0f,
        scale.z != 0f ? v.z / scale.z : 0f);

    internal void AttachParentAtCreation(Transform? parent)
    {
        _parent = parent;
        if (parent is null) EngineRuntime.AddRoot(this);
        else parent._children.Add(this);
        // Derived transforms (UI rectangles) place themselves in their first parent's layout.
        AfterParentChange(worldPositionStays: false);
    }

    internal void DetachForDestroy()
    {
        if (_parent is null) EngineRuntime.RemoveRoot(this);
        else _parent._children.Remove(this);
    }
}

namespace Engine.UI;

/// <summary>
/// A UI rectangle placed in its parent's rectangle. The anchors are fractions of the parent rectangle; the
/// rectangle's size is the anchored span plus <see cref="SizeDelta"/>; its pivot sits at
/// <see cref="AnchoredPosition"/> from the anchor reference point (the anchors' box, lerped by the pivot).
/// The local position of the transform is the truth: the anchored position is read from it, and when the parent
/// rectangle or the anchors change, the local position moves so that the anchored position stays.
/// Make one with <c>GameObject.Create&lt;RectTransform&gt;(name, parent)</c>.
/// </summary>
public sealed class RectTransform : Transform
{
    private Vector2 _anchorMin = new(0.5f, 0.5f);
    private Vector2 _anchorMax = new(0.5f, 0.5f);
    private Vector2 _pivot = new(0.5f, 0.5f);
    private Vector2 _sizeDelta = new(100f, 100f);

    // The anchor reference point the local position was last placed against.
    private Vector2 _reference;

    // Anchored position captured before a parent change that keeps the local layout.
    private Vector2 _keptAnchored;

    // The rectangle as last worked out. A stale one has every rectangle below it stale too.
    private Rect _rect;
    private bool _rectStale = true;

    public Vector2 AnchorMin
    {
        get => _anchorMin;
        set => ChangeLayout(ref _anchorMin, value, moves: true);
    }

    public Vector2 AnchorMax
    {
        get => _anchorMax;
        set => ChangeLayout(ref _anchorMax, value, moves: true);
    }

    public Vector2 Pivot
    {
        get => _pivot;
        set => ChangeLayout(ref _pivot, value, moves: true);
    }

    public Vector2 SizeDelta
    {
        get => _sizeDelta;
        set => ChangeLayout(ref _sizeDelta, value, moves: false);
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            Sync();
            var p = LocalPosition;
            return new Vector2(p.x - _reference.x, p.y - _reference.y);
        }
        set
        {
            Sync();
            LocalPosition = new Vector3(_reference.x + value.x, _reference.y + value.y, LocalPosition.z);
        }
    }

    /// <summary>The lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - Vector2.Scale(_sizeDelta, _pivot);
        set
        {
            Vector2 offset = value - OffsetMin;
            SizeDelta = _sizeDelta - offset;
            AnchoredPosition += Vector2.Scale(offset, Vector2.One - _pivot);
        }
    }

    /// <summary>The upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + Vector2.Scale(_sizeDelta, Vector2.One - _pivot);
        set
        {
            Vector2 offset = value - OffsetMax;
            SizeDelta = _sizeDelta + offset;
            AnchoredPosition += Vector2.Scale(offset, _pivot);
        }
    }

    /// <summary>The rectangle in this transform's own space: the pivot is the origin.</summary>
    public Rect Rect
    {
        get
        {
            if (_rectStale)
            {
                Vector2 size = Size;
                _rect = new Rect(-_pivot.x * size.x, -_pivot.y * size.y, size.x, size.y);
                _rectStale = false;
            }
            return _rect;
        }
    }

    private Vector2 Size
    {
        get
        {
            Vector2 parent = ParentRect.Size;
            return new Vector2(
                parent.x * (_anchorMax.x - _anchorMin.x) + _sizeDelta.x,
                parent.y * (_anchorMax.y - _anchorMin.y) + _sizeDelta.y);
        }
    }

    /// <summary>The parent's rectangle, or an empty one at the origin when the parent is no UI rectangle.</summary>
    public Rect ParentRect => Parent is RectTransform parent ? parent.Rect : Rect.Zero;

    /// <summary>Sets the width or height, keeping the anchors (the size delta takes up the difference).</summary>
    public void SetSizeWithCurrentAnchors(RectTransformAxis axis, float size)
    {
        Vector2 parent = ParentRect.Size;
        Vector2 delta = _sizeDelta;
        if (axis == RectTransformAxis.Horizontal) delta.x = size - parent.x * (_anchorMax.x - _anchorMin.x);
        else delta.y = size - parent.y * (_anchorMax.y - _anchorMin.y);
        SizeDelta = delta;
    }

    /// <summary>Corners in local space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetLocalCorners(Vector3[] corners)
    {
        if (corners.Length < 4) throw new ArgumentException("Four corners are needed.", nameof(corners));
        Rect r = Rect;
        corners[0] = new Vector3(r.XMin, r.YMin, 0f);
        corners[1] = new Vector3(r.XMin, r.YMax, 0f);
        corners[2] = new Vector3(r.XMax, r.YMax, 0f);
        corners[3] = new Vector3(r.XMax, r.YMin, 0f);
    }

    /// <summary>Corners in world space (screen pixels under an overlay canvas), in the order of <see cref="GetLocalCorners"/>.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        GetLocalCorners(corners);
        Matrix4x4 m = LocalToWorldMatrix;
        for (int i = 0; i < 4; i++) corners[i] = m.MultiplyPoint3x4(corners[i]);
    }

    /// <summary>The axis-aligned bounds of the world corners.</summary>
    public Rect WorldRect
    {
        get
        {
            Rect r = Rect;
            Matrix4x4 m = LocalToWorldMatrix;
            Vector3 a = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMin, 0f));
            Vector3 b = m.MultiplyPoint3x4(new Vector3(r.XMin, r.YMax, 0f));
            Vector3 c = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMax, 0f));
            Vector3 d = m.MultiplyPoint3x4(new Vector3(r.XMax, r.YMin, 0f));
            return Rect.MinMaxRect(
                MathF.Min(MathF.Min(a.x, b.x), MathF.Min(c.x, d.x)),
                MathF.Min(MathF.Min(a.y, b.y), MathF.Min(c.y, d.y)),
                MathF.Max(MathF.Max(a.x, b.x), MathF.Max(c.x, d.x)),
                MathF.Max(MathF.Max(a.y, b.y), MathF.Max(c.y, d.y)));
        }
    }

    /// <summary>True when a world (screen) point falls inside this rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 point)
    {
        Vector3 local = InverseTransformPoint(new Vector3(point.x, point.y, 0f));
        Rect r = Rect;
        return local.x >= r.XMin && local.x <= r.XMax && local.y >= r.YMin && local.y <= r.YMax;
    }

    private void ChangeLayout(ref Vector2 field, Vector2 value, bool moves)
    {
        if (field.x == value.x && field.y == value.y) return;
        Sync();
        field = value;
        MarkRectStale();
        if (moves) Sync();
        SyncChildren();
    }

    /// <summary>Moves the local position when the anchor reference point changed, so the anchored position stays.</summary>
    internal void Sync()
    {
        Vector2 reference = AnchorReference();
        if (reference.x == _reference.x && reference.y == _reference.y) return;
        Vector3 p = LocalPosition;
        LocalPosition = new Vector3(p.x + reference.x - _reference.x, p.y + reference.y - _reference.y, p.z);
        _reference = reference;
    }

    /// <summary>Brings this rectangle's descendants in line with its current rectangle.</summary>
    private void SyncChildren()
    {
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is not RectTransform child) continue;
            child.Sync();
            child.SyncChildren();
        }
    }

    private void MarkRectStale()
    {
        if (_rectStale) return;
        _rectStale = true;
        var children = ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            if (children[i] is RectTransform child) child.MarkRectStale();
        }
    }

    private Vector2 AnchorReference()
    {
        Rect parent = ParentRect;
        return new Vector2(
            parent.x + parent.width * (_anchorMin.x + (_anchorMax.x - _anchorMin.x) * _pivot.x),
            parent.y + parent.height * (_anchorMin.y + (_anchorMax.y - _anchorMin.y) * _pivot.y));
    }

    private protected override void BeforeParentChange(Transform? newParent, bool worldPositionStays)
    {
        Sync();
        _keptAnchored = AnchoredPosition;
        base.BeforeParentChange(newParent, worldPositionStays);
    }

    private protected override void AfterParentChange(bool worldPositionStays)
    {
        MarkRectStale();
        base.AfterParentChange(worldPositionStays);
        _reference = AnchorReference();
        if (!worldPositionStays)
        {
            // The local layout (anchors, size, anchored position) is kept under the new parent.
            LocalPosition = new Vector3(_reference.x + _keptAnchored.x, _reference.y + _keptAnchored.y, LocalPosition.z);
        }
        SyncChildren();
    }
}

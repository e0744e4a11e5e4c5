namespace Engine.UI;

/// <summary>
/// Turns the pointer (the mouse, which also stands for the one touch) into UI events each frame: it ray casts
/// onto the graphics of the canvases, then reports enter and exit, down, up, click, the drag (begin, move, end)
/// and scrolling to the nearest handling object up the hierarchy. A release is reported before the end of its
/// drag, and a press that became a drag is no click. One per scene; <see cref="Current"/> is the last enabled.
/// </summary>
[ExecutionOrder(-1000)]
public sealed class EventSystem : UIBehaviour
{
    private static EventSystem? _current;

    private readonly PointerEventData _pointer = new();
    private readonly List<RaycastResult> _hits = new();
    private Vector2 _lastPosition;
    private bool _hasLastPosition;

    public static EventSystem? Current
    {
        get => _current is { IsDestroyed: false } ? _current : null;
        set => _current = value;
    }

    /// <summary>Pixels the pressed pointer must move before a drag begins.</summary>
    public int PixelDragThreshold { get; set; } = 10;

    /// <summary>Seconds (unscaled) within which presses on the same object count as one multi-click.</summary>
    public float MultiClickTime { get; set; } = 0.3f;

    /// <summary>The pointer as the handlers last saw it.</summary>
    public PointerEventData Pointer => _pointer;

    protected internal override void OnEnable()
    {
        _current = this;
        _hasLastPosition = false;
    }

    protected internal override void OnDisable()
    {
        CancelPointer();
        if (ReferenceEquals(_current, this)) _current = null;
    }

    protected internal override void Update()
    {
        Vector2 position = Input.MousePosition;
        if (!_hasLastPosition) _lastPosition = position;
        _hasLastPosition = true;
        _pointer.Delta = position - _lastPosition;
        _pointer.Position = position;
        _pointer.ScrollDelta = new Vector2(0f, Input.MouseScrollDelta);
        _pointer.Button = PointerButton.Left;
        _lastPosition = position;

        CanvasUpdate.UpdateLayoutAndWalk();
        Raycast(position, _hits);
        _pointer.PointerCurrentRaycast = _hits.Count > 0 ? _hits[0] : default;
        GameObject? over = _pointer.PointerCurrentRaycast.GameObject;

        if (Input.GetMouseButtonDown(0))
        {
            HandleEnterAndExit(over);
            Press(over);
        }
        else if (Input.GetMouseButtonUp(0))
        {
            Release(over);
            HandleEnterAndExit(over);
        }
        else HandleEnterAndExit(over);

        Drag();

        if (_pointer.ScrollDelta.y != 0f) ExecuteEvents.ExecuteHierarchy(over, _pointer, ExecuteEvents.ScrollHandler);
    }

    /// <summary>Every graphic under <paramref name="screenPosition"/>, top-most first.</summary>
    public void RaycastAll(Vector2 screenPosition, List<RaycastResult> results)
    {
        CanvasUpdate.UpdateLayoutAndWalk();
        Raycast(screenPosition, results);
    }

    private static void Raycast(Vector2 screenPosition, List<RaycastResult> results)
    {
        results.Clear();
        var entries = CanvasUpdate.Entries;
        for (int i = entries.Count - 1; i >= 0; i--)
        {
            var entry = entries[i];
            var graphic = entry.Graphic;
            if (!graphic.RaycastTarget || !entry.BlocksRaycasts || graphic.IsDestroyed || !graphic.IsActiveAndEnabled) continue;
            if (entry.Clipped && !entry.Clip.Contains(screenPosition)) continue;
            if (graphic.RectTransform is not { } rt || !rt.ContainsWorldPoint(screenPosition)) continue;
            results.Add(new RaycastResult(graphic.GameObject, graphic, entry.Canvas, screenPosition, i));
        }
    }

    private void Press(GameObject? over)
    {
        var p = _pointer;
        p.EligibleForClick = true;
        p.Delta = Vector2.Zero;
        p.Dragging = false;
        p.UseDragThreshold = true;
        p.PressPosition = p.Position;
        p.PointerPressRaycast = p.PointerCurrentRaycast;

        GameObject? pressed = ExecuteEvents.ExecuteHierarchy(over, p, ExecuteEvents.PointerDownHandler)
            ?? ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        float now = Time.UnscaledTime;
        if (pressed is not null && ReferenceEquals(pressed, p.PointerPress) && now - p.ClickTime < MultiClickTime) p.ClickCount++;
        else p.ClickCount = 1;
        p.ClickTime = now;
        p.PointerPress = pressed;
        p.RawPointerPress = over;

        p.PointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (p.PointerDrag is not null) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.InitializePotentialDragHandler);
    }

    private void Release(GameObject? over)
    {
        var p = _pointer;
        ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (p.PointerPress is not null && ReferenceEquals(p.PointerPress, clickHandler) && p.EligibleForClick)
        {
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerClickHandler);
        }
        p.EligibleForClick = false;
        p.PointerPress = null;
        p.RawPointerPress = null;
        // The release is reported first, so a handler of both sees the drag still under way when released.
        if (p.PointerDrag is not null && p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.Dragging = false;
        p.PointerDrag = null;
    }

    private void Drag()
    {
        var p = _pointer;
        if (p.PointerDrag is null || !p.IsPointerMoving() || !Input.GetMouseButton(0)) return;
        if (!p.Dragging && ShouldStartDrag(p.PressPosition, p.Position, PixelDragThreshold, p.UseDragThreshold))
        {
            ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.BeginDragHandler);
            p.Dragging = true;
            // A press that turned into a drag is not a click.
            p.EligibleForClick = false;
        }
        if (!p.Dragging) return;
        if (p.PointerPress is not null && !ReferenceEquals(p.PointerPress, p.PointerDrag))
        {
            // The press belonged to another object: it is released now, without a click.
            ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
            p.PointerPress = null;
            p.RawPointerPress = null;
        }
        ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.DragHandler);
    }

    private static bool ShouldStartDrag(Vector2 press, Vector2 current, float threshold, bool useThreshold) =>
        !useThreshold || Vector2.SqrMagnitude(press - current) >= threshold * threshold;

    /// <summary>Reports the objects the pointer was over as left, and drops a press or drag under way.</summary>
    private void HandleEnterAndExit(GameObject? target)
    {
        var p = _pointer;
        if (p.PointerEnter is { IsDestroyed: true }) p.PointerEnter = null;
        if (target is null || p.PointerEnter is null)
        {
            for (int i = p.Hovered.Count - 1; i >= 0; i--) ExecuteEvents.Execute(p.Hovered[i], p, ExecuteEvents.PointerExitHandler);
            p.Hovered.Clear();
            p.PointerEnter = null;
            if (target is null) return;
        }
        if (ReferenceEquals(p.PointerEnter, target)) return;

        Transform? common = CommonAncestor(p.PointerEnter?.Transform, target.Transform);
        if (p.PointerEnter is not null)
        {
            for (var t = p.PointerEnter.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
            {
                ExecuteEvents.Execute(t.GameObject, p, ExecuteEvents.PointerExitHandler);
                p.Hovered.Remove(t.GameObject);
            }
        }
        p.PointerEnter = target;
        for (var t = target.Transform; t is not null && !ReferenceEquals(t, common); t = t.Parent)
        {
            ExecuteEvents.Execute(t.GameObject, p, ExecuteEvents.PointerEnterHandler);
            if (!p.Hovered.Contains(t.GameObject)) p.Hovered.Add(t.GameObject);
        }
    }

    private static Transform? CommonAncestor(Transform? a, Transform? b)
    {
        for (var x = a; x is not null; x = x.Parent)
        {
            for (var y = b; y is not null; y = y.Parent)
            {
                if (ReferenceEquals(x, y)) return x;
            }
        }
        return null;
    }

    private void CancelPointer()
    {
        var p = _pointer;
        if (p.PointerPress is not null) ExecuteEvents.Execute(p.PointerPress, p, ExecuteEvents.PointerUpHandler);
        if (p.PointerDrag is not null && p.Dragging) ExecuteEvents.Execute(p.PointerDrag, p, ExecuteEvents.EndDragHandler);
        p.PointerPress = null;
        p.RawPointerPress = null;
        p.PointerDrag = null;
        p.Dragging = false;
        p.EligibleForClick = false;
        HandleEnterAndExit(null);
    }
}

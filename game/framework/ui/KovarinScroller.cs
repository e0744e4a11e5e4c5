using Engine;
using Engine.UI;
using Kovarin.Utils;

namespace Kovarin.UI;

/// <summary>
/// A vertical drag scroller: the content's anchored y is the scroll offset (0 at the top), a fling carries on
/// with a decaying velocity in game time, and an optional bar shows the visible share of the content.
/// </summary>
public class KovarinScroller : UIBehaviour, IBeginDragHandler, IEndDragHandler, IDragHandler
{
    private static readonly RungeKutta4.AccelerationHandler Friction = static (_, v) => -8f * v;

    /// <summary>Raised with the content's new anchored position whenever it changes.</summary>
    public Action<Vector2> Evt_ScrollerMoved = delegate { };

    /// <summary>The content that moves.</summary>
    public RectTransform? ScrollContent;

    public RectTransform? ScrollBarBackground;

    public RectTransform? ScrollBar;

    private float _dragVel;
    private Vector2 _lastPos;
    private float _scrollBarHeightFactor;
    private float _scrollLimit;
    private float _prevDelta;

    public bool IsDragging { get; private set; }

    /// <summary>The largest scroll offset.</summary>
    public float ScrollLimit => _scrollLimit;

    /// <summary>Scroll velocity in world units per second.</summary>
    public float Velocity => _dragVel;

    private float ViewHeight => RectTransform?.Rect.height ?? 0f;

    protected override void OnEnable() => Restart();

    public void Restart()
    {
        IsDragging = false;
        _dragVel = 0f;
        if (ScrollContent is null) return;
        SetScrollerContentHeight(ScrollContent.Rect.height);
    }

    public void SetScrollerContentHeight(float scrollContentHeight)
    {
        if (ScrollContent is null) return;
        if (scrollContentHeight <= 0f) scrollContentHeight = 1f;
        ScrollContent.SizeDelta = new Vector2(ScrollContent.SizeDelta.x, scrollContentHeight);

        float contentHeight = ScrollContent.Rect.height;
        float viewHeight = ViewHeight;
        _scrollLimit = Mathf.Max(0f, contentHeight - viewHeight);

        if (ScrollBar is null || ScrollBarBackground is null) return;
        float trackHeight = ScrollBarBackground.Rect.height;
        ScrollBar.SizeDelta = new Vector2(0f, Mathf.Round(viewHeight / contentHeight * trackHeight));
        float barHeight = ScrollBar.Rect.height;
        _scrollBarHeightFactor = viewHeight > 0f ? barHeight / viewHeight : 0f;
        ScrollBar.Parent?.GameObject.SetActive(barHeight < viewHeight);
    }

    /// <summary>Moves the content by <paramref name="delta"/> within the limits; a zero step settles it on a whole unit.</summary>
    public void Slide(float delta)
    {
        if (ScrollContent is null) return;
        Vector2 p = ScrollContent.AnchoredPosition;
        // A zero step only rounds: it leaves an offset outside the limits where it is.
        float y = delta != 0f ? Mathf.Clamp(p.y + delta, 0f, _scrollLimit) : Mathf.Round(p.y);
        var moved = new Vector2(p.x, y);
        ScrollContent.AnchoredPosition = moved;

        if (ScrollBar is not null && ScrollBarBackground is not null)
        {
            ScrollBar.AnchoredPosition = new Vector2(ScrollBar.AnchoredPosition.x, Mathf.Round(-(y * _scrollBarHeightFactor)));
        }

        if (moved == _lastPos) return;
        _lastPos = moved;
        Evt_ScrollerMoved(moved);
    }

    public void ResetScrollerToTop()
    {
        if (ScrollContent is null) return;
        ScrollContent.AnchoredPosition = Vector2.Zero;
    }

    public void ResetScrollerToBottom()
    {
        if (ScrollContent is null) return;
        ScrollContent.AnchoredPosition = new Vector2(0f, ScrollContent.Rect.height - ViewHeight);
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => IsDragging = true;

    public virtual void OnEndDrag(PointerEventData eventData) => IsDragging = false;

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive()) return;
        Vector2 delta = UIDragDelta.ToWorld(eventData);
        if (Mathf.Abs(delta.y) <= Mathf.Abs(delta.x)) return;
        Slide(delta.y);
        _dragVel = UIDragDelta.BlendVelocity(_dragVel, delta.y, Time.UnscaledDeltaTime);
    }

    protected override void Update()
    {
        if (IsDragging) return;
        float step = 0f;
        RungeKutta4.Integrate(ref step, ref _dragVel, Time.DeltaTime, Friction);
        if (Mathf.Abs(step) < 0.01f && Mathf.Abs(_prevDelta) > 0.01f)
        {
            _dragVel = 0f;
            step = 0f;
        }
        _prevDelta = step;
        Slide(step);
    }
}

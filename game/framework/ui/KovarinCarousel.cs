/*
 * Turns swipes, button presses and a timer into one page position, DragPos, which drives the clip,
 * the element order, the indicators and the button fades. OnEnable prepares the clip after a short
 * delay and BuildCarousel supplies pages and elements; Update does nothing until both are done.
 * The drag handlers move DragPos directly, while the next and previous methods only set
 * JumpTarget, which Snap then approaches frame by frame. Call ClearCarousel before building again,
 * because new indicators are added to the ones already there.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.Utils;

namespace Kovarin.UI;

/// <summary>
/// A horizontally swiped, paged carousel showing any number of pages with three recycled elements. A 3 s clip
/// places the elements around a cycle (element 1 in front at 0 s, element 2 at 1 s, element 0 at 2 s) and is
/// posed at the page position; when another element comes to the front, the element that went around to the far
/// side is loaded with the next page in the direction of travel. Page n sits at n * <see cref="PageSpacing"/>.
/// </summary>
public partial class KovarinCarousel : UIBehaviour, IBeginDragHandler, IDragHandler, IEndDragHandler
{
    public const int ElementCount = 3;
    public const float TimeSnapTolerance = 0.001f;
    /// <summary>
    /// Sets two limits. A release faster than 1.6 pages per second runs on to the next page in that
    /// direction, and a jump is let go within 1/1.6 of a page. With PageSpacing 1000 these are 1600
    /// pixels per second and 625 pixels.
    /// </summary>
    public const float MagicNumber = 1.6f;

    private const float AnimationPrepareDelay = 0.05f;
    private const float DragVelocitySmoothing = 0.05f;

    /// <summary>Drag distance in pixels that makes one page.</summary>
    public int PageSpacing = 1000;

    /// <summary>Seconds between automatic moves to the next page; 0 or less turns cycling off.</summary>
    public float AutoCycleTime;

    /// <summary>The position stays between the first and the last page instead of wrapping around.</summary>
    public bool IsBookEnded;

    /// <summary>A drag to the right moves to the next page.</summary>
    public bool ReverseSwipe;

    /// <summary>Sibling index that puts an element in front of the others.</summary>
    public int HierarchyIdxForFrontElement;

    /// <summary>Animation times within one page step at which the front element changes, moving left or right.</summary>
    public float ElementSwapTimeLeft = 0.5f;
    public float ElementSwapTimeRight = 0.5f;

    public CanvasGroup? NextButtonCanvasGroup;
    public CanvasGroup? PreviousButtonCanvasGroup;

    /// <summary>The next and previous buttons (button widgets, reached through <see cref="WidgetHooks"/>).</summary>
    public Component? NextButton;
    public Component? PreviousButton;

    /// <summary>Sounds when the front element changes.</summary>
    public SFXType SFX_Swipe_Left;
    public SFXType SFX_Swipe_Right;

    public Sprite? IndicatorSprite;
    public Sprite? IndicatorSpriteOff;
    public RectTransform? IndicatorGroup;
    public Color IndicatorColor_Active = Color.White;
    public Color IndicatorColor_Inactive = Color.Gray;

    /// <summary>Pixels added to an indicator's width to give the indicator spacing.</summary>
    public int IndicatorSpacingAdjustment;

    public CarouselIndicatorOverride? IndicatorOverride;

    /// <summary>Choose the clip by the carousel's width.</summary>
    public bool adjustedAnim;

    public Action Evt_Previous = delegate { };
    public Action Evt_Next = delegate { };
    public ElementTappedEvent OnElementTapped = new();

    public LegacyAnimation? Anim;
    public AnimationState? AnimState;

    public bool ForceJump;
    public float JumpTarget;

    /// <summary>Page position in pixels.</summary>
    public float DragPos;

    /// <summary>Page velocity in pixels per second.</summary>
    public float DragVel;

    public float CycleTimer;
    public float CurrentAnimTime;
    public float CurrentAnimTimeMod;
    public float PrevAnimTime;
    public Vector2 SwipeStartPos;

    private bool _finishLoading;
    private KovarinCarousel_UIAsset[]? _elements;
    private List<KovarinCarousel_PageData>? _pageData;
    /// <summary>
    /// Page index by element number, not by place on screen.
    /// </summary>
    private int[]? _currentPages;
    /// <summary>
    /// Element numbers by place: left, front, right. The order is only ever rotated, so each
    /// element holds exactly one place.
    /// </summary>
    private int[]? _elementPos;
    private readonly List<Image> _indicators = new();
    /// <summary>
    /// Holds the "off" images too, which _indicators leaves out so that its index stays equal to
    /// the page index.
    /// </summary>
    private readonly List<GameObject> _indicatorObjects = new();
    private bool _indicatorsBuilt;
    private readonly float[] _indicatorValues = new float[ElementCount];
    /// <summary>
    /// Entries 0 to 2 belong to the elements of the same number, followed by the previous and next
    /// buttons. Entries may be null.
    /// </summary>
    private Component?[]? _carouselButtons;

    /// <summary>
    /// Snap must set this before integrating, since SnapAcceleration reads it during the step.
    /// </summary>
    private float _snapTarget;
    private readonly RungeKutta4.AccelerationHandler _snapAcceleration;

    public KovarinCarousel()
    {
        // Kept in a field so that the integration in each frame does not create a new delegate.
        _snapAcceleration = SnapAcceleration;
    }

    public bool IsDragging { get; private set; }

    public int PageCount => _pageData?.Count ?? 0;

    private float LastPagePos => (PageCount - 1) * (float)PageSpacing;

    protected override void OnEnable()
    {
        // Holds Update back until PrepareAnimation has run, so each enabling fetches the animation
        // and its state afresh.
        _finishLoading = false;
        Anim = GetComponent<LegacyAnimation>();
        if (CoroutineService.I is { } service)
        {
            service.RunActionSequence((Action)new WaitFor(AnimationPrepareDelay), PrepareAnimation);
        }
        else
        {
            // Without the service (a scene that lacks it) the carousel still comes up, on its own routine.
            StartCoroutine(CoroutineService.Co_RunActionSequence(new Action?[] { (Action)new WaitFor(AnimationPrepareDelay), PrepareAnimation }));
        }
    }

    private void PrepareAnimation()
    {
        // The service's sequence can outlast the carousel, which may be destroyed during the
        // delay.
        if (!this.Alive()) return;
        if (adjustedAnim)
        {
            float width = MathF.Abs(RectTransform?.SizeDelta.x ?? 0f);
            Debug.Log(width.ToString(CultureInfo.InvariantCulture));
            // A width of 1499 takes clip 0, 1500 takes clip 1 and 1800 takes clip 2. A missing
            // rect counts as width 0.
            string clip = width < 1500f ? "carousel-howtoplay-0" : width < 1800f ? "carousel-howtoplay-1" : "carousel-howtoplay-2";
            if (Anim.Alive() && Anim!.GetClip(clip) is { } chosen) Anim.Clip = chosen;
            else Debug.LogWarning($"Carousel '{Name}' has no clip '{clip}'.");
        }
        // Without a clip the state stays null: nothing is posed, but paging, indicators and fades
        // still run.
        AnimState = Anim.Alive() && Anim!.Clip is { } current ? Anim[current.Name] : null;
        if (AnimState is not null) AnimState.Weight = 1f;
        _finishLoading = true;
    }

    /// <summary>Keeps the page list, takes the three active elements below the carousel and shows the first page.</summary>
    public void BuildCarousel(List<KovarinCarousel_PageData> pageData)
    {
        ArgumentNullException.ThrowIfNull(pageData);
        var elements = GetComponentsInChildren<KovarinCarousel_UIAsset>();
        // Checked before any field is written, so a failed build leaves the former state as it
        // was.
        if (elements.Length < ElementCount)
        {
            Debug.LogError($"Carousel '{Name}' needs {ElementCount} active page elements, found {elements.Length}.");
            return;
        }
        // The caller's list itself is kept, not a copy: changes to it alter PageCount, and
        // ClearCarousel empties it.
        _pageData = pageData;
        _elements = elements[..ElementCount];
        _currentPages = new int[ElementCount];
        if (IndicatorSprite is not null && PageCount >= 2) BuildIndicators();
        _elementPos = new[] { 0, 1, 2 };
        _carouselButtons = new[]
        {
            WidgetHooks.FindButton(_elements[0].GameObject),
            WidgetHooks.FindButton(_elements[1].GameObject),
            WidgetHooks.FindButton(_elements[2].GameObject),
            PreviousButton,
            NextButton,
        };
        // A swipe that starts on a button moves the carousel.
        foreach (var button in _carouselButtons)
        {
            if (button.Alive()) WidgetHooks.SetDragCallbacks(button!, OnBeginDrag, OnEndDrag, OnDrag);
        }
        // Comes last because loading a page also updates button visibility, which reads the pages,
        // places and buttons set above.
        Init();
    }

    /// <summary>Element 0 shows the last page, element 1 (in front) page 0, element 2 page 1.</summary>
    public void Init()
    {
        if (_elements is null) return;
        int count = PageCount;
        if (count == 0)
        {
            foreach (var element in _elements) element.Unload();
        }
        else
        {
            // Element 0 takes page 4 of five, page 1 of two, or page 0 when there is only one. In
            // that last case element 2 is unloaded below.
            AssignPageDataToElement(count >= 3 ? count - 1 : count >= 2 ? 1 : 0, 0);
            AssignPageDataToElement(0, 1);
            if (count >= 2) AssignPageDataToElement(1, 2);
            else _elements[2].Unload();
        }
        _elements[1].Transform.SiblingIndex = HierarchyIdxForFrontElement;
    }

    public void ResetToFirstPage()
    {
        // Restart puts the places back to 0, 1, 2 first; Init's loading judges the book-ends by
        // them.
        Restart();
        Init();
    }

    public void Restart()
    {
        IsDragging = false;
        ForceJump = false;
        CurrentAnimTime = 0f;
        CurrentAnimTimeMod = 0f;
        JumpTarget = 0f;
        CycleTimer = 0f;
        DragPos = 0f;
        DragVel = 0f;
        foreach (var indicator in _indicators)
        {
            if (indicator.Alive()) indicator.Color = IndicatorColor_Inactive;
        }
        if (_elementPos is not null)
        {
            _elementPos[0] = 0;
            _elementPos[1] = 1;
            _elementPos[2] = 2;
        }
        if (_finishLoading && AnimState is not null) PoseAnimation(CurrentAnimTime);
    }

    public void ClearCarousel()
    {
        if (_elements is not null)
        {
            foreach (var element in _elements) element.Transform.SiblingIndex = HierarchyIdxForFrontElement;
        }
        // With these two arrays gone, Update returns early and GetFrontElementIndex gives -1.
        _currentPages = null;
        _elementPos = null;
        if (_carouselButtons is not null)
        {
            foreach (var button in _carouselButtons)
            {
                if (button.Alive()) WidgetHooks.SetDragCallbacks(button!, delegate { }, delegate { }, delegate { });
            }
            _carouselButtons = null;
        }
        // The background images go with the indicators they sit behind.
        foreach (var go in _indicatorObjects) Destroy(go);
        _indicatorObjects.Clear();
        _indicators.Clear();
        _indicatorsBuilt = false;
        _pageData?.Clear();
        _pageData = null;
        if (_elements is not null)
        {
            foreach (var element in _elements) element.Unload();
            _elements = null;
        }
        Restart();
    }

    public void ButtonEvt_Next()
    {
        CycleTimer = 0f;
        ForceJump = true;
        // Measured from the current position, not from a whole page: at 300 the target is 1300,
        // and once the jump is let go Snap settles on a page. With book-ends and five pages the
        // target stops at 4000.
        JumpTarget = DragPos + PageSpacing;
        if (IsBookEnded) JumpTarget = MathF.Min(JumpTarget, LastPagePos);
        SafeEvents.Invoke(Evt_Next);
    }

    public void ButtonEvt_Previous()
    {
        CycleTimer = 0f;
        ForceJump = true;
        JumpTarget = DragPos - PageSpacing;
        if (IsBookEnded) JumpTarget = MathF.Max(JumpTarget, 0f);
        SafeEvents.Invoke(Evt_Previous);
    }

    /// <summary>Reports the page of element <paramref name="num"/> as tapped.</summary>
    public void ButtonEvt_Element(int num)
    {
        // The number is that of an element, 0 to 2, not of a page; any other is ignored.
        if (_elements is null || num < 0 || num >= _elements.Length) return;
        OnElementTapped.Invoke(_elements[num].Data);
    }

    public KovarinCarousel_UIAsset? GetFrontElement() =>
        _elements is not null && _elementPos is not null ? _elements[_elementPos[1]] : null;

    /// <summary>The page index shown in front; -1 before the carousel is built.</summary>
    public int GetFrontElementIndex() =>
        _currentPages is not null && _elementPos is not null ? _currentPages[_elementPos[1]] : -1;

    /// <summary>
    /// Meant for a step past either end: with five pages, -1 gives 4 and 5 gives 0. Needs at least
    /// one page, as an index of 0 or more would otherwise divide by zero.
    /// </summary>
    public int GetWrappedPageDataIndex(int idx) => idx < 0 ? PageCount - 1 : idx % PageCount;

    public void AssignPageDataToElement(int pageDataNum, int element)
    {
        if (_elements is null || _pageData is null || _currentPages is null) return;
        _elements[element].Load(_pageData[pageDataNum]);
        // Must be recorded before the visibility check, which compares page indexes.
        _currentPages[element] = pageDataNum;
        HideElementsAtCarouselExtremities();
    }

    /// <summary>With book-ends, hides the buttons of the elements that would show wrapped pages beyond the ends.</summary>
    public void HideElementsAtCarouselExtremities()
    {
        if (!IsBookEnded || _carouselButtons is null || _currentPages is null || _elementPos is null) return;
        for (int i = 0; i < ElementCount; i++) SetElementButtonVisible(i, true);
        int left = _elementPos[0], front = _elementPos[1], right = _elementPos[2];
        // Pages normally rise from left to right, so a break in the order marks an end. With five
        // pages at page 0, the left element holds page 4 and is hidden. At page 4, the right one
        // holds page 0 and is hidden. A single page hides both.
        if (_currentPages[left] >= _currentPages[front]) SetElementButtonVisible(left, false);
        if (_currentPages[front] >= _currentPages[right]) SetElementButtonVisible(right, false);
    }

    private void SetElementButtonVisible(int element, bool visible)
    {
        if (_carouselButtons![element] is { } button && button.Alive()) WidgetHooks.SetButtonVisible(button, visible);
    }

    public void OnBeginDrag(PointerEventData eventData)
    {
        IsDragging = true;
        SwipeStartPos = eventData.Position;
    }

    public void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActiveAndEnabled) return;
        Vector2 delta = eventData.Delta;
        // Mainly vertical moves, and exact diagonals, leave the carousel where it is.
        if (!(MathF.Abs(delta.x) > MathF.Abs(delta.y))) return;
        // Without ReverseSwipe a move of 20 pixels to the left adds 20 to DragPos, towards the
        // next page.
        float d = ReverseSwipe ? delta.x : -delta.x;
        DragPos += d;
        // With no pages LastPagePos is negative, and Math.Clamp throws when its upper limit is
        // below the lower one; hence the Max.
        if (IsBookEnded) DragPos = Math.Clamp(DragPos, 0f, MathF.Max(0f, LastPagePos));
        float dt = Time.UnscaledDeltaTime;
        // Blends in the newest speed by the share of the frame in 0.05 s. For 20 pixels in 0.02 s
        // the speed is 1000 and the share 0.4, so DragVel goes from 0 to 400. Snap later uses it
        // to choose the page.
        if (dt > 0f) DragVel = Mathf.Lerp(DragVel, d / dt, dt / DragVelocitySmoothing);
    }

    public void OnEndDrag(PointerEventData eventData)
    {
        IsDragging = false;
        // The next automatic move waits twice the interval.
        CycleTimer = -AutoCycleTime;
        SwipeStartPos = Vector2.Zero;
    }

    protected override void Update()
    {
        if (!_finishLoading || PageCount == 0 || _elements is null || _currentPages is null || _elementPos is null) return;
        if (PageSpacing <= 0) return;

        if (!IsDragging) Snap(Time.UnscaledDeltaTime);
        if (IsBookEnded) DragPos = Math.Clamp(DragPos, 0f, MathF.Max(0f, LastPagePos));

        // Maps any position onto the three-second cycle. With spacing 1000, 4250 becomes 1.25, and
        // -250 becomes -0.25 and then 2.75.
        float t = DragPos / PageSpacing % ElementCount;
        if (t < 0f) t += ElementCount;
        float m = t % 1f;
        // Evens out the last trace of movement near a whole page. Rounding up can give exactly 3,
        // which the order and indicator code treat like 0.
        if (m < TimeSnapTolerance)
        {
            m = 0f;
            t = MathF.Floor(t);
        }
        else if (m > 1f - TimeSnapTolerance)
        {
            m = 0f;
            t = MathF.Ceiling(t);
        }
        CurrentAnimTime = t;
        CurrentAnimTimeMod = m;
        PoseAnimation(t);

        if (!IsDragging && AutoCycleTime > 0f)
        {
            CycleTimer += Time.DeltaTime;
            if (CycleTimer > AutoCycleTime)
            {
                CycleTimer = 0f;
                // Raises Evt_Next just as a press does. With book-ends the automatic moves end at
                // the last page.
                ButtonEvt_Next();
            }
        }

        UpdateElementOrder(t);
        if (_indicatorsBuilt) UpdateIndicators(t, m);
        if (IsBookEnded) UpdateButtonFades();
        // Stored last, because UpdateElementOrder compares it with the new time to find the
        // direction.
        PrevAnimTime = t;
    }

    private void Snap(float dt)
    {
        float p = DragPos / PageSpacing;
        // A fast move to the right goes to the next whole page, a fast one to the left to the
        // previous, and a slow one to the nearest. At page 1.3 a speed of 2000 leads to page 2,
        // while 500 leads back to page 1, with spacing 1000.
        float page = DragVel > MagicNumber * PageSpacing ? MathF.Ceiling(p)
            : DragVel < -MagicNumber * PageSpacing ? MathF.Floor(p)
            : MathF.Round(p, MidpointRounding.ToEven);
        _snapTarget = page * PageSpacing;
        if (ForceJump)
        {
            // A jump from 0 to 1000 steers at its target until DragPos passes 375. From there the
            // speed gained has to carry it, since plain rounding at that point would choose page 0
            // again.
            if (MathF.Abs(DragPos - JumpTarget) < PageSpacing / MagicNumber) ForceJump = false;
            else _snapTarget = JumpTarget;
        }
        RungeKutta4.Integrate(ref DragPos, ref DragVel, dt, _snapAcceleration);
    }

    // Twice the critical damping: the position settles on the target without overshoot.
    private float SnapAcceleration(float x, float v)
    {
        // Stiffness grows with the spacing: 1000 gives 500, and a damping factor of about 89.
        float k = PageSpacing / 2f;
        return -4f * MathF.Sqrt(k) * v - k * (x - _snapTarget);
    }

    private void PoseAnimation(float time)
    {
        if (AnimState is null || !Anim.Alive()) return;
        AnimState.Time = time;
        // The state is enabled only around the sampling, so the clip takes its time from the page
        // position instead of playing on.
        AnimState.Enabled = true;
        Anim!.Sample();
        AnimState.Enabled = false;
    }

    private void UpdateElementOrder(float t)
    {
        bool movingLeft = t < PrevAnimTime;
        float s = movingLeft ? ElementSwapTimeLeft : ElementSwapTimeRight;
        // With a swap time of 0.5, element 1 is in front below 0.5 and above 2.5, element 2 from
        // 0.5 to 1.5, and element 0 from 1.5 to 2.5. Exactly on a boundary the result is -1 and
        // the present order stays. The wrap from 3 to 0 falls inside element 1's range, so it
        // causes no swap.
        int front = t < s || t > s + 2f ? 1
            : t > s && t < s + 1f ? 2
            : t > s + 1f && t < s + 2f ? 0
            : -1;
        if (front < 0) return;
        var element = _elements![front];
        // The sibling index doubles as the record of who is in front, so the steps below run once
        // per change.
        if (element.Transform.SiblingIndex == HierarchyIdxForFrontElement) return;

        var pos = _elementPos!;
        (pos[0], pos[1], pos[2]) = front switch
        {
            1 => (0, 1, 2),
            2 => (1, 2, 0),
            _ => (2, 0, 1),
        };
        element.Transform.SiblingIndex = HierarchyIdxForFrontElement;
        element.BroughtToFront();
        WidgetHooks.PlaySwipeSound(this, movingLeft);
        int frontPage = _currentPages![front];
        // Going right from page 0 brings element 2 with page 1 to the front, and element 0, now on
        // the right, is loaded with page 2.
        if (movingLeft) AssignPageDataToElement(GetWrappedPageDataIndex(frontPage - 1), pos[0]);
        else AssignPageDataToElement(GetWrappedPageDataIndex(frontPage + 1), pos[2]);
    }

    private void UpdateIndicators(float t, float m)
    {
        var v = _indicatorValues;
        // The weights by element number add up to 1: at 0.25 element 1 has 0.75 and element 2 has
        // 0.25; at 1.25 element 2 has 0.75 and element 0 has 0.25.
        if (t < 1f || t >= 3f) (v[0], v[1], v[2]) = (0f, 1f - m, m);
        else if (t < 2f) (v[0], v[1], v[2]) = (m, 0f, 1f - m);
        else (v[0], v[1], v[2]) = (1f - m, m, 0f);

        if (IndicatorOverride.Alive())
        {
            IndicatorOverride!.UpdateColors(v, _currentPages!, IndicatorColor_Inactive, IndicatorColor_Active);
            return;
        }
        for (int i = 0; i < ElementCount; i++)
        {
            int page = _currentPages![i];
            // Also skips everything when no indicator images were made, for want of a group.
            if (page < 0 || page >= _indicators.Count || !_indicators[page].Alive()) continue;
            _indicators[page].Color = Color.Lerp(IndicatorColor_Inactive, IndicatorColor_Active, v[i]);
        }
    }

    private void UpdateButtonFades()
    {
        if (PreviousButtonCanvasGroup.Alive())
        {
            // Fades in over the first page: 0 at the start, 0.25 at 250 pixels, and usable from
            // 900 with spacing 1000. The next button mirrors this at the last page.
            float alpha = Mathf.Clamp01(DragPos / PageSpacing);
            PreviousButtonCanvasGroup!.Alpha = alpha;
            PreviousButtonCanvasGroup.Interactable = alpha >= 0.9f;
        }
        if (NextButtonCanvasGroup.Alive())
        {
            float alpha = Mathf.Clamp01((LastPagePos - DragPos) / PageSpacing);
            NextButtonCanvasGroup!.Alpha = alpha;
            NextButtonCanvasGroup.Interactable = alpha >= 0.9f;
        }
    }

    private void BuildIndicators()
    {
        // Set even when no images follow, since an override still needs its colours each frame.
        _indicatorsBuilt = true;
        if (IndicatorOverride.Alive()) return;
        if (!IndicatorGroup.Alive())
        {
            Debug.LogWarning($"Carousel '{Name}' has an indicator sprite but no indicator group.");
            return;
        }
        for (int n = 0; n < PageCount; n++)
        {
            // Made before the coloured image of the same page, which is to lie over it.
            if (IndicatorSpriteOff is not null) MakeIndicatorImage($"Indicator-{n}-Off", IndicatorSpriteOff, Color.White, n);
            var color = n == 0 ? IndicatorColor_Active : IndicatorColor_Inactive;
            _indicators.Add(MakeIndicatorImage($"Indicator-{n}", IndicatorSprite!, color, n));
        }
    }

    // Centres the row: page n at s * n - s * (count - 1) / 2, with s the image width plus the spacing adjustment.
    private Image MakeIndicatorImage(string name, Sprite sprite, Color color, int n)
    {
        var go = GameObject.Create<RectTransform>(name, IndicatorGroup);
        var image = go.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
        });
        // Must come before the width is read below, as the spacing is taken from the sprite's own
        // size.
        image.SetNativeSize();
        var rect = (RectTransform)go.Transform;
        float s = rect.Rect.width + IndicatorSpacingAdjustment;
        // With four pages and a step of 30 the images sit at -45, -15, 15 and 45.
        rect.AnchoredPosition = new Vector2(s * n - s * (PageCount - 1) / 2f, 0f);
        _indicatorObjects.Add(go);
        return image;
    }
}

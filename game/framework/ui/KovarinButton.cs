using System.Collections;
using Engine;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin.UI;

/// <summary>
/// The interface's one button: an invisible hit area whose look belongs to the animator controller on its
/// object. The button drives that controller through five bools ("IsVisible", "IsDisabled", "IsToggled",
/// "IsPressed", "IsHovered"); every controller used with it must declare all five. The wanted states
/// (<see cref="Visible"/>, <see cref="Disabled"/>, <see cref="Toggled"/>) are copied into the animator once per
/// frame, so a change takes effect from the next frame. Without a bound controller the button reads every bool
/// as false: it still reports presses but never a click. Add the animator before the button, which takes it at
/// creation.
/// </summary>
public partial class KovarinButton : Graphic,
    IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler,
    IBeginDragHandler, IEndDragHandler, IDragHandler
{
    /// <summary>Pixels a press may move from where its drag began and still count as a click.</summary>
    private const float ClickSlop = 50f;

    public bool IsToggle;

    /// <summary>Wanted visibility; the button can be hit only while it is true.</summary>
    public bool Visible = true;

    public bool Disabled;

    public bool Toggled;

    public SFXType SFX_Down;

    /// <summary>Played on a click.</summary>
    public SFXType SFX_Up;

    public Action<PointerEventData> OnDragBegin = static _ => { };

    public Action<PointerEventData> OnDragEnd = static _ => { };

    public Action<PointerEventData> OnDragging = static _ => { };

    protected Animator? Animator;

    /// <summary>The current press has moved more than 50 pixels since its drag began.</summary>
    protected bool IsDragging;

    protected Vector2 DragStartPos;

    /// <summary>Raised on a click.</summary>
    public ButtonClickedEvent OnUp = new();

    /// <summary>Raised on a press.</summary>
    public ButtonClickedEvent OnDown = new();

    /// <summary>Raised with the new state when a toggle is clicked.</summary>
    public ToggledEvent OnToggle = new();

    public bool IsVisible
    {
        get => GetAnimatorBool("IsVisible");
        protected set => SetAnimatorBool("IsVisible", value);
    }

    public bool IsDisabled
    {
        get => GetAnimatorBool("IsDisabled");
        protected set => SetAnimatorBool("IsDisabled", value);
    }

    public bool IsToggled
    {
        get => GetAnimatorBool("IsToggled");
        protected set => SetAnimatorBool("IsToggled", value);
    }

    public bool IsPressed
    {
        get => GetAnimatorBool("IsPressed");
        protected set => SetAnimatorBool("IsPressed", value);
    }

    public bool IsHovered
    {
        get => GetAnimatorBool("IsHovered");
        protected set => SetAnimatorBool("IsHovered", value);
    }

    /// <summary>Subclasses that override this call it from theirs.</summary>
    protected override void Awake()
    {
        base.Awake();
        Animator = GetComponent<Animator>();
    }

    // The button draws nothing, so there is never anything to rebuild.
    public override void SetVerticesDirty()
    {
    }

    public override void SetMaterialDirty()
    {
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper) => vertexHelper.Clear();

    protected override void Update()
    {
        IsVisible = Visible;
        IsDisabled = Disabled;
        IsToggled = Toggled;
        RaycastTarget = Visible;
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (IsDisabled) return;
        OnDown.Invoke();
        PlaySound(SFX_Down);
        IsPressed = true;
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (IsDisabled || !IsPressed) return;
        IsPressed = false;
        // A press that moved away is no click.
        if (IsDragging) return;
        OnUp.Invoke();
        PlaySound(SFX_Up);
        if (!IsToggle) return;
        bool toggled = !IsToggled;
        Toggled = toggled;
        OnToggle.Invoke(toggled);
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        if (!IsDisabled) IsHovered = true;
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        if (IsDisabled) return;
        IsHovered = false;
        IsPressed = false;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        OnDragBegin?.Invoke(eventData);
        DragStartPos = eventData.Position;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        OnDragEnd?.Invoke(eventData);
        IsDragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        OnDragging?.Invoke(eventData);
        // Measured from where the event system began the drag, past its own threshold.
        if (!IsDragging && (eventData.Position - DragStartPos).Magnitude() > ClickSlop) IsDragging = true;
    }

    /// <summary>Turns the masked graphics on this object and below it off for one frame, then on again.</summary>
    protected IEnumerator Co_ShowImages()
    {
        var graphics = GetComponentsInChildren<MaskableGraphic>();
        foreach (var g in graphics) g.Enabled = false;
        yield return null;
        foreach (var g in graphics)
        {
            if (g.Alive()) g.Enabled = true;
        }
    }

    private bool GetAnimatorBool(string propertyName)
    {
        var animator = Animator;
        return animator.Alive() && animator.HasController && GameObject.ActiveInHierarchy && animator.GetBool(propertyName);
    }

    private void SetAnimatorBool(string propertyName, bool value)
    {
        var animator = Animator;
        if (!animator.Alive() || !animator.IsInitialized || !GameObject.ActiveInHierarchy || !animator.HasController) return;
        animator.SetBool(propertyName, value);
    }

    private static void PlaySound(SFXType type)
    {
        var audio = AudioService.I;
        if (audio is null) return;
        // A wrongly chosen sound must not break the button.
        try { audio.PlaySFX(type); }
        catch (ArgumentException e) { Debug.LogException(e); }
    }
}

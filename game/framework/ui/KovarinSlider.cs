using Kovarin.Service;
using Engine;
using Engine.UI;
using Kovarin.Utils;

namespace Kovarin.UI;

/// <summary>
/// A two-state switch flipped by a tap or by sliding its knob to the other end. The knob position runs from 0
/// (the start, the true state) to <see cref="SlideDistance"/> (the end); its look is the slider's own legacy
/// clip posed at the knob's share of the distance, 0..1 s.
/// </summary>
public partial class KovarinSlider : UIBehaviour, IBeginDragHandler, IEndDragHandler, IDragHandler, IPointerDownHandler, IPointerUpHandler
{
    /// <summary>The knob moves vertically; an upward movement counts as negative.</summary>
    public bool Vertical;

    /// <summary>Knob travel from start to end, in world units.</summary>
    public int SlideDistance;

    /// <summary>The sound of each state, as a sound-effect number.</summary>
    public SFXType SFX_ToggleTrue;

    public SFXType SFX_ToggleFalse;

    public KovarinButton.ToggledEvent OnToggle = new();

    private bool _dragging;
    private float _dragPos;
    private float _dragVel;
    private float _lastSampledTime;
    private bool _anchorSliderToStart = true;
    private LegacyAnimation? _animation;
    private readonly RungeKutta4.AccelerationHandler _knobSpring;

    public KovarinSlider() => _knobSpring = KnobAcceleration;

    /// <summary>Plays a sound effect by number; set by the audio layer.</summary>
    internal static Action<SFXType>? PlaySound { get; set; } = static type => AudioService.I?.PlaySFX(type);

    /// <summary>The state: true while the knob rests at the start.</summary>
    public bool Value => _anchorSliderToStart;

    /// <summary>The knob position, 0 at the start.</summary>
    public float KnobPosition => _dragPos;

    /// <summary>The clip time posed in the last frame, 0..1.</summary>
    public float LastSampledTime => _lastSampledTime;

    private float RestPosition => _anchorSliderToStart ? 0f : SlideDistance;

    public void Toggle() => SetState(!_anchorSliderToStart);

    /// <summary>Sets the state without a sound; the knob jumps to its rest position and keeps its velocity.</summary>
    public void SetValue(bool val)
    {
        _anchorSliderToStart = val;
        OnToggle.Invoke(val);
        _dragPos = RestPosition;
    }

    /// <summary>Poses the slider's clip at <paramref name="time"/>.</summary>
    public void SampleAnimation(float time)
    {
        if (_animation is null || _animation.IsDestroyed) _animation = GameObject.GetComponent<LegacyAnimation>();
        if (_animation?.Clip is not { } clip || _animation[clip.Name] is not { } state) return;
        state.Time = time;
        state.Enabled = true;
        _animation.Sample();
        state.Enabled = false;
    }

    public virtual void OnBeginDrag(PointerEventData eventData) => _dragging = true;

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        _dragging = false;
        if (_lastSampledTime >= 1f && _anchorSliderToStart) SetState(false);
        else if (_lastSampledTime <= 0f && !_anchorSliderToStart) SetState(true);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (eventData.Button != PointerButton.Left || !IsActive()) return;
        Vector2 delta = UIDragDelta.ToWorld(eventData);
        float moved;
        if (Vertical)
        {
            if (Mathf.Abs(delta.y) <= Mathf.Abs(delta.x)) return;
            moved = -delta.y;
        }
        else
        {
            if (Mathf.Abs(delta.x) <= Mathf.Abs(delta.y)) return;
            moved = delta.x;
        }
        _dragPos += moved;
        _dragVel = UIDragDelta.BlendVelocity(_dragVel, moved, Time.UnscaledDeltaTime);
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
    }

    /// <summary>The release comes before the end of a drag: without a drag under way it is a tap.</summary>
    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (!_dragging) Toggle();
    }

    protected override void Update()
    {
        if (!_dragging && SlideDistance > 0)
        {
            // Real time, so the knob also settles while the game is paused.
            RungeKutta4.Integrate(ref _dragPos, ref _dragVel, Time.UnscaledDeltaTime, _knobSpring);
        }
        float t = SlideDistance > 0 ? Mathf.Clamp01(_dragPos / SlideDistance) : 0f;
        SampleAnimation(t);
        _lastSampledTime = t;
    }

    /// <summary>Critically damped towards the rest position.</summary>
    private float KnobAcceleration(float x, float v)
    {
        float k = SlideDistance / 1.6f;
        return -2f * Mathf.Sqrt(k) * v - k * (x - RestPosition);
    }

    private void SetState(bool value)
    {
        _anchorSliderToStart = value;
        OnToggle.Invoke(value);
        PlayStateSound();
    }

    private void PlayStateSound() => PlaySound?.Invoke(_anchorSliderToStart ? SFX_ToggleTrue : SFX_ToggleFalse);
}

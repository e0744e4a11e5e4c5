namespace Engine.UI;

/// <summary>
/// A horizontal slider: a value between <see cref="MinValue"/> and <see cref="MaxValue"/> set by a press or a drag
/// on the slider's rectangle (the pointer's x along its width), shown by a fill that grows from the left.
/// </summary>
public class Slider : UIBehaviour, IPointerDownHandler, IDragHandler
{
    public float MinValue;
    public float MaxValue = 1f;

    /// <summary>The value snaps to whole numbers.</summary>
    public bool WholeNumbers;

    /// <summary>Its right anchor follows the value.</summary>
    public RectTransform? FillRect;

    /// <summary>Raised with the new value when it changes.</summary>
    public event Action<float>? OnValueChanged;

    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp(value);
            if (v == _value) return;
            _value = v;
            UpdateFill();
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>The value as a fraction of the range, 0 to 1.</summary>
    public float NormalizedValue => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    protected internal override void Awake()
    {
        _value = Clamp(_value);
        UpdateFill();
    }

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    private void Follow(Vector2 screen)
    {
        if (RectTransform is not { } rt) return;
        Rect world = rt.WorldRect;
        if (world.width <= 0f) return;
        Value = MinValue + Mathf.Clamp((screen.x - world.XMin) / world.width, 0f, 1f) * (MaxValue - MinValue);
    }

    private float Clamp(float v)
    {
        if (float.IsNaN(v)) v = MinValue;
        v = Mathf.Clamp(v, MinValue, Mathf.Max(MinValue, MaxValue));
        return WholeNumbers ? MathF.Round(v) : v;
    }

    private void UpdateFill()
    {
        if (FillRect is null) return;
        FillRect.AnchorMin = Vector2.Zero;
        FillRect.AnchorMax = new Vector2(NormalizedValue, 1f);
    }
}

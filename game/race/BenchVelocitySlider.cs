using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>The bench panel's velocity slider: a horizontal bar from <see cref="MinValue"/> to <see cref="MaxValue"/>; a press or a drag sets it.</summary>
public class BenchVelocitySlider : UIBehaviour, IVelocitySlider, IPointerDownHandler, IDragHandler
{
    public float MinValue = 500f;
    public float MaxValue = 6000f;

    /// <summary>Stretched from the bar's left edge to the value's share of it.</summary>
    public RectTransform? Fill;

    private float _value = 2000f;

    public float Value
    {
        get => _value;
        set
        {
            _value = float.IsNaN(value) ? MinValue : Mathf.Clamp(value, MinValue, MaxValue);
            if (Fill is not null) Fill.AnchorMax = new Vector2(Share, 1f);
        }
    }

    /// <summary>The value's share of the range, 0..1.</summary>
    public float Share => MaxValue > MinValue ? (_value - MinValue) / (MaxValue - MinValue) : 0f;

    protected override void Start() => Value = _value;

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    private void Follow(Vector2 screen)
    {
        if (RectTransform is not { } rt) return;
        Rect world = rt.WorldRect;
        if (world.width <= 0f) return;
        // Whole steps of 50, so the velocity text stays short.
        float raw = MinValue + Mathf.Clamp01((screen.x - world.XMin) / world.width) * (MaxValue - MinValue);
        Value = MathF.Round(raw / 50f) * 50f;
    }
}

using Engine;
using Engine.UI;

namespace Kovarin.UI;

/// <summary>
/// A vertical scroll bar: a handle that runs down its track, its value 0 with the handle at the top and 1 at the
/// bottom. A press or a drag on the track puts the handle's centre under the pointer.
/// </summary>
public class KovarinScrollbar : UIBehaviour, IPointerDownHandler, IDragHandler
{
    public RectTransform? Handle;

    /// <summary>Raised with the new value when the player moves the bar or <see cref="Value"/> is set.</summary>
    public event Action<float>? OnValueChanged;

    private float _value;

    public float Value
    {
        get => _value;
        set
        {
            float v = Clamp01(value);
            if (v == _value) return;
            SetValueWithoutNotify(v);
            OnValueChanged?.Invoke(v);
        }
    }

    /// <summary>Moves the handle to <paramref name="value"/> without telling the listeners (the content moved itself).</summary>
    public void SetValueWithoutNotify(float value)
    {
        _value = Clamp01(value);
        if (Handle is null) return;
        float travel = Travel;
        Handle.AnchorMin = Handle.AnchorMax = new Vector2(0.5f, 1f);
        Handle.Pivot = new Vector2(0.5f, 1f);
        Handle.AnchoredPosition = new Vector2(0f, -_value * travel);
    }

    private float Travel => Mathf.Max(0f, (RectTransform?.Rect.height ?? 0f) - (Handle?.Rect.height ?? 0f));

    public void OnPointerDown(PointerEventData eventData) => Follow(eventData.Position);

    public void OnDrag(PointerEventData eventData) => Follow(eventData.Position);

    private void Follow(Vector2 screen)
    {
        if (RectTransform is not { } rt) return;
        Rect world = rt.WorldRect;
        float scale = rt.Rect.height > 0f ? world.height / rt.Rect.height : 1f;
        float half = (Handle?.Rect.height ?? 0f) * scale / 2f;
        float travel = world.height - 2f * half;
        Value = travel > 0f ? (world.YMax - half - screen.y) / travel : 0f;
    }

    private static float Clamp01(float v) => float.IsNaN(v) ? 0f : Mathf.Clamp(v, 0f, 1f);
}

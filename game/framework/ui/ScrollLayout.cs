using Engine;
using Engine.UI;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>
/// Stacks copies of a template element upwards, <see cref="Spacing"/> layout heights apart, and slides the layout
/// down with a spring so that the element at the chosen index comes to where element 0 started.
/// </summary>
public class ScrollLayout : Behaviour
{
    /// <summary>The template element, also element 0.</summary>
    public RectTransform? CopyElement;

    /// <summary>Makes the copies of <see cref="CopyElement"/> (elements 1 and up) under the layout.</summary>
    public Prefab? CopyElementTemplate;

    /// <summary>Distance between elements in multiples of the layout's own height.</summary>
    public float Spacing = 1f;

    public SpringFloat Spring = new();

    public Vector3 StartPos;

    private RectTransform? _rectTrans;
    private Transform[] _elements = Array.Empty<Transform>();

    protected override void Awake()
    {
        _rectTrans = Transform as RectTransform;
        if (_rectTrans is not null) StartPos = AnchoredPosition3D(_rectTrans);
    }

    public void Init(int numElements)
    {
        _elements = new Transform[Math.Max(0, numElements)];
        for (int i = 0; i < _elements.Length; i++)
        {
            if (i == 0)
            {
                if (CopyElement is null) throw new InvalidOperationException($"Scroll layout '{Name}' has no element to copy.");
                _elements[0] = CopyElement;
                continue;
            }
            if (CopyElementTemplate is null) throw new InvalidOperationException($"Scroll layout '{Name}' has no template to copy its element from.");
            var copy = CopyElementTemplate.Instantiate(Transform).Transform;
            if (copy is RectTransform rect)
            {
                rect.AnchorMin = new Vector2(rect.AnchorMin.x, Spacing * i);
                rect.AnchorMax = new Vector2(rect.AnchorMax.x, Spacing * i + 1f);
            }
            _elements[i] = copy;
        }
        Spring.Target = 0f;
    }

    /// <summary>Calls <paramref name="action"/> for each element in index order.</summary>
    public void ApplyToElements(Action<int, Transform> action)
    {
        ArgumentNullException.ThrowIfNull(action);
        for (int i = 0; i < _elements.Length; i++) action(i, _elements[i]);
    }

    public void SetIndex(int index) => Spring.Target = index;

    public float LocalToScrollPos(Vector3 localPos) => -(localPos.y - StartPos.y) / StepHeight;

    public Vector3 ScrollToLocalPos(float scrollPos)
    {
        Vector3 current = _rectTrans is null ? StartPos : AnchoredPosition3D(_rectTrans);
        return new Vector3(current.x, StartPos.y - scrollPos * StepHeight, current.z);
    }

    protected override void LateUpdate()
    {
        if (_rectTrans is null || StepHeight == 0f) return;
        Spring.MoveTowards(LocalToScrollPos(AnchoredPosition3D(_rectTrans)), Spring.Target);
        Vector3 placed = ScrollToLocalPos(Spring.Position);
        _rectTrans.AnchoredPosition = new Vector2(placed.x, placed.y);
        _rectTrans.LocalPosition = new Vector3(_rectTrans.LocalPosition.x, _rectTrans.LocalPosition.y, placed.z);
    }

    private float StepHeight => Spacing * (_rectTrans?.Rect.height ?? 0f);

    private static Vector3 AnchoredPosition3D(RectTransform rect)
    {
        Vector2 anchored = rect.AnchoredPosition;
        return new Vector3(anchored.x, anchored.y, rect.LocalPosition.z);
    }
}

using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>Places a rectangle between two others: scale and world position blended by <see cref="LerpRatio"/>.</summary>
public class RectTransformLerper : Behaviour
{
    public RectTransform? From;
    public RectTransform? To;

    /// <summary>0 at <see cref="From"/>, 1 at <see cref="To"/>.</summary>
    public float LerpRatio;

    private RectTransform? _rectTransform;

    protected override void Start()
    {
        _rectTransform = Transform as RectTransform;
    }

    protected override void LateUpdate()
    {
        if (_rectTransform is null || !From.Alive() || !To.Alive()) return;
        _rectTransform.LocalScale = Vector3.Lerp(From.LocalScale, To.LocalScale, LerpRatio);
        _rectTransform.Position = Vector3.Lerp(From.Position, To.Position, LerpRatio);
    }
}

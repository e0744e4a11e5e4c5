using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>
/// Sizes a rectangle along one axis from the other by a fixed aspect ratio, capped by a maximum size; when capped,
/// it scales the controlling axis down so the aspect is kept.
/// </summary>
public partial class AspectRatioFitter : Behaviour
{
    public AspectFitterMode AspectMode;

    /// <summary>Width / height; 0 until the set-up has run.</summary>
    public float AspectRatio;

    public Vector2 MaxSize;

    private RectTransform? _rectTransform;

    protected override void Start()
    {
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is null || AspectRatio != 0f) return;
        Rect rect = _rectTransform.Rect;
        AspectRatio = rect.width / rect.height;
        MaxSize = new Vector2(rect.width, rect.height);
    }

    protected override void LateUpdate() => Resize();

    public float CalculateAspectRatio()
    {
        Rect rect = (Transform as RectTransform)?.Rect ?? Rect.Zero;
        return rect.width / rect.height;
    }

    public void Resize()
    {
        var rt = _rectTransform;
        if (rt is null) return;
        Rect rect = rt.Rect;
        Vector3 scale = rt.LocalScale;
        switch (AspectMode)
        {
            case AspectFitterMode.WidthControlsHeight when rect.width != 0f:
            {
                float width = rect.width;
                float h = MathF.Min(MaxSize.y, width / AspectRatio);
                rt.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, h);
                rt.LocalScale = new Vector3(MathF.Min(1f, h * AspectRatio / width), scale.y, scale.z);
                break;
            }
            case AspectFitterMode.HeightControlsWidth when rect.height != 0f:
            {
                float height = rect.height;
                float w = MathF.Min(MaxSize.x, height * AspectRatio);
                rt.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, w);
                rt.LocalScale = new Vector3(scale.x, MathF.Min(1f, w / (AspectRatio * height)), scale.z);
                break;
            }
        }
    }
}

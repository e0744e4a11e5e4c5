using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>
/// Keeps a rectangle at a chosen point of an anchor box in its parent and scales it down to fit a maximum size
/// by an aspect rule. At start the rectangle is anchored at its parent's centre, so its own size no longer
/// follows the parent; the anchor box given here does the placing instead.
/// </summary>
public partial class RectOverride : Behaviour
{
    public const float Epsilon = 0.000001f;

    /// <summary>Offset added to the placed position, in units scaled like the rectangle.</summary>
    public Vector3 Position;

    /// <summary>Multiplies the computed scale.</summary>
    public Vector3 ScaleFactor = Vector3.One;

    /// <summary>The anchor box within the parent, in parent-normalised coordinates.</summary>
    public KovarinAnchors Anchors = new();

    /// <summary>The point of the anchor box at which the rectangle is centred, and the rectangle's pivot.</summary>
    public Vector2 Pivot;

    public AspectFitterMode AspectMode;

    /// <summary>Width / height; 0 until the set-up has run.</summary>
    public float AspectRatio;

    public Vector2 MaxSize;

    /// <summary>The size computed in the last placement.</summary>
    public Vector2 actualSize;

    private RectTransform? _rectTransform;

    // The z scale the rectangle had at start: the placement multiplies it by ScaleFactor.z each frame from this
    // value, not from the last frame's result, so the z scale does not grow or shrink frame after frame.
    private float _baseScaleZ = 1f;

    protected override void Start()
    {
        _rectTransform = Transform as RectTransform;
        if (_rectTransform is null) return;
        _baseScaleZ = _rectTransform.LocalScale.z;
        if (AspectRatio != 0f) return;

        Rect rect = _rectTransform.Rect;
        AspectRatio = rect.width / rect.height;
        MaxSize = new Vector2(rect.width, rect.height);
        Pivot = _rectTransform.Pivot;
        Anchors.Min = _rectTransform.AnchorMin;
        Anchors.Max = _rectTransform.AnchorMax;

        var centre = new Vector2(0.5f, 0.5f);
        _rectTransform.AnchorMin = centre;
        _rectTransform.AnchorMax = centre;
        _rectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, rect.width);
        _rectTransform.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, rect.height);
    }

    protected override void LateUpdate() => MatchAnchors();

    public float CalculateAspectRatio()
    {
        Rect rect = (Transform as RectTransform)?.Rect ?? Rect.Zero;
        return rect.width / rect.height;
    }

    public void MatchAnchors()
    {
        var rt = _rectTransform;
        if (rt is null || rt.Parent is not RectTransform parent) return;

        Rect p = parent.Rect;
        var boxMin = new Vector2(p.x + p.width * Anchors.Min.x, p.y + p.height * Anchors.Min.y);
        var boxMax = new Vector2(p.x + p.width * Anchors.Max.x, p.y + p.height * Anchors.Max.y);
        Vector2 c = ComponentwiseLerp(boxMin, boxMax, Pivot);

        Rect own = rt.Rect;
        float w = own.width, h = own.height;
        switch (AspectMode)
        {
            case AspectFitterMode.None:
                w = MathF.Min(w, MaxSize.x);
                h = MathF.Min(h, MaxSize.y);
                break;
            case AspectFitterMode.WidthControlsHeight:
                w = MathF.Min(w, MaxSize.x);
                h = MathF.Min(w / AspectRatio, MaxSize.y);
                break;
            case AspectFitterMode.HeightControlsWidth:
                h = MathF.Min(h, MaxSize.y);
                w = MathF.Min(h * AspectRatio, MaxSize.x);
                break;
        }
        actualSize = new Vector2(w, h);

        float sx = ScaleFor(w, own.width);
        float sy = ScaleFor(h, own.height);
        var scale = Vector3.Scale(new Vector3(sx, sy, _baseScaleZ), ScaleFactor);
        rt.LocalScale = scale;

        // The pivot goes first: with spread anchors a new pivot moves the rectangle, and the position set
        // below is the one that must stand.
        rt.Pivot = Pivot;
        rt.LocalPosition = new Vector3(c.x, c.y, 0f) + Vector3.Scale(Position, new Vector3(sx, sy, scale.z));
    }

    public static Vector2 ComponentwiseLerp(Vector2 a, Vector2 b, Vector2 t) =>
        new(Mathf.Lerp(a.x, b.x, t.x), Mathf.Lerp(a.y, b.y, t.y));

    // A scale within Epsilon of 1 is exactly 1; a rectangle without extent on an axis keeps that axis unscaled.
    private static float ScaleFor(float size, float ownSize)
    {
        if (ownSize == 0f) return 1f;
        float s = size / ownSize;
        return MathF.Abs(s - 1f) < Epsilon ? 1f : s;
    }
}

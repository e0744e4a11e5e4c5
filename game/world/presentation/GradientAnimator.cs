/*
 * Blends the three colours once a frame into a single reused record, then copies that record to
 * each gradient still alive, so they all show the same state.
 */
using Engine;

namespace Kovarin;

/// <summary>Blends its gradients from an off state to an on state by <see cref="OffToOn"/>, after every frame's updates.</summary>
public class GradientAnimator : Behaviour
{
    /// <summary>The three colours of a gradient effect.</summary>
    public sealed class GradientInfo
    {
        public Color GradientTop;
        public Color GradientBottom;
        public Color Stroke;
    }

    public UIGradient?[] Gradients = [];
    public GradientInfo OffState = new();
    public GradientInfo OnState = new();
    public float OffToOn;

    private readonly GradientInfo _gradient = new();

    protected override void LateUpdate()
    {
        float t = Mathf.Clamp01(OffToOn);
        _gradient.GradientTop = Lerp(OffState.GradientTop, OnState.GradientTop, t);
        _gradient.GradientBottom = Lerp(OffState.GradientBottom, OnState.GradientBottom, t);
        _gradient.Stroke = Lerp(OffState.Stroke, OnState.Stroke, t);
        foreach (var gradient in Gradients)
        {
            if (gradient is null || gradient.IsDestroyed) continue;
            gradient.GradientTop = _gradient.GradientTop;
            gradient.GradientBottom = _gradient.GradientBottom;
            gradient.Stroke = _gradient.Stroke;
            // New top and bottom colours show only once the graphic is rebuilt, so a rebuild is
            // asked for here.
            gradient.IsMeshDirty = true;
        }
    }

    /// <summary>
    /// Leaves t unclamped, so callers clamp it first, as ColorAnimator does too. From 0.2 to 0.6 at
    /// t 0.25 gives 0.2 + 0.4 * 0.25 = 0.3.
    /// </summary>
    internal static Color Lerp(Color a, Color b, float t) => new(a.r + (b.r - a.r) * t, a.g + (b.g - a.g) * t, a.b + (b.b - a.b) * t, a.a + (b.a - a.a) * t);
}

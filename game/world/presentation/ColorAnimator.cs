/*
 * Remembers one start colour per graphic and, after each frame's updates, writes the blend of that
 * colour and the override to the graphics still alive. Blending from the remembered colour, not
 * the current one, keeps repeated frames from compounding.
 */
using Engine;
using Engine.UI;

namespace Kovarin;

/// <summary>Blends its graphics from their start colours towards an override colour (or the start colours times it) by <see cref="OverrideRatio"/>.</summary>
public class ColorAnimator : Behaviour
{
    public Graphic?[] Graphics = [];
    public float OverrideRatio;
    public Color OverrideColor;
    public bool MultiplyColor;

    private readonly List<Color> _startColors = new();

    protected override void Start()
    {
        if (Graphics.Length == 0) Graphics = GameObject.GetComponentsInChildren<Graphic>(includeInactive: true);
    }

    protected override void LateUpdate()
    {
        if (_startColors.Count != Graphics.Length)
        {
            // A missing or destroyed graphic gets a white placeholder, so both lists stay matched
            // by index.
            _startColors.Clear();
            foreach (var graphic in Graphics) _startColors.Add(graphic is null || graphic.IsDestroyed ? Color.White : graphic.Color);
        }
        float t = Mathf.Clamp01(OverrideRatio);
        for (int i = 0; i < Graphics.Length; i++)
        {
            Graphic? graphic = Graphics[i];
            if (graphic is null || graphic.IsDestroyed) continue;
            Color start = _startColors[i];
            // With start 0.5, override 0.5 and t 0.5, multiplying gives target 0.25 and result
            // 0.375.
            Color target = MultiplyColor ? start * OverrideColor : OverrideColor;
            graphic.Color = GradientAnimator.Lerp(start, target, t);
        }
    }
}

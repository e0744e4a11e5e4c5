using Engine;
using Engine.Rendering;
using Kovarin.Curves;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// One lightning streak: a ribbon laid along a path from the streak's head, in its own copies of the coloured
/// materials (a random material group), fading by <see cref="AlphaOverTime"/> over its run.
/// </summary>
public class TrailView : Behaviour, MaterialGroupOwner
{
    public const string ColorName = "_Color";

    /// <summary>Tinted with the streak's colour; replaced by this streak's own copies at creation.</summary>
    public List<Material?> ColoredMaterials = [];

    public BendyCurveFollower? BendyQuad;

    /// <summary>Opacity over the run's progress 0..1.</summary>
    public AnimationCurve AlphaOverTime = AnimationCurve.Constant(0f, 1f, 1f);

    /// <summary>Read by nothing.</summary>
    public float Time;

    private Color _color = new(0f, 0f, 0f, 1f);
    private int _materialGroupId;
    private Renderer? _matchRenderer;
    private List<Renderer> _renderers = [];

    public Color CurrentColor => _color;

    protected override void Awake()
    {
        _materialGroupId = EngineRandom.Cosmetic.Range(0, int.MaxValue);
        _renderers = GetComponentsInChildren<Renderer>(includeInactive: true).ToList();
        _matchRenderer = GetComponent<Renderer>() ?? Transform.Parent?.GameObject.GetComponentInParent<Renderer>(includeInactive: true);
        // A template without a renderer above its streak is a scene fault: the streak keeps its renderers as they are.
        if (_matchRenderer is null) Debug.LogError("TrailView: " + Name + " has no renderer on itself or an ancestor to follow");
        else SetRenderEnabled(_matchRenderer.Enabled);
        var materials = MaterialService.I;
        for (int i = 0; i < ColoredMaterials.Count; i++)
        {
            Material? shared = materials?.GetSharedInstancedMaterial(ColoredMaterials[i], _materialGroupId) ?? ColoredMaterials[i];
            ColoredMaterials[i] = shared;
            shared?.SetColor(ColorName, _color);
        }
    }

    public int GetMaterialGroupId() => _materialGroupId;

    public void SetColor(Color color)
    {
        _color = color;
        foreach (Material? material in ColoredMaterials) material?.SetColor(ColorName, color);
    }

    /// <summary>The opacity for the run's progress <paramref name="time"/>, in the current colour.</summary>
    public void SetCurveTime(float time) => SetColor(new Color(_color.r, _color.g, _color.b, AlphaOverTime.Evaluate(time)));

    /// <summary>Moves the streak to the path's point at that distance and lays the ribbon along the path from there.</summary>
    public void SetCurvePos(float posOnCurve, Curve curve)
    {
        ArgumentNullException.ThrowIfNull(curve);
        Transform.Position = curve.Evaluate(posOnCurve);
        BendyQuad?.SetPosOnCurve(posOnCurve, curve);
    }

    public void SetRenderEnabled(bool isEnabled)
    {
        foreach (Renderer renderer in _renderers)
        {
            if (renderer.Alive()) renderer.Enabled = isEnabled;
        }
    }
}

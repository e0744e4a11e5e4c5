/*
 * Fades a line renderer in and out and stretches it between two points. Activate and Deactivate
 * only switch the goal and the impact effect; Update moves the ratio towards that goal and passes
 * it to the material. The line's place comes separately, from calls to UpdateLinePositions.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>The drone's laser beam: a line from the muzzle to the aimed point that fades in and out.</summary>
public class LaserView : Behaviour
{
    public const string EnabledRatio = "_EnabledRatio";

    public int Resolution = 2;

    public ParticleSystem? ImpactEffect;

    public bool IsActivated { get; private set; }

    public float Width { get; private set; } = 0.01f;

    private LineRenderer? _laserLine;
    private Material? _laserMat;
    private float _activatedRatio;

    public float ActivatedRatio => _activatedRatio;

    protected override void Awake()
    {
        _laserLine = GetComponent<LineRenderer>();
        if (_laserLine is null) return;
        _laserLine.PositionCount = Math.Max(2, Resolution);
        // A copy of the material, so this beam's fade does not show on other objects that share
        // it.
        if (_laserLine.SharedMaterial is { } shared) _laserLine.SharedMaterial = _laserMat = new Material(shared);
        Width = _laserLine.WidthMultiplier;
    }

    public void Activate()
    {
        if (ImpactEffect is not null) ImpactEffect.GameObject.SetActive(true);
        IsActivated = true;
    }

    /// <summary>
    /// The impact effect goes out at once, while the beam itself still fades in Update.
    /// </summary>
    public void Deactivate()
    {
        if (ImpactEffect is not null) ImpactEffect.GameObject.SetActive(false);
        IsActivated = false;
    }

    protected override void Update()
    {
        // Four per second, so a full fade takes a quarter of a second; a switch halfway turns back
        // from the current ratio.
        _activatedRatio = Mathf.Clamp01(_activatedRatio + (IsActivated ? 4f : -4f) * Time.DeltaTime);
        if (_laserLine is null) return;
        _laserLine.Enabled = _activatedRatio > 0f;
        // Kept as the beam's material expects it: the reciprocal, which grows as the beam fades.
        if (_activatedRatio > 0f) _laserMat?.SetFloat(EnabledRatio, 1f / _activatedRatio);
    }

    public void UpdateLinePositions(Vector3 start, Vector3 end)
    {
        if (_laserLine is not null)
        {
            int n = _laserLine.PositionCount;
            // Spreads the points evenly: three points sit at 0, 0.5 and 1 of the way. Awake sets
            // at least two, which keeps the divisor above zero.
            for (int i = 0; i < n; i++) _laserLine.SetPosition(i, Vector3.Lerp(start, end, (float)i / (n - 1)));
        }
        if (ImpactEffect is null) return;
        // Holds the effect 0.02 units short of the end, on the side of the start.
        ImpactEffect.Transform.Position = end - 0.02f * (end - start).Normalized;
    }
}

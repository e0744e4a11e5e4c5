using Engine;

/// <summary>Shakes a set of panels around their own resting places while <see cref="IsShaking"/> is set.</summary>
public class UiShake : Behaviour
{
    public Transform?[] Panels = Array.Empty<Transform?>();

    /// <summary>Set from outside.</summary>
    public bool IsShaking;

    public float ShakeAmount = 0.7f;

    // Each panel's resting place, taken when enabled.
    private Vector3[] _originalPos = Array.Empty<Vector3>();

    protected override void OnEnable()
    {
        _originalPos = new Vector3[Panels.Length];
        for (int i = 0; i < Panels.Length; i++)
        {
            if (Panels[i].Alive()) _originalPos[i] = Panels[i]!.LocalPosition;
        }
    }

    protected override void Update()
    {
        int count = Math.Min(Panels.Length, _originalPos.Length);
        for (int i = 0; i < count; i++)
        {
            var panel = Panels[i];
            if (!panel.Alive()) continue;
            if (IsShaking)
            {
                Vector3 r = EngineRandom.Cosmetic.InsideUnitSphere * ShakeAmount;
                panel.LocalPosition = _originalPos[i] + new Vector3(r.x, r.y, 0f);
            }
            else
            {
                panel.LocalPosition = _originalPos[i];
            }
        }
    }
}

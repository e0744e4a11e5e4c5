namespace Engine.UI;

/// <summary>
/// Settings for an object and everything below it: <see cref="Alpha"/> multiplies the drawn alpha down the
/// tree, <see cref="BlocksRaycasts"/> off makes the graphics below unhittable. A group with
/// <see cref="IgnoreParentGroups"/> starts afresh from its own values. Only active, enabled groups count.
/// </summary>
public sealed class CanvasGroup : UIBehaviour
{
    private float _alpha = 1f;

    public float Alpha
    {
        get => _alpha;
        set => _alpha = Mathf.Clamp01(value);
    }

    /// <summary>A flag for interactive widgets; it does not change ray casts.</summary>
    public bool Interactable { get; set; } = true;

    public bool BlocksRaycasts { get; set; } = true;

    public bool IgnoreParentGroups { get; set; }

    /// <summary>Whether the groups from <paramref name="transform"/> upwards allow interaction.</summary>
    public static bool AllowsInteraction(Transform transform)
    {
        for (var t = transform; t is not null; t = t.Parent)
        {
            foreach (var c in t.GameObject.ComponentList)
            {
                if (c is not CanvasGroup g || !g.IsActiveAndEnabled) continue;
                if (!g.Interactable) return false;
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }
}

using Engine;
using Engine.Rendering;
using Kovarin.Service;

/// <summary>
/// The burning car: shows a paint mask on both cars' body materials as their charred areas, and gives each
/// flame card its own material whose animation runs a few seconds apart from the others.
/// </summary>
public class FlameView : Behaviour
{
    public const string CharredMaskName = "_CharredMask";
    public const string AnimTimeName = "_AnimTime";

    public Material? BlueCarMaterial;

    public Material? OrangeCarMaterial;

    public List<Renderer> FlameCards = new();

    private readonly List<Material> _flameMaterials = new();

    public int targetId;

    /// <summary>Draws each card's phase; the cosmetic generator unless a test sets its own.</summary>
    internal RandomGenerator Random { get; set; } = EngineRandom.Cosmetic;

    internal IReadOnlyList<Material> FlameMaterials => _flameMaterials;

    protected override void Awake()
    {
        // The group-0 copies are what the cars' renderers draw with, so the mask set here reaches all of them.
        var materials = MaterialService.I;
        if (materials is not null)
        {
            BlueCarMaterial = materials.GetSharedInstancedMaterial(BlueCarMaterial, 0) ?? BlueCarMaterial;
            OrangeCarMaterial = materials.GetSharedInstancedMaterial(OrangeCarMaterial, 0) ?? OrangeCarMaterial;
        }
        for (int i = 0; i < FlameCards.Count; i++)
        {
            var card = FlameCards[i];
            if (card?.SharedMaterial is not { } own) continue;
            var material = new Material(own);
            card.SharedMaterial = material;
            material.SetFloat(AnimTimeName, i * 3 + Random.Range(-0.25f, 0.25f));
            _flameMaterials.Add(material);
        }
    }

    /// <summary>Shows <paramref name="mask"/> on both car materials: black is charred, white is clean.</summary>
    public void SetMask(Texture? mask)
    {
        BlueCarMaterial?.SetTexture(CharredMaskName, mask);
        OrangeCarMaterial?.SetTexture(CharredMaskName, mask);
    }
}

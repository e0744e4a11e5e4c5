using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// At start, points every renderer below its object (inactive ones included) at the shared copies of its
/// materials for the object's group: the group of a <see cref="MaterialGroupOwner"/> on the same object, else 0.
/// </summary>
public class MaterialLinker : Behaviour
{
    protected override void Start()
    {
        int group = GetComponent<MaterialGroupOwner>()?.GetMaterialGroupId() ?? 0;
        foreach (var renderer in GetComponentsInChildren<Renderer>(includeInactive: true)) LinkMaterials(renderer, group);
        foreach (var graphic in GetComponentsInChildren<Graphic>(includeInactive: true)) LinkMaterials(graphic, group);
    }

    /// <summary>Replaces the UI graphic's material by its shared copy for the group.</summary>
    public static void LinkMaterials(Graphic graphic, int groupId)
    {
        ArgumentNullException.ThrowIfNull(graphic);
        if (graphic.Material is not Material material) return;
        var service = MaterialService.I;
        if (service is null)
        {
            Debug.LogError("MaterialLinker: no MaterialService; " + graphic.Name + " keeps its material");
            return;
        }
        graphic.Material = service.GetSharedInstancedMaterial(material, groupId);
    }

    /// <summary>Replaces each entry of the renderer's shared material list by its shared copy for the group.</summary>
    public static void LinkMaterials(Renderer renderer, int groupId)
    {
        ArgumentNullException.ThrowIfNull(renderer);
        var service = MaterialService.I;
        if (service is null)
        {
            Debug.LogError("MaterialLinker: no MaterialService; " + renderer.Name + " keeps its materials");
            return;
        }
        Material?[] materials = renderer.SharedMaterials;
        for (int i = 0; i < materials.Length; i++) materials[i] = service.GetSharedInstancedMaterial(materials[i], groupId);
        renderer.SharedMaterials = materials;
    }
}

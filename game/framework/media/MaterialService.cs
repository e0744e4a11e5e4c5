using Engine.Rendering;

namespace Kovarin.Service;

/// <summary>
/// Hands out shared copies of materials: one copy per source material and group id, so the objects of a group
/// change their material's values together without touching the source or the other groups.
/// </summary>
public class MaterialService : Service<MaterialService>
{
    // Keyed by the material itself and the group: folding both into one int (group XOR material hash)
    // would let two unrelated pairs land on one copy and leak each other's values.
    private readonly Dictionary<(Material Material, int GroupId), Material> _materials = new();

    protected override void InitService()
    {
    }

    /// <summary>
    /// The group's copy of <paramref name="mat"/>, made on the first request and the same object afterwards;
    /// null for a missing material. A shared copy asked for again is a further source with copies of its own.
    /// </summary>
    public Material? GetSharedInstancedMaterial(Material? mat, int groupId)
    {
        if (mat is null || mat.IsDestroyed) return null;
        var key = (mat, groupId);
        if (!_materials.TryGetValue(key, out var copy) || copy.IsDestroyed)
        {
            copy = new Material(mat);
            _materials[key] = copy;
        }
        return copy;
    }
}

namespace Engine.Rendering;

/// <summary>Base of the components that draw with materials. The material list is shared: the materials are not copied.</summary>
public abstract class Renderer : Behaviour
{
    private Material?[] _sharedMaterials = [];

    /// <summary>A copy of the material list; assign a list to change it.</summary>
    public Material?[] SharedMaterials
    {
        get => (Material?[])_sharedMaterials.Clone();
        set => _sharedMaterials = value is null ? [] : (Material?[])value.Clone();
    }

    /// <summary>The first material of the list; setting it replaces the first entry (or makes a one-entry list).</summary>
    public Material? SharedMaterial
    {
        get => _sharedMaterials.Length > 0 ? _sharedMaterials[0] : null;
        set
        {
            if (_sharedMaterials.Length == 0) _sharedMaterials = [value];
            else _sharedMaterials[0] = value;
        }
    }
}

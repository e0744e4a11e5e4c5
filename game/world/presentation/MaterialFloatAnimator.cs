using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;

namespace Kovarin;

/// <summary>Writes <see cref="Value"/> into a float of the group-0 shared copy of its material whenever it changes.</summary>
public class MaterialFloatAnimator : Behaviour
{
    public string PropertyName = "";
    public Material? Material;
    public float Value;

    private float _prevValue;
    private Graphic? _graphic;

    protected override void Start()
    {
        Material = MaterialService.I?.GetSharedInstancedMaterial(Material, 0) ?? Material;
        _graphic = GetComponent<Graphic>();
        Material?.SetFloat(PropertyName, Value);
    }

    protected override void LateUpdate()
    {
        if (Value == _prevValue) return;
        Material?.SetFloat(PropertyName, Value);
        _prevValue = Value;
        _graphic?.SetMaterialDirty();
    }
}

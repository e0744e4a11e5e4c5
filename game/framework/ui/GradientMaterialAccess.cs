using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>The gradient's material copies, on the engine's materials. A graphic without a material keeps none.</summary>
internal sealed class GradientMaterialAccess : IGradientMaterialAccess
{
    public object? Copy(object? source) => source is Material material ? new Material(material) : null;

    public void SetColor(object material, string property, Color value)
    {
        if (material is Material m) m.SetColor(property, value);
    }
}

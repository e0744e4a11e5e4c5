using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Draws with its own material in place of the graphic's.</summary>
public sealed class SwapMaterial : UIBehaviour, IMaterialModifier
{
    public object Replacement { get; } = new();

    public object? Seen { get; private set; }

    public object? GetModifiedMaterial(object? baseMaterial)
    {
        Seen = baseMaterial;
        return Replacement;
    }
}

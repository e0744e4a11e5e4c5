namespace Engine.UI;

/// <summary>A component that replaces the material the graphic on its object draws with.</summary>
public interface IMaterialModifier
{
    object? GetModifiedMaterial(object? baseMaterial);
}

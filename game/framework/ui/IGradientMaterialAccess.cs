using Engine;

namespace Kovarin;

/// <summary>What <see cref="UIGradient"/> needs of the renderer's materials, which the UI only holds as opaque objects.</summary>
public interface IGradientMaterialAccess
{
    /// <summary>A new material copied from <paramref name="source"/> (the renderer's default when none).</summary>
    object? Copy(object? source);

    void SetColor(object material, string property, Color value);
}

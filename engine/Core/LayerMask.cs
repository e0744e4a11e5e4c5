namespace Engine;

/// <summary>
/// The table of layer names. The engine's own layers are always there; a game names the others it uses
/// with <see cref="Register"/>.
/// </summary>
public static class LayerMask
{
    public const int LayerCount = 32;

    private static readonly string?[] Names = CreateDefaults();

    /// <summary>The layer called <paramref name="layerName"/>, or -1 when no layer has that name.</summary>
    public static int NameToLayer(string layerName)
    {
        ArgumentNullException.ThrowIfNull(layerName);
        lock (Names)
        {
            return Array.IndexOf(Names, layerName);
        }
    }

    /// <summary>The name of <paramref name="layer"/>; empty when it has none.</summary>
    public static string LayerToName(int layer)
    {
        if (layer < 0 || layer >= LayerCount) return string.Empty;
        lock (Names)
        {
            return Names[layer] ?? string.Empty;
        }
    }

    /// <summary>Names a layer that has no name yet, or renames one of the game's own layers.</summary>
    public static void Register(int layer, string layerName)
    {
        ArgumentException.ThrowIfNullOrEmpty(layerName);
        if (layer < 0 || layer >= LayerCount) throw new ArgumentOutOfRangeException(nameof(layer), "Layers are 0 to 31.");
        if (IsBuiltIn(layer)) throw new ArgumentException($"Layer {layer} is one of the engine's own layers.", nameof(layer));
        lock (Names)
        {
            int existing = Array.IndexOf(Names, layerName);
            if (existing >= 0 && existing != layer) throw new ArgumentException($"The name \"{layerName}\" is already layer {existing}.", nameof(layerName));
            Names[layer] = layerName;
        }
    }

    private static bool IsBuiltIn(int layer) => layer is 0 or 1 or 2 or 4 or 5;

    private static string?[] CreateDefaults()
    {
        var names = new string?[LayerCount];
        names[0] = "Default";
        names[1] = "TransparentFX";
        names[2] = "Ignore Raycast";
        names[4] = "Water";
        names[5] = "UI";
        return names;
    }
}

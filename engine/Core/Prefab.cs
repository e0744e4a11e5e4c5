namespace Engine;

/// <summary>
/// An object template: a builder that makes the object tree. Instantiating runs the builder and then the
/// creation callbacks of every new component in creation order, as a scene load does.
/// </summary>
public sealed class Prefab(string name, Func<Transform?, GameObject> build)
{
    public string Name { get; } = name;

    public GameObject Instantiate(Transform? parent = null)
    {
        GameObject? made = null;
        EngineRuntime.RunBatch(() => made = build(parent));
        return made ?? throw new InvalidOperationException($"Template '{Name}' made no object.");
    }
}

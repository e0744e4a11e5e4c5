using Engine;

/// <summary>An object template named on an animator state.</summary>
public sealed record PrefabReference(Prefab? Prefab);

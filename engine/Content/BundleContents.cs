namespace Engine;

/// <summary>A bundle's manifest and payload after every check has passed.</summary>
internal sealed record BundleContents(string Name, uint Version, string ContentHash, IReadOnlyList<BundleAsset> Assets);

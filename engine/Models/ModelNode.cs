namespace Engine.Models;

/// <summary>One node of a loaded model: a pose relative to its parent, and optionally a mesh with a material per sub-mesh.</summary>
public sealed class ModelNode
{
    public string Name { get; init; } = "";

    public Vector3 LocalPosition { get; init; }

    public Quaternion LocalRotation { get; init; } = Quaternion.Identity;

    public Vector3 LocalScale { get; init; } = Vector3.One;

    public Rendering.Mesh? Mesh { get; init; }

    /// <summary>The material of each sub-mesh of <see cref="Mesh"/>.</summary>
    public IReadOnlyList<Rendering.Material> Materials { get; init; } = [];

    public IReadOnlyList<ModelNode> Children { get; init; } = [];
}

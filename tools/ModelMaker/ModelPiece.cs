using System.Numerics;

namespace ModelMaker;

/// <summary>A node of a model being made: a pose, parts (one sub-mesh each) and children.</summary>
internal sealed class ModelPiece
{
    public ModelPiece(string name) => Name = name;

    public string Name { get; }

    public Vector3 Position { get; set; }

    /// <summary>Turn about the up axis in degrees (clockwise seen from above, the game's convention).</summary>
    public float Yaw { get; set; }

    public List<Part> Parts { get; } = new();

    public List<ModelPiece> Children { get; } = new();

    public Part Part(string material)
    {
        var existing = Parts.Find(p => p.Material == material);
        if (existing is not null) return existing;
        var part = new Part(material);
        Parts.Add(part);
        return part;
    }

    public ModelPiece Child(string name, Vector3 position, float yaw = 0f)
    {
        var child = new ModelPiece(name) { Position = position, Yaw = yaw };
        Children.Add(child);
        return child;
    }
}

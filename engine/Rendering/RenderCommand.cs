namespace Engine.Rendering;

/// <summary>One recorded command of a <see cref="CommandBuffer"/>; <see cref="Pass"/> −1 is every pass in order.</summary>
public readonly record struct RenderCommand(
    RenderCommandKind Kind, RenderTexture? Target, Mesh? Mesh, Matrix4x4 Matrix, Material? Material, int SubMesh, int Pass);

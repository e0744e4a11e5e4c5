namespace Engine.Rendering;

/// <summary>
/// A list of target changes and mesh draws, recorded now and carried out later, in order, by
/// <see cref="Graphics.ExecuteCommandBuffer"/>. The meshes and materials are held, not copied: what they hold
/// when the buffer runs is what is drawn.
/// </summary>
public sealed class CommandBuffer
{
    private readonly List<RenderCommand> _commands = new();

    public string Name { get; set; } = "CommandBuffer";

    public IReadOnlyList<RenderCommand> Commands => _commands;

    public void Clear() => _commands.Clear();

    public void SetRenderTarget(RenderTexture? target) =>
        _commands.Add(new RenderCommand(RenderCommandKind.SetRenderTarget, target, null, Matrix4x4.Identity, null, 0, 0));

    /// <summary>Draws <paramref name="subMesh"/> of <paramref name="mesh"/> at <paramref name="matrix"/> through <paramref name="shaderPass"/> (−1: every pass).</summary>
    public void DrawMesh(Mesh mesh, Matrix4x4 matrix, Material material, int subMesh = 0, int shaderPass = -1)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if (subMesh < 0) throw new ArgumentOutOfRangeException(nameof(subMesh));
        if (shaderPass < -1) throw new ArgumentOutOfRangeException(nameof(shaderPass));
        _commands.Add(new RenderCommand(RenderCommandKind.DrawMesh, null, mesh, matrix, material, subMesh, shaderPass));
    }
}

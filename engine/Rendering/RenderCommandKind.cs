namespace Engine.Rendering;

/// <summary>What one command of a <see cref="CommandBuffer"/> does.</summary>
public enum RenderCommandKind
{
    /// <summary>Makes <see cref="RenderCommand.Target"/> the active target (null: the screen).</summary>
    SetRenderTarget,

    /// <summary>Draws a sub-mesh at a matrix through one pass, or through every pass.</summary>
    DrawMesh,
}

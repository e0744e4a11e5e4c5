namespace Engine.Rendering;

/// <summary>
/// What the rendering types ask of the GPU. The windowed host installs the Raylib backend once its window is open;
/// otherwise the null backend keeps everything on the CPU. Targets use the GL convention: row 0 is the bottom.
/// </summary>
internal interface IRenderBackend
{
    bool HasGpu { get; }

    /// <summary>Makes the GPU storage of a render texture; false when it could not be made.</summary>
    bool CreateRenderTarget(RenderTexture target);

    void ReleaseRenderTarget(RenderTexture target);

    void ApplySampling(Texture texture);

    void ReleaseShader(Shader shader);

    /// <summary>Directs drawing to <paramref name="target"/>, or to the screen when null.</summary>
    void SetTarget(RenderTexture? target);

    void Clear(bool clearDepth, bool clearColor, Color color);

    /// <summary>Draws <paramref name="source"/> over the whole active target through the material's shader.</summary>
    void Blit(Texture source, Material material);

    /// <summary>Draws one sub-mesh through one pass of the material onto the active target.</summary>
    void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection);

    /// <summary>Draws quads or triangles (<see cref="GL.Quads"/>, <see cref="GL.Triangles"/>) through one pass.</summary>
    void DrawImmediate(int mode, ReadOnlySpan<GLVertex> vertices, Material material, int pass, in Matrix4x4 modelView, in Matrix4x4 projection);

    /// <summary>Frees the GPU copy of a mesh.</summary>
    void ReleaseMesh(Mesh mesh);

    /// <summary>The pixels of a rectangle of the active target, rows from the bottom; null without a GPU.</summary>
    Color[]? ReadPixels(int x, int y, int width, int height);

    /// <summary>Frees every GPU object (before the window closes).</summary>
    void Shutdown();
}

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

    /// <summary>The pixels of a rectangle of the active target, rows from the bottom; null without a GPU.</summary>
    Color[]? ReadPixels(int x, int y, int width, int height);

    /// <summary>Frees every GPU object (before the window closes).</summary>
    void Shutdown();
}

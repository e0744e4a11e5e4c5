namespace Engine.Rendering;

/// <summary>No GPU: render textures create at once, draws and clears do nothing, nothing can be read back.</summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    public static readonly NullRenderBackend Instance = new();

    public bool HasGpu => false;

    public bool CreateRenderTarget(RenderTexture target) => true;

    public void ReleaseRenderTarget(RenderTexture target)
    {
    }

    public void ApplySampling(Texture texture)
    {
    }

    public void ReleaseShader(Shader shader)
    {
    }

    public void SetTarget(RenderTexture? target)
    {
    }

    public void Clear(bool clearDepth, bool clearColor, Color color)
    {
    }

    public void Blit(Texture source, Material material)
    {
    }

    public Color[]? ReadPixels(int x, int y, int width, int height) => null;

    public void Shutdown()
    {
    }
}

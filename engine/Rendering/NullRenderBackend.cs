/*
 * Keeps only the current target and, when one is set, a recording. SetTarget stores the target,
 * and later clears, blits and draws are stamped with it, so each recorded call tells where it
 * would have landed. Draw calls copy the material's keywords and values at that moment, so
 * changing the material afterwards leaves earlier records as they were.
 */
namespace Engine.Rendering;

/// <summary>
/// No GPU: render textures create at once, draws and clears change nothing, nothing can be read back. While a
/// recording is set, every target change, clear and draw is written into it, so render logic is tested headless.
/// </summary>
internal sealed class NullRenderBackend : IRenderBackend
{
    /// <summary>
    /// One shared instance, so its target and recording are shared by everything that uses it.
    /// </summary>
    public static readonly NullRenderBackend Instance = new();

    private RenderTexture? _target;

    public RenderRecording? Recording { get; set; }

    public bool HasGpu => false;

    /// <summary>
    /// Reports success with no storage behind it, so callers go on as if the target existed.
    /// </summary>
    public bool CreateRenderTarget(RenderTexture target) => true;

    public void ReleaseRenderTarget(RenderTexture target)
    {
        // Forgets a released target, so later calls are not stamped with it.
        if (ReferenceEquals(_target, target)) _target = null;
    }

    public void ApplySampling(Texture texture)
    {
    }

    public void ReleaseShader(Shader shader)
    {
    }

    public void ReleaseMesh(Mesh mesh)
    {
    }

    public void SetTarget(RenderTexture? target)
    {
        _target = target;
        Recording?.Add(new RenderCall { Kind = RenderCallKind.SetTarget, Target = target });
    }

    public void Clear(bool clearDepth, bool clearColor, Color color)
    {
        // A clear of nothing leaves no record, just as the raylib backend skips it.
        if (!clearDepth && !clearColor) return;
        Recording?.Add(new RenderCall { Kind = RenderCallKind.Clear, Target = _target, ClearDepth = clearDepth, ClearColor = clearColor, Color = color });
    }

    public void Blit(Texture source, Material material)
    {
        // With no recording the argument is not evaluated, so none of these copies is made.
        Recording?.Add(new RenderCall { Kind = RenderCallKind.Blit, Target = _target, Material = material, Source = source, Keywords = [.. material.ShaderKeywords], Floats = new Dictionary<string, float>(material.Floats), Vectors = new Dictionary<string, Vector4>(material.Vectors), Textures = new Dictionary<string, Texture?>(material.Textures) });
    }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection)
    {
        Recording?.Add(new RenderCall
        {
            Kind = RenderCallKind.DrawMesh, Target = _target, Material = material, Pass = pass, Source = material.MainTexture,
            Keywords = [.. material.ShaderKeywords], Floats = new Dictionary<string, float>(material.Floats), Vectors = new Dictionary<string, Vector4>(material.Vectors),
            Textures = new Dictionary<string, Texture?>(material.Textures), Mesh = mesh, SubMesh = subMesh, Model = model, Projection = projection,
        });
    }

    public void DrawImmediate(int mode, ReadOnlySpan<GLVertex> vertices, Material material, int pass, in Matrix4x4 modelView, in Matrix4x4 projection)
    {
        if (Recording is null) return;
        // Model holds the combined model-view matrix here, while DrawMesh records the model matrix
        // alone. The vertices are copied because a span cannot be kept after the call.
        Recording.Add(new RenderCall
        {
            Kind = RenderCallKind.DrawImmediate, Target = _target, Material = material, Pass = pass, Source = material.MainTexture,
            Keywords = [.. material.ShaderKeywords], Floats = new Dictionary<string, float>(material.Floats), Vectors = new Dictionary<string, Vector4>(material.Vectors),
            Textures = new Dictionary<string, Texture?>(material.Textures), Model = modelView, Projection = projection, Vertices = vertices.ToArray(),
        });
    }

    public Color[]? ReadPixels(int x, int y, int width, int height) => null;

    public void Shutdown()
    {
        _target = null;
    }
}

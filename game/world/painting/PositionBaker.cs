using Engine;
using Engine.Rendering;
using Kovarin.Service.MainCameraService;

namespace Kovarin.MeshPainting;

/// <summary>
/// The tool that bakes a paintable group's position map: every texel that the meshes' texture layout covers gets
/// the local surface point it belongs to (encoded across the meshes' combined bounds as the brush decodes it),
/// then covered texels grow into their empty neighbours for <see cref="Dilation"/> steps, so that filtering
/// and the coarser mask never fall off an edge. <see cref="DilatedPosition"/> is the map. It needs the GPU.
/// </summary>
public sealed class PositionBaker
{
    public const string LocalPositionBakeShaderName = "Kovarin/LocalPositionBake";
    public const string PositionDilationShaderName = "Kovarin/PositionDilation";
    public const string MissingShadersError = "Cannot bake texture. Required shaders can't be found";
    public const string BakeCameraName = "Bake Camera";
    public const int BakeLayer = 31;

    public RenderTexture BakedPosition;

    public RenderTexture DilatedPosition;

    public List<Renderer> Renderers = new();

    public int OutputSize;

    /// <summary>Texels the covered area grows by.</summary>
    public float Dilation;

    private readonly Material? _localPositionMat;
    private readonly Material? _positionDilationMat;
    private Camera? _camera;

    /// <param name="outputSize">Side of the square maps in texels.</param>
    public PositionBaker(int outputSize = 1024)
    {
        if (outputSize <= 0) throw new ArgumentOutOfRangeException(nameof(outputSize), "The map needs at least one texel.");
        OutputSize = outputSize;
        BakedPosition = RenderTexture.GetTemporary(OutputSize, OutputSize, 0, RenderTextureFormat.Default);
        BakedPosition.WrapMode = TextureWrapMode.Repeat;
        BakedPosition.FilterMode = FilterMode.Point;
        DilatedPosition = RenderTexture.GetTemporary(OutputSize, OutputSize, 0, RenderTextureFormat.Default);
        var cameraObject = new GameObject(BakeCameraName);
        cameraObject.Transform.Position = new Vector3(0f, 0f, -10f);
        _camera = cameraObject.AddComponent<Camera>(c =>
        {
            c.ClearFlags = CameraClearFlags.SolidColor;
            c.BackgroundColor = new Color(0f, 0f, 0f, 0f);
            c.Orthographic = true;
            c.OrthographicSize = 1000f;
            c.CullingMask = 1 << BakeLayer;
        });
        _camera.Enabled = false;
        Shader? bake = Shader.Find(LocalPositionBakeShaderName), dilation = Shader.Find(PositionDilationShaderName);
        if (bake is null || dilation is null)
        {
            Debug.LogError(MissingShadersError);
            return;
        }
        _localPositionMat = new Material(bake);
        _positionDilationMat = new Material(dilation);
    }

    /// <summary>Bakes the meshes (in their own local space) into <see cref="BakedPosition"/>, then dilates it into <see cref="DilatedPosition"/>.</summary>
    public void BakePositions(IReadOnlyList<Mesh> meshes)
    {
        ArgumentNullException.ThrowIfNull(meshes);
        if (_localPositionMat is null || _positionDilationMat is null || _camera is null) return;
        RenderTexture? previous = RenderTexture.Active;
        _camera.Enabled = true;
        _camera.TargetTexture = BakedPosition;
        Bounds bounds = PaintableGroup.GetCombinedMeshBounds(meshes);
        _localPositionMat.SetVector("_LocalCenter", new Vector4(bounds.Center.x, bounds.Center.y, bounds.Center.z, 0f));
        _localPositionMat.SetVector("_LocalBounds", new Vector4(bounds.Extents.x, bounds.Extents.y, bounds.Extents.z, 0f));
        _localPositionMat.SetFloat("_BakeOrPreview", 0f);
        // The camera clears the target to transparent black (no surface); the meshes are drawn into it after.
        _camera.Render();
        RenderTexture.Active = BakedPosition;
        foreach (var mesh in meshes)
        {
            for (int sub = 0; sub < mesh.SubMeshCount; sub++) Graphics.DrawMeshNow(mesh, Matrix4x4.Identity, _localPositionMat, 0, sub);
        }
        _positionDilationMat.SetFloat("_MaxSteps", Dilation);
        _positionDilationMat.SetTexture("_MainTexture", BakedPosition);
        Blitter.SafeBlit(DilatedPosition, _positionDilationMat, clear: true);
        RenderTexture.Active = previous;
        _camera.Enabled = false;
    }

    /// <summary>The same bake, for looking at while the layout is worked on.</summary>
    public void UpdatePreview(IReadOnlyList<Mesh> meshes) => BakePositions(meshes);

    /// <summary>Destroys the bake camera; the two maps stay with the caller.</summary>
    public void Release()
    {
        if (_camera is null) return;
        EngineObject.DestroyImmediate(_camera.GameObject);
        _camera = null;
    }
}

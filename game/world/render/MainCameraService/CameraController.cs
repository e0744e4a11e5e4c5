using Engine;
using Engine.Rendering;

namespace Kovarin.Service.MainCameraService;

/// <summary>
/// On a camera: raises a hook before the camera picks what it draws, before it renders and after, each with the
/// rectangle (<see cref="Corner"/>, <see cref="Size"/>) it covers; switches layers of its culling mask by name
/// and renders on demand into a texture.
/// </summary>
public class CameraController : Behaviour, IPreCullHook, IRenderHooks
{
    public Camera? Camera { get; private set; }

    public Vector2 Corner { get; set; }

    public Vector2 Size { get; set; }

    public event Action<Vector2, Vector2, bool>? PostRenderHook;
    public event Action<Vector2, Vector2, bool>? PreRenderHook;
    public event Action<Vector2, Vector2, bool>? PreCullHook;

    protected override void Awake() => Camera = GetComponent<Camera>();

    public void Resize(Vector2 corner, Vector2 size)
    {
        Corner = corner;
        Size = size;
    }

    public void AddLayer(string layerName) => Camera?.AddLayer(layerName);

    public void RemoveLayer(string layerName) => Camera?.RemoveLayer(layerName);

    /// <summary>Renders into <paramref name="renderTexture"/> from now on, leaving depth and normals for shaders.</summary>
    public void SetRenderTexture(RenderTexture? renderTexture)
    {
        if (Camera is not { } camera) return;
        camera.TargetTexture = renderTexture;
        camera.DepthTextureMode = DepthTextureMode.DepthNormals;
    }

    public void Render() => Camera?.Render();

    void IPreCullHook.OnPreCull() => PreCullHook?.Invoke(Corner, Size, false);

    void IRenderHooks.OnPreRender() => PreRenderHook?.Invoke(Corner, Size, false);

    void IRenderHooks.OnPostRender() => PostRenderHook?.Invoke(Corner, Size, false);
}

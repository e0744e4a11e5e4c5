using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// On a camera: raises <see cref="Evt_PostRender"/> and the render hooks with the rectangle (<see cref="Corner"/>,
/// <see cref="Size"/>) it covers; switches layers of its camera's culling mask by name and renders on demand into
/// a texture, looking its camera up again for each of these; and blits a rectangle of a texture over a whole
/// target, upright or flipped.
/// </summary>
public class CameraController : Behaviour, IPreCullHook, IRenderHooks
{
    public Camera? Cam;

    public Vector2 Corner;

    public Vector2 Size;

    public event Action<Vector2, Vector2, bool>? PostRenderHook;
    public event Action<Vector2, Vector2, bool>? PreRenderHook;
    public event Action<Vector2, Vector2, bool>? PreCullHook;

    public event Action Evt_PostRender = () => { };

    protected override void Awake() => Cam = GetComponent<Camera>();

    public void AddLayer(string layerName) => GetComponent<Camera>()?.AddLayer(layerName);

    public void RemoveLayer(string layerName) => GetComponent<Camera>()?.RemoveLayer(layerName);

    /// <summary>Renders into <paramref name="renderTexture"/> from now on, leaving depth and normals for shaders.</summary>
    public void SetRenderTexture(RenderTexture? renderTexture)
    {
        if (GetComponent<Camera>() is not { } camera) return;
        camera.TargetTexture = renderTexture;
        camera.DepthTextureMode = DepthTextureMode.DepthNormals;
    }

    public void Render() => GetComponent<Camera>()?.Render();

    /// <summary>
    /// Draws the rectangle (<paramref name="corner"/>, <paramref name="size"/>) of <paramref name="src"/> over the
    /// whole active target through every pass of <paramref name="mat"/>; with <paramref name="flip"/> its rows are
    /// mirrored, so its lower edge lands at the top.
    /// </summary>
    public static void SafeBlit(RenderTexture src, Material mat, Vector2 corner, Vector2 size, bool flip)
    {
        ArgumentNullException.ThrowIfNull(mat);
        mat.MainTexture = src;
        float bottom = flip ? corner.y + size.y : corner.y;
        float top = flip ? corner.y : corner.y + size.y;
        GL.PushMatrix();
        GL.LoadOrtho();
        for (int pass = 0; pass < mat.PassCount; pass++)
        {
            mat.SetPass(pass);
            GL.Begin(GL.Quads);
            GL.TexCoord2(corner.x, bottom);
            GL.Vertex3(0f, 0f, 0f);
            GL.TexCoord2(corner.x, top);
            GL.Vertex3(0f, 1f, 0f);
            GL.TexCoord2(corner.x + size.x, top);
            GL.Vertex3(1f, 1f, 0f);
            GL.TexCoord2(corner.x + size.x, bottom);
            GL.Vertex3(1f, 0f, 0f);
            GL.End();
        }
        GL.PopMatrix();
    }

    void IPreCullHook.OnPreCull() => PreCullHook?.Invoke(Corner, Size, false);

    void IRenderHooks.OnPreRender() => PreRenderHook?.Invoke(Corner, Size, false);

    void IRenderHooks.OnPostRender()
    {
        Evt_PostRender();
        PostRenderHook?.Invoke(Corner, Size, false);
    }
}

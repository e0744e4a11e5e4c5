/*
 * Once its camera has rendered, OnPostRender draws ARCamera again into a half-size texture, then
 * blurs by passing the picture between the two textures made in Start, swapping them after each
 * pass.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.Service.MainCameraService;

namespace Kovarin.Utils;

/// <summary>Shows a blurred copy of a camera's view in a raw image: the view at half the screen size, blurred in ping-pong passes.</summary>
public class BlurRenderer : Behaviour, IRenderHooks
{
    public int BlurAmount = 2;
    public Material? BlurMat;
    public Camera? ARCamera;
    public RawImage? BlurImage;

    private RenderTexture? _blurTarget;

    public RenderTexture? BlurSource { get; set; }

    protected override void Start()
    {
        BlurMat = MaterialService.I?.GetSharedInstancedMaterial(BlurMat, 0) ?? BlurMat;
        BlurSource = new RenderTexture(Screen.Width / 2, Screen.Height / 2, 24) { Name = "BlurSource" };
        _blurTarget = new RenderTexture(Screen.Width / 2, Screen.Height / 2, 24) { Name = "_blurTarget" };
    }

    public void OnPreRender()
    {
    }

    public void OnPostRender()
    {
        if (ARCamera is null || BlurSource is null || _blurTarget is null || BlurMat is null) return;
        RenderTexture? kept = ARCamera.TargetTexture;
        ARCamera.TargetTexture = BlurSource;
        ARCamera.Render();
        // Puts back the camera's own target, or its later renders would still land in the blur
        // texture.
        ARCamera.TargetTexture = kept;
        // The default BlurAmount of 2 gives four passes, sampling 0.5, 1.5, 2.5 and 3.5 texels
        // out. The even count returns both textures to their starting roles; at 0 the image shows
        // the unblurred view.
        for (int i = 0; i < 2 * BlurAmount; i++)
        {
            float tx = 1f / BlurSource.Width, ty = 1f / BlurSource.Height;
            BlurMat.SetTexture("_BlurSource", BlurSource);
            BlurMat.SetVector("_BlurParams", new Vector4(tx, ty, -tx, -ty) * (i + 0.5f));
            Blitter.SafeBlit(_blurTarget, BlurMat, true);
            (BlurSource, _blurTarget) = (_blurTarget, BlurSource);
        }
        if (BlurImage is not null) BlurImage.Texture = BlurSource;
    }
}

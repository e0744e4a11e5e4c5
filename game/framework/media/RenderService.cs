using Engine;
using Engine.Rendering;

namespace Kovarin.Service;

/// <summary>
/// Makes the two screen-sized render targets (the HDR target of the AR camera pipeline and the minigames'
/// target), fixes the capped render resolution of the bloom passes, and pushes exposure and emission into the
/// shaders every frame. The targets keep the screen size of the moment the service initialises.
/// </summary>
public class RenderService : Service<RenderService>
{
    /// <summary>The AR camera's shader global for the brightness of its video background.</summary>
    public const string VideoBackgroundBrightnessName = "_VideoBackgroundBrightness";

    public const int CappedHeight = 768;
    public const int FullHeightLimit = 1080;

    public float Exposure { get; set; }

    public float Emission { get; set; }

    public float BrightMin { get; set; }

    public float BrightMax { get; set; }

    /// <summary>Replaced at start by their shared group-0 copies, which receive "_EmissionColor" every frame.</summary>
    public Material?[] EmissiveMaterials { get; set; } = [];

    public RenderTexture? HdRrenderTarget { get; private set; }

    public RenderTexture? MinigameRenderTarget { get; private set; }

    public int MaxResolutionX { get; private set; }

    public int MaxResolutionY { get; private set; }

    protected override void InitService()
    {
        MaxResolutionY = Screen.Height <= FullHeightLimit ? Screen.Height : CappedHeight;
        MaxResolutionX = (int)MathF.Floor((float)Screen.Width / (float)Screen.Height * (float)MaxResolutionY);
        HdRrenderTarget = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.DefaultHDR) { Name = "HdRrenderTarget" };
        HdRrenderTarget.Create();
        MinigameRenderTarget = new RenderTexture(Screen.Width, Screen.Height, 24, RenderTextureFormat.Default) { Name = "MinigameRenderTarget" };
        MinigameRenderTarget.Create();
        Shader.SetGlobalFloat(VideoBackgroundBrightnessName, 1f);
    }

    protected override void Start()
    {
        var materials = MaterialService.I;
        if (materials is null)
        {
            Debug.LogError("RenderService: no MaterialService; the emissive materials stay unshared");
            return;
        }
        var shared = EmissiveMaterials;
        for (int i = 0; i < shared.Length; i++) shared[i] = materials.GetSharedInstancedMaterial(shared[i], 0);
    }

    protected override void Update()
    {
        Shader.SetGlobalFloat("_Exposure", Exposure);
        Shader.SetGlobalFloat("_BrightMin", BrightMin);
        Shader.SetGlobalFloat("_BrightMax", BrightMax);
        var emission = new Color(Emission, Emission, Emission, Emission);
        foreach (var material in EmissiveMaterials)
        {
            if (material.Alive()) material.SetColor("_EmissionColor", emission);
        }
    }

    protected override void OnDestroy()
    {
        HdRrenderTarget?.Release();
        MinigameRenderTarget?.Release();
    }
}

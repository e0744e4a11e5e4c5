/*
 * Turns the HDR target into the final picture each time this camera has rendered. Start makes the
 * buffers and private material copies; OnPostRender then runs BloomPass over the whole target.
 * With bloom on, the picture goes through the threshold buffer into the first bloom buffer, and
 * the two bloom buffers swap roles after each blur, so the first holds the latest result. The
 * tonemapped draw comes next whether bloom is on or off, and the composite must follow it because
 * it adds to that picture.
 */
using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The post camera: follows the AR camera and, after it has rendered, extracts the bright parts of the HDR
/// target, blurs them at a quarter of the capped render resolution, draws the HDR target tonemapped onto its own
/// target and adds the blurred bright parts on top.
/// </summary>
public class BloomRenderer : Behaviour, IRenderHooks
{
    public const string TonemappingOn = "TONEMAPPING_ON";
    public const string TonemappingOff = "TONEMAPPING_OFF";

    private static readonly Color Transparent = new(0f, 0f, 0f, 0f);
    private static readonly Vector2 Origin = new(0f, 0f);
    private static readonly Vector2 Full = new(1f, 1f);

    public float BloomThreshold;
    public float BloomSpread;
    public float BloomPasses;
    public float BloomIntensity = 1f;
    public Material? BloomThresholdMaterial;
    public Material? BloomCompositeMaterial;
    public Material? BloomMaterial;
    public Material? CopyMaterial;
    /// <summary>
    /// Starts as an empty action so BloomPass can call it without a null check; it is called with
    /// bloom off as well.
    /// </summary>
    public Action OnBloomFinished = static () => { };
    public bool BloomEnabled;

    internal RenderTexture? _thresholdBuffer;
    internal RenderTexture? _bloomBuffer1;
    internal RenderTexture? _bloomBuffer2;
    internal Material? _copyTonemappedMaterial;
    private Camera? _camera;

    protected override void Start()
    {
        var service = RenderService.I;
        int x = service?.MaxResolutionX ?? Screen.Width, y = service?.MaxResolutionY ?? Screen.Height;
        _thresholdBuffer = new RenderTexture(x, y, 24) { Name = "_thresholdBuffer" };
        // Whole-number division: 1920 by 1080 gives 480 by 270. Both bloom buffers need the same
        // size because they trade places.
        _bloomBuffer1 = new RenderTexture(x / 4, y / 4, 24) { Name = "_bloomBuffer1" };
        _bloomBuffer2 = new RenderTexture(x / 4, y / 4, 24) { Name = "_bloomBuffer2" };
        // Working on copies keeps the keyword and float changes below out of the materials that
        // were assigned.
        BloomThresholdMaterial = Copy(BloomThresholdMaterial);
        BloomCompositeMaterial = Copy(BloomCompositeMaterial);
        BloomMaterial = Copy(BloomMaterial);
        CopyMaterial = Copy(CopyMaterial);
        if (CopyMaterial is not null)
        {
            CopyMaterial.EnableKeyword(TonemappingOff);
            CopyMaterial.DisableKeyword(TonemappingOn);
            // A second copy with the opposite keywords lets the final draw tonemap while
            // CopyMaterial stays plain.
            _copyTonemappedMaterial = new Material(CopyMaterial);
            _copyTonemappedMaterial.EnableKeyword(TonemappingOn);
            _copyTonemappedMaterial.DisableKeyword(TonemappingOff);
        }
        _camera = GetComponent<Camera>();
    }

    protected override void LateUpdate() => CameraFollower.Follow(GetComponent<Camera>(), position: true);

    public void OnPreRender()
    {
    }

    public void OnPostRender() => BloomPass(Origin, Full);

    /// <summary>One bloom pass and composite over the rectangle (corner, corner + size) of the target, in 0..1.</summary>
    public void BloomPass(Vector2 corner, Vector2 size)
    {
        RenderTexture? hdr = RenderService.I?.HdRrenderTarget;
        RenderTexture? previous = RenderTexture.Active;
        RenderTexture.Active = _thresholdBuffer;
        if (BloomEnabled && hdr is not null)
        {
            GL.Clear(clearDepth: false, clearColor: true, Transparent);
            BloomThresholdMaterial!.SetFloat("_Threshold", BloomThreshold);
            SafeBlit(hdr, BloomThresholdMaterial, corner, size);
            // The copy into the bloom buffer stays untonemapped, so the blur works on the
            // thresholded HDR values.
            CopyMaterial!.EnableKeyword(TonemappingOff);
            CopyMaterial.DisableKeyword(TonemappingOn);
            RenderTexture.Active = _bloomBuffer1;
            GL.Clear(clearDepth: false, clearColor: true, Transparent);
            SafeBlit(_thresholdBuffer!, CopyMaterial, corner, size);
            BloomMaterial!.SetFloat("_Spread", BloomSpread);
            // The count is a float and rounds up: 2.5 blurs at n = 1, 2 and 3. At 0 or less
            // nothing is blurred and the composite uses the plain quarter-size copy.
            for (int n = 1; BloomPasses > n - 1; n++)
            {
                RenderTexture.Active = _bloomBuffer2;
                GL.Clear(clearDepth: false, clearColor: true, Transparent);
                SafeBlit(_bloomBuffer1!, BloomMaterial, corner, size);
                (_bloomBuffer1, _bloomBuffer2) = (_bloomBuffer2, _bloomBuffer1);
                if (!(BloomPasses > n)) break;
            }
        }
        RenderTexture.Active = _camera?.TargetTexture;
        if (hdr is not null && _copyTonemappedMaterial is not null) SafeBlit(hdr, _copyTonemappedMaterial, corner, size);
        if (BloomEnabled && BloomCompositeMaterial is not null)
        {
            BloomCompositeMaterial.SetFloat("_Intensity", BloomIntensity);
            SafeBlit(_bloomBuffer1!, BloomCompositeMaterial, corner, size);
        }
        // Puts back the target that was active on entry before the callback runs.
        RenderTexture.Active = previous;
        OnBloomFinished();
    }

    /// <summary>"_MainTex" := <paramref name="src"/>; per pass one quad over (corner, size) whose texture coordinates equal its positions.</summary>
    public static void SafeBlit(RenderTexture src, Material mat, Vector2 corner, Vector2 size)
    {
        // The source stays set as the material's main texture after the call.
        mat.MainTexture = src;
        GL.PushMatrix();
        GL.LoadOrtho();
        for (int pass = 0; pass < mat.PassCount; pass++)
        {
            mat.SetPass(pass);
            GL.Begin(GL.Quads);
            Corner(corner.x, corner.y);
            Corner(corner.x, corner.y + size.y);
            Corner(corner.x + size.x, corner.y + size.y);
            Corner(corner.x + size.x, corner.y);
            GL.End();
        }
        GL.PopMatrix();
    }

    /// <summary>
    /// Using one pair as both position and texture coordinate makes a partial rectangle read the
    /// same region it covers. Corner (0.25, 0.5) with size (0.5, 0.25) reads and draws x 0.25 to
    /// 0.75, y 0.5 to 0.75, whatever the two textures' sizes.
    /// </summary>
    private static void Corner(float x, float y)
    {
        GL.TexCoord2(x, y);
        GL.Vertex3(x, y, 0f);
    }

    private static Material? Copy(Material? source) => source is null ? null : new Material(source);

    /// <summary>
    /// Releases the targets made in Start, skipping them if Start never ran; which bloom buffer is
    /// currently first makes no difference.
    /// </summary>
    protected override void OnDestroy()
    {
        _thresholdBuffer?.Release();
        _bloomBuffer1?.Release();
        _bloomBuffer2?.Release();
    }
}

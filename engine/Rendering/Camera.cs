namespace Engine.Rendering;

/// <summary>
/// Renders the scene from its object's position and rotation, looking along the object's forward (+z), into
/// its target texture or the screen. Enabled cameras render each frame from low to high <see cref="Depth"/>.
/// Screen points are in pixels from the bottom-left corner of the target, with z the distance along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = new();

    private RenderTexture? _targetTexture;
    private RenderBuffer? _colorBuffer;
    private RenderBuffer? _depthBuffer;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Order of rendering: lower first; equal depths render in the order the cameras were enabled.</summary>
    public float Depth { get; set; }

    public bool AllowHDR { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    /// <summary>Where the camera renders; null is the screen. Setting it also drops buffers set with <see cref="SetTargetBuffers"/>.</summary>
    public RenderTexture? TargetTexture
    {
        get => _targetTexture ?? _colorBuffer?.Owner;
        set
        {
            _targetTexture = value;
            _colorBuffer = null;
            _depthBuffer = null;
        }
    }

    /// <summary>The colour buffer set with <see cref="SetTargetBuffers"/>, if any.</summary>
    public RenderBuffer? ColorTargetBuffer => _colorBuffer;

    /// <summary>The depth buffer set with <see cref="SetTargetBuffers"/>, if any.</summary>
    public RenderBuffer? DepthTargetBuffer => _depthBuffer;

    /// <summary>Renders into these buffers until the target texture is set again.</summary>
    public void SetTargetBuffers(RenderBuffer colorBuffer, RenderBuffer depthBuffer)
    {
        if (colorBuffer.Owner is null || depthBuffer.Owner is null) throw new ArgumentException("Target buffers need their render texture.");
        if (!ReferenceEquals(colorBuffer.Owner, depthBuffer.Owner))
        {
            // A framebuffer here pairs the colour and depth of one texture; the colour decides.
            Debug.LogWarning("SetTargetBuffers: the depth buffer of another texture is not supported; using the depth of " + colorBuffer.Owner.Name);
        }
        _targetTexture = null;
        _colorBuffer = colorBuffer;
        _depthBuffer = depthBuffer;
    }

    public int PixelWidth => TargetTexture?.Width ?? Screen.Width;

    public int PixelHeight => TargetTexture?.Height ?? Screen.Height;

    public float Aspect => (float)PixelWidth / PixelHeight;

    /// <summary>A point in pixels (x, y) at distance z in front of the camera, in world space.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint)
    {
        float halfHeight = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * screenPoint.z;
        float halfWidth = halfHeight * Aspect;
        var local = new Vector3(
            (screenPoint.x / PixelWidth * 2f - 1f) * halfWidth,
            (screenPoint.y / PixelHeight * 2f - 1f) * halfHeight,
            screenPoint.z);
        return Transform.Position + Transform.Rotation * local;
    }

    /// <summary>A world point in pixels (x, y) with z its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 local = Quaternion.Inverse(Transform.Rotation) * (worldPoint - Transform.Position);
        float halfHeight = MathF.Tan(FieldOfView * 0.5f * Mathf.Deg2Rad) * local.z;
        float halfWidth = halfHeight * Aspect;
        return new Vector3(
            (local.x / halfWidth * 0.5f + 0.5f) * PixelWidth,
            (local.y / halfHeight * 0.5f + 0.5f) * PixelHeight,
            local.z);
    }

    protected internal override void OnEnable()
    {
        EnabledCameras.Remove(this);
        EnabledCameras.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    /// <summary>The enabled cameras in rendering order.</summary>
    internal static List<Camera> InRenderOrder()
    {
        EnabledCameras.RemoveAll(static c => c.IsDestroyed);
        var list = new List<Camera>(EnabledCameras.Count);
        foreach (var c in EnabledCameras)
        {
            if (c.IsActiveAndEnabled) list.Add(c);
        }
        // List.Sort is not stable; OrderBy is, so equal depths keep their enabling order.
        return list.OrderBy(static c => c.Depth).ToList();
    }

    internal static void ResetState() => EnabledCameras.Clear();
}

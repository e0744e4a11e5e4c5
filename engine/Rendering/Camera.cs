namespace Engine.Rendering;

/// <summary>
/// Renders the renderers on the layers of its culling mask from its object's position and rotation, looking
/// along the object's forward (+z), into its target texture or the screen. Enabled cameras render each frame from
/// low to high <see cref="Depth"/>. The projection is GL's (view space looks along −z); the world-to-camera matrix
/// turns the engine's left-handed frame into that view space, and nothing else does. Screen points are in pixels
/// from the bottom-left corner of the target, with z the distance along the view.
/// </summary>
public sealed class Camera : Behaviour
{
    private static readonly List<Camera> EnabledCameras = new();

    private RenderTexture? _targetTexture;
    private RenderBuffer? _colorBuffer;
    private RenderBuffer? _depthBuffer;
    private Matrix4x4? _projection;

    public CameraClearFlags ClearFlags { get; set; } = CameraClearFlags.SolidColor;

    public Color BackgroundColor { get; set; } = new(0.19f, 0.30f, 0.47f, 0f);

    /// <summary>Order of rendering: lower first; equal depths render in the order the cameras were enabled.</summary>
    public float Depth { get; set; }

    public bool AllowHDR { get; set; } = true;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.3f;

    public float FarClipPlane { get; set; } = 1000f;

    public bool Orthographic { get; set; }

    /// <summary>Half the view's height in world units when <see cref="Orthographic"/>.</summary>
    public float OrthographicSize { get; set; } = 5f;

    /// <summary>Bits of the layers it draws; every layer by default.</summary>
    public int CullingMask { get; set; } = -1;

    public DepthTextureMode DepthTextureMode { get; set; }

    /// <summary>
    /// GL-style projection: from the field of view, clip planes and aspect (or the orthographic size), unless one
    /// was set, which holds until <see cref="ResetProjectionMatrix"/>.
    /// </summary>
    public Matrix4x4 ProjectionMatrix
    {
        get => _projection ?? (Orthographic
            ? Matrix4x4.Ortho(-OrthographicSize * Aspect, OrthographicSize * Aspect, -OrthographicSize, OrthographicSize, NearClipPlane, FarClipPlane)
            : Matrix4x4.Perspective(FieldOfView, Aspect, NearClipPlane, FarClipPlane));
        set => _projection = value;
    }

    /// <summary>Whether a projection matrix was set rather than computed.</summary>
    public bool HasCustomProjection => _projection.HasValue;

    public void ResetProjectionMatrix() => _projection = null;

    /// <summary>World to GL view space: the inverse of the camera's pose (scale ignored), then z mirrored.</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            Quaternion inverse = Quaternion.Inverse(Transform.Rotation);
            Matrix4x4 m = Matrix4x4.TRS(-(inverse * Transform.Position), inverse, Vector3.One);
            m.m20 = -m.m20;
            m.m21 = -m.m21;
            m.m22 = -m.m22;
            m.m23 = -m.m23;
            return m;
        }
    }

    public Matrix4x4 CameraToWorldMatrix => Matrix4x4.Inverse(WorldToCameraMatrix);

    /// <summary>Renders once now, with its hooks, into its target (the screen when it has none).</summary>
    public void Render() => CameraRenderer.Render(this);

    /// <summary>Sets the culling-mask bit of the layer named <paramref name="layerName"/>; an unknown name changes nothing.</summary>
    public void AddLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer >= 0) CullingMask |= 1 << layer;
    }

    public void RemoveLayer(string layerName)
    {
        int layer = LayerMask.NameToLayer(layerName);
        if (layer >= 0) CullingMask &= ~(1 << layer);
    }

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
    public Vector3 ScreenToWorldPoint(Vector3 screenPoint) =>
        ViewportToWorldPoint(new Vector3(screenPoint.x / PixelWidth, screenPoint.y / PixelHeight, screenPoint.z));

    /// <summary>A world point in pixels (x, y) with z its distance in front of the camera (negative behind it).</summary>
    public Vector3 WorldToScreenPoint(Vector3 worldPoint)
    {
        Vector3 v = WorldToViewportPoint(worldPoint);
        return new Vector3(v.x * PixelWidth, v.y * PixelHeight, v.z);
    }

    /// <summary>A world point in 0..1 across the target (0 at the bottom left), with z its distance in front of the camera.</summary>
    public Vector3 WorldToViewportPoint(Vector3 worldPoint)
    {
        Vector3 view = WorldToCameraMatrix.MultiplyPoint3x4(worldPoint);
        Vector4 clip = ProjectionMatrix * new Vector4(view.x, view.y, view.z, 1f);
        float w = clip.w == 0f ? 1e-20f : clip.w;
        return new Vector3((clip.x / w + 1f) * 0.5f, (clip.y / w + 1f) * 0.5f, -view.z);
    }

    /// <summary>The ray from the camera through the pixel (x, y) of its target.</summary>
    public Ray ScreenPointToRay(Vector3 screenPoint)
    {
        Vector3 near = ScreenToWorldPoint(new Vector3(screenPoint.x, screenPoint.y, NearClipPlane));
        if (Orthographic) return new Ray(near, Transform.Forward);
        return new Ray(Transform.Position, near - Transform.Position);
    }

    /// <summary>The world point seen at viewport (x, y) at distance z along the view.</summary>
    public Vector3 ViewportToWorldPoint(Vector3 viewportPoint)
    {
        Matrix4x4 inverse = Matrix4x4.Inverse(ProjectionMatrix);
        float nx = viewportPoint.x * 2f - 1f, ny = viewportPoint.y * 2f - 1f;
        Vector3 near = inverse.MultiplyPoint(new Vector3(nx, ny, -1f));
        Vector3 far = inverse.MultiplyPoint(new Vector3(nx, ny, 1f));
        Vector3 direction = far - near;
        // View space looks along −z: find the point of the ray whose depth is the asked distance.
        float t = direction.z == 0f ? 0f : (-viewportPoint.z - near.z) / direction.z;
        Vector3 view = near + direction * t;
        return CameraToWorldMatrix.MultiplyPoint3x4(view);
    }

    protected internal override void OnEnable()
    {
        EnabledCameras.Remove(this);
        EnabledCameras.Add(this);
    }

    protected internal override void OnDisable() => EnabledCameras.Remove(this);

    /// <summary>Every enabled camera of an active object, in the order they were enabled.</summary>
    public static IReadOnlyList<Camera> AllCameras => EnabledCameras.Where(static c => !c.IsDestroyed && c.IsActiveAndEnabled).ToArray();

    /// <summary>The enabled cameras in rendering order.</summary>
    internal static void InRenderOrder(List<Camera> into)
    {
        EnabledCameras.RemoveAll(static c => c.IsDestroyed);
        into.Clear();
        foreach (var c in EnabledCameras)
        {
            if (!c.IsActiveAndEnabled) continue;
            // Insertion keeps equal depths in their enabling order (List.Sort is not stable).
            int at = into.Count;
            while (at > 0 && into[at - 1].Depth > c.Depth) at--;
            into.Insert(at, c);
        }
    }

    internal static void ResetState() => EnabledCameras.Clear();
}

using Engine;
using Engine.Rendering;

namespace Platform.AR;

/// <summary>
/// The model target's guide view: while the SDK searches for the track, the track's outline as it looks from the
/// guide pose, drawn over the AR camera's picture, so the player knows where to stand. 2D draws the outline on the
/// ground and at the top; 3D adds the upright edges.
/// </summary>
public sealed class GuideViewOverlay : Behaviour, IRenderHooks
{
    /// <summary>Line width as a share of the picture's height.</summary>
    public const float LineWidth = 0.004f;

    public const string ShaderName = "AR/Guide View";

    public ArSdk? Sdk;

    public Color LineColor = new(1f, 1f, 1f, 0.8f);

    private Material? _material;

    /// <summary>Whether the outline is drawn now.</summary>
    public bool IsShowing => Sdk is { CameraRunning: true, HasPose: false } sdk && sdk.Runtime.IsInitialised && sdk.GuideViewMode != GuideViewMode.None;

    public void OnPreRender()
    {
    }

    public void OnPostRender()
    {
        if (!IsShowing || Sdk is not { } sdk) return;
        var camera = GetComponent<Camera>();
        float aspect = camera.Alive() ? camera.Aspect : sdk.Aspect;
        _material ??= new Material(Shader.Find(ShaderName) ?? Shader.Create(ShaderName, Shader.TransparentQueue,
            new ShaderPass(BuiltinShaders.MeshVertex, BuiltinShaders.UnlitFragment) { Blend = BlendMode.Alpha, ZWrite = false, ZTest = false, Cull = CullMode.Off }))
        {
            Name = "GuideView",
        };
        _material.Color = LineColor;
        if (!_material.SetPass(0)) return;

        TargetDatabase database = sdk.Database;
        PhonePose guide = database.GuideView;
        float tanV = MathF.Tan(sdk.Settings.VerticalFieldOfView * 0.5f * Mathf.Deg2Rad);
        GL.PushMatrix();
        GL.LoadOrtho();
        GL.Begin(GL.Quads);
        GL.Color(Color.White);
        var outline = database.Outline;
        for (int i = 0; i < outline.Count; i++)
        {
            Vector2 a = outline[i], b = outline[(i + 1) % outline.Count];
            foreach (float height in new[] { 0f, database.Size.y })
                Segment(guide, new Vector3(a.x, height, a.y), new Vector3(b.x, height, b.y), tanV, aspect);
            if (sdk.GuideViewMode == GuideViewMode.GuideView3D)
                Segment(guide, new Vector3(a.x, 0f, a.y), new Vector3(a.x, database.Size.y, a.y), tanV, aspect);
        }
        GL.End();
        GL.PopMatrix();
    }

    /// <summary>Where a point of the track falls in the picture (0..1 from the bottom left) seen from the guide pose; null behind it.</summary>
    public static Vector2? Project(PhonePose pose, Vector3 point, float tanV, float aspect)
    {
        Vector3 c = pose.ToCamera(point);
        if (c.z <= 1e-3f) return null;
        return new Vector2(0.5f + 0.5f * c.x / (c.z * tanV * aspect), 0.5f + 0.5f * c.y / (c.z * tanV));
    }

    private static void Segment(PhonePose pose, Vector3 from, Vector3 to, float tanV, float aspect)
    {
        if (Project(pose, from, tanV, aspect) is not { } a || Project(pose, to, tanV, aspect) is not { } b) return;
        // A quad of constant width on the screen: the side vector is measured in pixels, not in 0..1 units.
        Vector2 along = new((b.x - a.x) * aspect, b.y - a.y);
        float length = along.Magnitude();
        if (length < 1e-6f) return;
        Vector2 side = new(-along.y / length * LineWidth * 0.5f / aspect, along.x / length * LineWidth * 0.5f);
        GL.Vertex3(a.x - side.x, a.y - side.y, 0f);
        GL.Vertex3(a.x + side.x, a.y + side.y, 0f);
        GL.Vertex3(b.x + side.x, b.y + side.y, 0f);
        GL.Vertex3(b.x - side.x, b.y - side.y, 0f);
    }
}

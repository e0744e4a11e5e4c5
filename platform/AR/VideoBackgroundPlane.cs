using Engine;
using Engine.Rendering;

namespace Platform.AR;

/// <summary>
/// The video background: a quad under the AR camera that fills its view near the far plane and shows the phone
/// camera's image, dimmed by the "_VideoBackgroundBrightness" shader value, while the camera runs. Everything of
/// the world in front of it is drawn over it: it goes first and neither tests nor writes depth, so its camera need
/// not clear the depth buffer for it.
/// </summary>
public sealed class VideoBackgroundPlane : Behaviour
{
    /// <summary>Share of the far plane's distance at which the quad stands.</summary>
    public const float DistanceShare = 0.9f;

    public const string ShaderName = "AR/Video Background";

    /// <summary>Before the opaque geometry of its camera, which then draws over it.</summary>
    public const int RenderQueue = Shader.GeometryQueue - 1000;

    public PhoneCamera? Source;

    /// <summary>The AR camera it fills; its parent's camera when left empty.</summary>
    public Camera? ArCamera;

    private MeshRenderer? _renderer;
    private Material? _material;

    protected override void Awake()
    {
        ArCamera ??= Transform.Parent?.GameObject.GetComponent<Camera>();
        var mesh = new Mesh { Name = "VideoBackground" };
        mesh.SetVertices([new Vector3(-0.5f, -0.5f, 0f), new Vector3(-0.5f, 0.5f, 0f), new Vector3(0.5f, 0.5f, 0f), new Vector3(0.5f, -0.5f, 0f)]);
        mesh.SetUVs([new Vector2(0f, 0f), new Vector2(0f, 1f), new Vector2(1f, 1f), new Vector2(1f, 0f)]);
        mesh.SetTriangles([0, 1, 2, 2, 3, 0], 0);
        mesh.RecalculateNormals();
        GameObject.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        _material = new Material(Shader.Find(ShaderName) ?? Shader.Create(ShaderName, RenderQueue,
            new ShaderPass(BuiltinShaders.MeshVertex, BuiltinShaders.UnlitFragment) { ZTest = false, ZWrite = false, Cull = CullMode.Off, SamplesMainTexAtUv = true }))
        {
            Name = "VideoBackground",
        };
        _renderer = GameObject.AddComponent<MeshRenderer>(r =>
        {
            r.SharedMaterial = _material;
            r.Enabled = false;
        });
    }

    protected override void LateUpdate()
    {
        if (_renderer is null || _material is null) return;
        bool showing = Source.Alive() && Source.IsRunning && Source.Image is not null && ArCamera.Alive();
        _renderer.Enabled = showing;
        if (!showing) return;
        Camera camera = ArCamera!;
        float distance = camera.FarClipPlane * DistanceShare;
        float height = 2f * distance * MathF.Tan(camera.FieldOfView * 0.5f * Mathf.Deg2Rad);
        Transform.SetLocalPositionAndRotation(new Vector3(0f, 0f, distance), Quaternion.Identity);
        Transform.LocalScale = new Vector3(height * camera.Aspect, height, 1f);
        float brightness = Shader.GetGlobalFloat(ArSdk.VideoBackgroundBrightnessName);
        _material.MainTexture = Source!.Image;
        _material.Color = new Color(brightness, brightness, brightness, 1f);
    }
}

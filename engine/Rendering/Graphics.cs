namespace Engine.Rendering;

/// <summary>Drawing on the active target: blits, clears and reading pixels back.</summary>
public static class Graphics
{
    private static Material? _blitCopy;

    internal static IRenderBackend Backend { get; private set; } = NullRenderBackend.Instance;

    private static GraphicsTier _activeTier = GraphicsTier.Tier3;

    /// <summary>
    /// The quality tier the game asked for; a desktop starts on the highest. The desktop renderer draws alike at every
    /// tier, which a change says in the log: what a lower tier should give up (bloom, HDR), the game turns off itself.
    /// </summary>
    public static GraphicsTier ActiveTier
    {
        get => _activeTier;
        set
        {
            if (value == _activeTier) return;
            _activeTier = value;
            Debug.Log($"Graphics: tier {value} chosen; the desktop renderer draws the same at every tier");
        }
    }

    /// <summary>Whether draws reach a GPU (false headless).</summary>
    public static bool HasGpu => Backend.HasGpu;

    /// <summary>Draws <paramref name="source"/> over the whole of <paramref name="dest"/> (the screen when null), which stays active.</summary>
    public static void Blit(Texture source, RenderTexture? dest, Material? material = null)
    {
        ArgumentNullException.ThrowIfNull(source);
        if (ReferenceEquals(source, dest)) throw new ArgumentException("A texture cannot be blitted onto itself.", nameof(dest));
        if (source is RenderTexture rt) rt.EnsureCreated();
        RenderTexture.Active = dest;
        Backend.Blit(source, material ?? (_blitCopy ??= new Material(BuiltinShaders.BlitCopy())));
    }

    /// <summary>
    /// Draws one sub-mesh at <paramref name="matrix"/> through one pass (every pass when <paramref name="pass"/> is −1)
    /// onto the active target, with the projection and model-view loaded into <see cref="GL"/>.
    /// </summary>
    public static void DrawMeshNow(Mesh mesh, Matrix4x4 matrix, Material material, int pass = -1, int subMesh = 0)
    {
        ArgumentNullException.ThrowIfNull(mesh);
        ArgumentNullException.ThrowIfNull(material);
        if ((uint)subMesh >= (uint)mesh.SubMeshCount) throw new ArgumentOutOfRangeException(nameof(subMesh));
        Matrix4x4 view = GL.ModelView;
        Matrix4x4 projection = GL.Projection;
        if (pass >= 0)
        {
            if (pass < material.PassCount) Backend.DrawMesh(mesh, subMesh, material, pass, matrix, view, projection);
            return;
        }
        for (int p = 0; p < material.PassCount; p++) Backend.DrawMesh(mesh, subMesh, material, p, matrix, view, projection);
    }

    /// <summary>
    /// Carries out the buffer's commands in order: target changes, and mesh draws with the projection and
    /// model-view loaded into <see cref="GL"/>. The target last set stays active. A draw of a destroyed mesh or
    /// material, or of a sub-mesh the mesh lacks, is skipped with a warning.
    /// </summary>
    public static void ExecuteCommandBuffer(CommandBuffer buffer)
    {
        ArgumentNullException.ThrowIfNull(buffer);
        foreach (RenderCommand command in buffer.Commands)
        {
            if (command.Kind == RenderCommandKind.SetRenderTarget)
            {
                RenderTexture.Active = command.Target is { IsDestroyed: true } ? null : command.Target;
                continue;
            }
            if (command.Mesh is not { IsDestroyed: false } mesh || command.Material is not { IsDestroyed: false } material || command.SubMesh >= mesh.SubMeshCount)
            {
                Debug.LogWarning("CommandBuffer " + buffer.Name + ": a draw of a missing mesh, material or sub-mesh was skipped");
                continue;
            }
            DrawMeshNow(mesh, command.Matrix, material, command.Pass, command.SubMesh);
        }
    }

    /// <summary>
    /// Writes every target change, clear and draw of the null backend into a new recording until
    /// <see cref="StopRecording"/> or the next host. Only headless: a GPU backend draws for real.
    /// </summary>
    public static RenderRecording StartRecording()
    {
        if (Backend is not NullRenderBackend nullBackend) throw new InvalidOperationException("Draws are recorded only without a GPU.");
        var recording = new RenderRecording();
        nullBackend.Recording = recording;
        return recording;
    }

    public static void StopRecording() => NullRenderBackend.Instance.Recording = null;

    /// <summary>Clears the active target's depth and/or colour.</summary>
    public static void Clear(bool clearDepth, bool clearColor, Color color) => Backend.Clear(clearDepth, clearColor, color);

    /// <summary>One pixel of the active target (bottom-left origin); transparent black without a GPU.</summary>
    public static Color ReadPixel(int x, int y) => Backend.ReadPixels(x, y, 1, 1)?[0] ?? Color.Clear;

    internal static void SetBackend(IRenderBackend backend)
    {
        if (ReferenceEquals(Backend, backend)) return;
        Backend.Shutdown();
        Backend = backend;
        _blitCopy = null;
    }

    /// <summary>Back to the CPU-only state of a fresh host: no GPU, no active target, no temporaries, no globals.</summary>
    internal static void ResetState()
    {
        _activeTier = GraphicsTier.Tier3;
        RenderTexture.ResetState();
        Shader.ResetGlobals();
        Camera.ResetState();
        Renderer.ResetState();
        CameraRenderer.FrustumCulling = true;
        GL.ResetState();
        ScreenCapture.ResetState();
        StopRecording();
        SetBackend(NullRenderBackend.Instance);
    }
}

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
        SetBackend(NullRenderBackend.Instance);
    }
}

namespace Engine.Rendering;

/// <summary>
/// A texture that cameras and blits draw into. Its GPU storage is made by <see cref="Create"/> (or on first use
/// as a target) and freed by <see cref="Release"/>; without a GPU, creating only marks it created.
/// </summary>
public sealed class RenderTexture : Texture
{
    private static readonly List<RenderTexture> FreeTemporaries = new();
    private static readonly List<RenderTexture> UsedTemporaries = new();
    private static readonly Stack<RenderTexture?> ActiveStack = new();
    private static RenderTexture? _active;

    private bool _created;
    private RenderTextureDepth? _depthTexture;

    /// <param name="depth">Bits of the depth buffer: 0 (none), 16 or 24.</param>
    public RenderTexture(int width, int height, int depth, RenderTextureFormat format = RenderTextureFormat.Default)
        : base(width, height)
    {
        if (depth is not (0 or 16 or 24)) throw new ArgumentOutOfRangeException(nameof(depth), $"Depth must be 0, 16 or 24 bits, not {depth}.");
        Depth = depth;
        Format = format;
        Name = $"RenderTexture {width}x{height}";
    }

    public int Depth { get; }

    public RenderTextureFormat Format { get; }

    public bool IsHDR => Format == RenderTextureFormat.DefaultHDR;

    /// <summary>True for a texture handed out by <see cref="GetTemporary"/>.</summary>
    public bool IsTemporary { get; private set; }

    public RenderBuffer ColorBuffer => new(this, IsDepth: false);

    public RenderBuffer DepthBuffer => new(this, IsDepth: true);

    /// <summary>The depth buffer as a texture shaders can sample; only meaningful when <see cref="Depth"/> is above 0.</summary>
    public Texture DepthTexture => _depthTexture ??= new RenderTextureDepth(this);

    /// <summary>Where drawing goes now; null is the screen.</summary>
    public static RenderTexture? Active
    {
        get => _active;
        set
        {
            if (value is not null) value.EnsureCreated();
            _active = value;
            Graphics.Backend.SetTarget(value);
        }
    }

    /// <summary>Makes <paramref name="target"/> active, remembering the one before for <see cref="PopActive"/>.</summary>
    public static void PushActive(RenderTexture? target)
    {
        ActiveStack.Push(_active);
        Active = target;
    }

    /// <summary>Makes the target that was active before the matching <see cref="PushActive"/> active again.</summary>
    public static void PopActive()
    {
        if (ActiveStack.Count == 0) throw new InvalidOperationException("PopActive without a matching PushActive.");
        Active = ActiveStack.Pop();
    }

    public bool IsCreated() => _created && !IsDestroyed;

    /// <summary>Makes the GPU storage; true when the texture is usable (always, without a GPU).</summary>
    public bool Create()
    {
        if (IsDestroyed) throw new InvalidOperationException(Name + " has been destroyed.");
        if (_created) return true;
        _created = Graphics.Backend.CreateRenderTarget(this);
        if (!_created) Debug.LogError("Could not create " + Name + " (" + Format + ", depth " + Depth + ")");
        return _created;
    }

    /// <summary>Frees the GPU storage; sizes and settings stay, and a later use creates it again.</summary>
    public void Release()
    {
        if (!_created) return;
        _created = false;
        if (ReferenceEquals(_active, this)) Active = null;
        Graphics.Backend.ReleaseRenderTarget(this);
    }

    internal void EnsureCreated()
    {
        if (!_created) Create();
    }

    /// <summary>A created texture of this size and format from a pool; give it back with <see cref="ReleaseTemporary"/>.</summary>
    public static RenderTexture GetTemporary(int width, int height, int depth = 0, RenderTextureFormat format = RenderTextureFormat.Default)
    {
        for (int i = 0; i < FreeTemporaries.Count; i++)
        {
            var rt = FreeTemporaries[i];
            if (rt.Width != width || rt.Height != height || rt.Depth != depth || rt.Format != format) continue;
            FreeTemporaries.RemoveAt(i);
            UsedTemporaries.Add(rt);
            rt.EnsureCreated();
            return rt;
        }
        var made = new RenderTexture(width, height, depth, format) { IsTemporary = true };
        made.Create();
        UsedTemporaries.Add(made);
        return made;
    }

    /// <summary>Returns a texture of <see cref="GetTemporary"/> to the pool; anything else is refused with a warning.</summary>
    public static void ReleaseTemporary(RenderTexture? temporary)
    {
        if (temporary is null) return;
        if (!UsedTemporaries.Remove(temporary))
        {
            Debug.LogWarning("ReleaseTemporary: " + temporary.Name + (temporary.IsTemporary ? " was already released" : " is not a temporary texture"));
            return;
        }
        if (ReferenceEquals(_active, temporary)) Active = null;
        FreeTemporaries.Add(temporary);
    }

    internal static int FreeTemporaryCount => FreeTemporaries.Count;

    /// <summary>Frees the pool and forgets the active target (a new host starts from the screen).</summary>
    internal static void ResetState()
    {
        foreach (var rt in FreeTemporaries.Concat(UsedTemporaries)) rt.Release();
        FreeTemporaries.Clear();
        UsedTemporaries.Clear();
        ActiveStack.Clear();
        _active = null;
    }

    /// <summary>The backend has lost its GPU objects (the window closed): everything must be created again.</summary>
    internal void ForgetGpu() => _created = false;
}

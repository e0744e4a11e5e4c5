namespace Engine.Rendering;

/// <summary>
/// An image the GPU can sample. Sizes and sampling settings live on the CPU side, so they read the same
/// with or without a GPU; the backend keeps whatever GPU object belongs to the texture. The UI draws them as
/// sprite and raw-image textures.
/// </summary>
public abstract class Texture : EngineObject, UI.ITexture
{
    private FilterMode _filterMode = FilterMode.Bilinear;
    private TextureWrapMode _wrapMode = TextureWrapMode.Clamp;

    protected Texture(int width, int height)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), $"Texture size must be positive, not {width}x{height}.");
        Width = width;
        Height = height;
    }

    public int Width { get; private protected set; }

    public int Height { get; private protected set; }

    /// <summary>Unique for the life of the process; also the hash code.</summary>
    public int InstanceId { get; } = InstanceIds.Next();

    public FilterMode FilterMode
    {
        get => _filterMode;
        set
        {
            if (_filterMode == value) return;
            _filterMode = value;
            Graphics.Backend.ApplySampling(this);
        }
    }

    public TextureWrapMode WrapMode
    {
        get => _wrapMode;
        set
        {
            if (_wrapMode == value) return;
            _wrapMode = value;
            Graphics.Backend.ApplySampling(this);
        }
    }

    public override int GetHashCode() => InstanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

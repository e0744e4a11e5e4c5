namespace Engine.UI;

/// <summary>A texture (or plain colour without one) drawn over the rectangle with the texture coordinates of <see cref="UvRect"/>.</summary>
public class RawImage : MaskableGraphic
{
    private ITexture? _texture;
    private Rect _uvRect = new(0f, 0f, 1f, 1f);

    public ITexture? Texture
    {
        get => _texture;
        set
        {
            if (ReferenceEquals(_texture, value)) return;
            _texture = value;
            SetVerticesDirty();
        }
    }

    public Rect UvRect
    {
        get => _uvRect;
        set
        {
            if (_uvRect == value) return;
            _uvRect = value;
            SetVerticesDirty();
        }
    }

    public override ITexture? MainTexture => _texture;

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        Rect r = RectTransform?.Rect ?? Rect.Zero;
        vertexHelper.AddQuad(r.Min, r.Max, Color, _uvRect.Min, _uvRect.Max);
    }
}

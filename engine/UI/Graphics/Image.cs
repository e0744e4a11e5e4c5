/*
 * Builds the mesh that draws a sprite, as one stretched quad or a grid of up to nine, and reports
 * the sprite's size to the layout. Setters only mark the vertices dirty; the quads are made later,
 * when the base class's rebuild calls OnPopulateMesh. Borders and preferred sizes both go through
 * PixelsPerUnit, so they stay in the same canvas units.
 */
namespace Engine.UI;

/// <summary>A sprite drawn over the rectangle, stretched (<see cref="ImageType.Simple"/>) or 9-sliced.</summary>
public class Image : MaskableGraphic, ILayoutElement
{
    private Sprite? _sprite;
    private ImageType _type;
    private bool _fillCenter = true;

    public Sprite? Sprite
    {
        get => _sprite;
        set
        {
            // Compares by reference, so a different Sprite record with equal values still triggers
            // a rebuild.
            if (ReferenceEquals(_sprite, value)) return;
            _sprite = value;
            SetVerticesDirty();
        }
    }

    public ImageType Type
    {
        get => _type;
        set
        {
            if (_type == value) return;
            _type = value;
            SetVerticesDirty();
        }
    }

    /// <summary>Whether a sliced image draws its middle cell.</summary>
    public bool FillCenter
    {
        get => _fillCenter;
        set
        {
            if (_fillCenter == value) return;
            _fillCenter = value;
            SetVerticesDirty();
        }
    }

    public override ITexture? MainTexture => _sprite?.Texture;

    /// <summary>
    /// One side above zero is enough; without any, a sliced image falls back to the single quad.
    /// </summary>
    public bool HasBorder => _sprite is { } s && (s.Border.x > 0f || s.Border.y > 0f || s.Border.z > 0f || s.Border.w > 0f);

    /// <summary>Sprite pixels per canvas unit.</summary>
    public float PixelsPerUnit
    {
        get
        {
            // A sprite at 200 under a canvas at 100 gives 2, so 64 sprite pixels take 32 units. A
            // missing sprite or canvas counts as 100, and a non-positive value yields 1, which
            // keeps the callers' divisions valid.
            float spritePpu = _sprite?.PixelsPerUnit ?? 100f;
            float reference = Canvas?.ReferencePixelsPerUnit ?? 100f;
            return reference > 0f && spritePpu > 0f ? spritePpu / reference : 1f;
        }
    }

    public float PreferredWidth => _sprite is null ? 0f : _sprite.Rect.width / PixelsPerUnit;

    public float PreferredHeight => _sprite is null ? 0f : _sprite.Rect.height / PixelsPerUnit;

    /// <summary>Sizes the rectangle to the sprite's pixel size; the anchors collapse onto the lower-left anchor.</summary>
    public void SetNativeSize()
    {
        if (_sprite is null || RectTransform is not { } rt) return;
        // With both anchors on one point the parent's size no longer contributes, so SizeDelta is
        // the actual size.
        rt.AnchorMax = rt.AnchorMin;
        rt.SizeDelta = new Vector2(PreferredWidth, PreferredHeight);
        SetVerticesDirty();
    }

    protected override void OnPopulateMesh(VertexHelper vertexHelper)
    {
        vertexHelper.Clear();
        Rect r = RectTransform?.Rect ?? Rect.Zero;
        if (_sprite is null)
        {
            vertexHelper.AddQuad(r.Min, r.Max, Color, Vector2.Zero, Vector2.One);
            return;
        }
        Vector4 outer = _sprite.OuterUv;
        if (_type == ImageType.Simple || !HasBorder)
        {
            vertexHelper.AddQuad(r.Min, r.Max, Color, new Vector2(outer.x, outer.y), new Vector2(outer.z, outer.w));
            return;
        }
        GenerateSliced(vertexHelper, r, outer, _sprite.InnerUv);
    }

    private void GenerateSliced(VertexHelper vh, Rect r, Vector4 outer, Vector4 inner)
    {
        // Border is in sprite pixels; dividing turns it into canvas units before it is compared
        // with the rectangle.
        Vector4 border = _sprite!.Border / PixelsPerUnit;
        // A rectangle smaller than its borders shrinks them in proportion.
        AdjustBorders(ref border.x, ref border.z, r.width);
        AdjustBorders(ref border.y, ref border.w, r.height);

        // Four cut lines per axis bound three cells. The texture cuts below ignore any shrinking
        // of the borders, so a shrunk corner still shows its whole border art, squeezed.
        Span<float> xs = stackalloc float[] { r.XMin, r.XMin + border.x, r.XMax - border.z, r.XMax };
        Span<float> ys = stackalloc float[] { r.YMin, r.YMin + border.y, r.YMax - border.w, r.YMax };
        Span<float> us = stackalloc float[] { outer.x, inner.x, inner.z, outer.z };
        Span<float> vs = stackalloc float[] { outer.y, inner.y, inner.w, outer.w };
        Color32 color = Color;
        for (int x = 0; x < 3; x++)
        {
            for (int y = 0; y < 3; y++)
            {
                // Cell (1, 1) is the middle; skipping it leaves eight quads, 32 vertices instead
                // of 36.
                if (!_fillCenter && x == 1 && y == 1) continue;
                vh.AddQuad(
                    new Vector2(xs[x], ys[y]), new Vector2(xs[x + 1], ys[y + 1]), color,
                    new Vector2(us[x], vs[y]), new Vector2(us[x + 1], vs[y + 1]));
            }
        }
    }

    private static void AdjustBorders(ref float low, ref float high, float size)
    {
        float combined = low + high;
        if (combined <= 0f || size >= combined) return;
        // Borders of 10 and 30 in a width of 20 give a ratio of 0.5, hence 5 and 15: they meet
        // exactly and the middle column has no width.
        float ratio = size / combined;
        low *= ratio;
        high *= ratio;
    }
}

namespace Engine.UI;

/// <summary>
/// A rectangle of a texture. <see cref="Rect"/> is in texture pixels from the bottom-left corner;
/// <see cref="Pivot"/> is normalised within the rectangle; <see cref="Border"/> is the 9-slice border in pixels
/// (x left, y bottom, z right, w top).
/// </summary>
public sealed record Sprite(string Name, ITexture? Texture, Rect Rect, Vector2 Pivot, Vector4 Border, float PixelsPerUnit = 100f)
{
    /// <summary>A sprite over the whole texture with a centred pivot and no border.</summary>
    public static Sprite FromTexture(string name, ITexture texture, float pixelsPerUnit = 100f) =>
        new(name, texture, new Rect(0f, 0f, texture.Width, texture.Height), new Vector2(0.5f, 0.5f), Vector4.Zero, pixelsPerUnit);

    /// <summary>Texture coordinates of the rectangle (min x, min y, max x, max y); the unit square without a texture.</summary>
    public Vector4 OuterUv
    {
        get
        {
            if (Texture is null || Texture.Width <= 0 || Texture.Height <= 0) return new Vector4(0f, 0f, 1f, 1f);
            float w = Texture.Width, h = Texture.Height;
            return new Vector4(Rect.x / w, Rect.y / h, (Rect.x + Rect.width) / w, (Rect.y + Rect.height) / h);
        }
    }

    /// <summary>Texture coordinates of the rectangle inside the border.</summary>
    public Vector4 InnerUv
    {
        get
        {
            float w = Texture is { Width: > 0 } ? Texture.Width : Rect.width;
            float h = Texture is { Height: > 0 } ? Texture.Height : Rect.height;
            float x0 = Texture is null ? 0f : Rect.x, y0 = Texture is null ? 0f : Rect.y;
            if (w <= 0f || h <= 0f) return new Vector4(0f, 0f, 1f, 1f);
            return new Vector4(
                (x0 + Border.x) / w, (y0 + Border.y) / h,
                (x0 + Rect.width - Border.z) / w, (y0 + Rect.height - Border.w) / h);
        }
    }
}

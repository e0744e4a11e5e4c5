using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// Small builders for the gallery's rectangles, images and labels. Positions are given from the parent's
/// top-left corner with y going down, the way the layout is drawn on paper; decoration is never hit by the pointer.
/// </summary>
public static class GalleryWidgets
{
    /// <summary>A rectangle of <paramref name="width"/> x <paramref name="height"/> whose top-left corner is (x, y) below the parent's top-left corner.</summary>
    public static RectTransform Place(string name, Transform parent, float x, float y, float width, float height)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = new Vector2(0f, 1f);
        rt.AnchorMax = new Vector2(0f, 1f);
        rt.Pivot = new Vector2(0f, 1f);
        rt.SizeDelta = new Vector2(width, height);
        rt.AnchoredPosition = new Vector2(x, -y);
        return rt;
    }

    /// <summary>A rectangle covering its parent, inset by <paramref name="inset"/> on every side.</summary>
    public static RectTransform Fill(string name, Transform parent, float inset = 0f)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = new Vector2(-2f * inset, -2f * inset);
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    /// <summary>A tinted 9-sliced image on the rectangle.</summary>
    public static Image Panel(RectTransform rt, Sprite sprite, Color color, bool hit = false) =>
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Type = ImageType.Sliced;
            i.Color = color;
            i.RaycastTarget = hit;
        });

    public static Text Label(RectTransform rt, string content, int size, Color color, TextAnchor alignment = TextAnchor.UpperLeft) =>
        rt.GameObject.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            t.VerticalOverflow = VerticalWrapMode.Overflow;
            t.RaycastTarget = false;
        });

    /// <summary>A label whose top-left corner is (x, y) in the parent, one line of <paramref name="size"/> high unless told.</summary>
    public static Text Label(string name, Transform parent, float x, float y, float width, string content, int size, Color color,
        TextAnchor alignment = TextAnchor.UpperLeft, float? height = null) =>
        Label(Place(name, parent, x, y, width, height ?? MathF.Ceiling(size * 1.25f)), content, size, color, alignment);
}

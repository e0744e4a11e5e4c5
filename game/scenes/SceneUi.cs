/*
 * Creates the rectangles that screens are composed of and puts pictures or text on them. A caller
 * first makes a rectangle with one of the placing methods, then passes it to a method that adds
 * the graphic to that same object and returns the component. Pictures and labels are made not to
 * catch raycasts, so they don't block touches meant for controls behind them.
 */
using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>The small builders the screens' objects are made with: rectangles, pictures and labels.</summary>
internal static class SceneUi
{
    /// <summary>A rectangle of <paramref name="size"/> anchored at <paramref name="anchor"/> of its parent, its centre <paramref name="offset"/> from there (y up).</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        // With both anchors on one point, SizeDelta is the rectangle's actual size, whatever the
        // parent's size; TextColumn likewise keeps the height of children whose x anchors are
        // equal.
        rt.AnchorMin = rt.AnchorMax = anchor;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.SizeDelta = size;
        rt.AnchoredPosition = offset;
        return rt;
    }

    public static RectTransform Centered(string name, Transform parent, Vector2 offset, Vector2 size) =>
        Place(name, parent, new Vector2(0.5f, 0.5f), offset, size);

    public static RectTransform Stretch(string name, Transform parent)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        // Anchors on opposite corners with zero offsets make the rectangle follow its parent's
        // size.
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.Pivot = new Vector2(0.5f, 0.5f);
        rt.OffsetMin = Vector2.Zero;
        rt.OffsetMax = Vector2.Zero;
        return rt;
    }

    public static Image Picture(RectTransform rt, Sprite? sprite, Color color, bool sliced = false) =>
        rt.GameObject.AddComponent<Image>(i =>
        {
            i.Sprite = sprite;
            i.Color = color;
            i.RaycastTarget = false;
            if (sliced) i.Type = ImageType.Sliced;
        });

    public static Text Label(RectTransform rt, int size, Color color, TextAnchor alignment, string content = "") =>
        rt.GameObject.AddComponent<Text>(t =>
        {
            t.Content = content;
            t.FontSize = size;
            t.Color = color;
            t.Alignment = alignment;
            // Long text breaks at the rectangle's width and runs on past its height rather than
            // being cut off.
            t.HorizontalOverflow = HorizontalWrapMode.Wrap;
            t.VerticalOverflow = VerticalWrapMode.Overflow;
            t.RaycastTarget = false;
        });

    /// <summary>A label that shows the localised text of <paramref name="key"/>.</summary>
    public static Text Localized(RectTransform rt, string key, int size, Color color, TextAnchor alignment)
    {
        // The key doubles as the starting content, so the label reads as the key until its text is
        // replaced.
        var text = Label(rt, size, color, alignment, key);
        rt.GameObject.AddComponent<LocalizedAsset>(l => l.LocalizationKey = key);
        return text;
    }
}

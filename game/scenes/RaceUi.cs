using Engine;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin.Scenes;

/// <summary>The small builders the race screen's objects are made with: rectangles, pictures, labels and buttons.</summary>
internal static class RaceUi
{
    public const string FacePath = "Face";
    public const string LabelPath = "Label";

    /// <summary>A rectangle of <paramref name="size"/> anchored at <paramref name="anchor"/> of its parent, its centre <paramref name="offset"/> from there (y up).</summary>
    public static RectTransform Place(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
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
            t.HorizontalOverflow = HorizontalWrapMode.Wrap;
            t.VerticalOverflow = VerticalWrapMode.Overflow;
            t.RaycastTarget = false;
        });

    /// <summary>A label that shows the localised text of <paramref name="key"/>.</summary>
    public static Text Localized(RectTransform rt, string key, int size, Color color, TextAnchor alignment)
    {
        var text = Label(rt, size, color, alignment, key);
        rt.GameObject.AddComponent<LocalizedAsset>(l => l.LocalizationKey = key);
        return text;
    }

    /// <summary>
    /// A button's hit area with a rounded "Face", a "Label" showing the localised text of <paramref name="key"/>, and
    /// the canvas group its animator fades; the animator goes on first, so that the button takes it when it is created.
    /// </summary>
    public static KovarinButton Button(string name, Transform parent, Vector2 anchor, Vector2 offset, Vector2 size, RaceScreenLooks looks,
        AnimatorController controller, string key)
    {
        var rt = Place(name, parent, anchor, offset, size);
        Picture(Stretch(FacePath, rt), looks.Box, RaceScreenLooks.Accent, sliced: true);
        Localized(Stretch(LabelPath, rt), key, 44, RaceScreenLooks.TextPrimary, TextAnchor.MiddleCenter);
        rt.GameObject.AddComponent<Animator>(a => a.Controller = controller);
        var button = rt.GameObject.AddComponent<KovarinButton>(b => b.SFX_Up = SFXType.ButtonTap);
        rt.GameObject.AddComponent<CanvasGroup>();
        return button;
    }
}

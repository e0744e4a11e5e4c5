using Engine;
using Engine.UI;

namespace Kovarin.Scenes;

/// <summary>
/// Stacks its children from its top edge down, each text as tall as its wrapped lines, and takes their total
/// height; runs after the frame's updates, so a text that changed language is laid out again.
/// </summary>
public sealed class TextColumn : UIBehaviour
{
    public float Spacing = 30f;

    protected override void LateUpdate() => Layout();

    public void Layout()
    {
        if (RectTransform is not { } column) return;
        float y = 0f;
        for (int i = 0; i < column.ChildCount; i++)
        {
            if (column.GetChild(i) is not RectTransform rt || !rt.GameObject.ActiveSelf) continue;
            var text = rt.GameObject.GetComponent<Text>() ?? rt.GameObject.GetComponentInChildren<Text>();
            bool stretched = rt.AnchorMin.x != rt.AnchorMax.x;
            if (stretched && text is not null) rt.SizeDelta = new Vector2(rt.SizeDelta.x, text.PreferredHeight);
            rt.AnchoredPosition = new Vector2(rt.AnchoredPosition.x, -y - (1f - rt.Pivot.y) * rt.Rect.height);
            y += rt.Rect.height + Spacing;
        }
        column.SizeDelta = new Vector2(column.SizeDelta.x, MathF.Max(0f, y - Spacing));
    }
}

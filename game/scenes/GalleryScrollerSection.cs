/*
 * Builds the scroller card's content: a clipped view, a taller content rectangle holding the rows,
 * and a track with its bar. The content hangs from the view's top edge and is sized from the row
 * constants, so RowCount or RowPitch can change without touching the layout code. KovarinScroller
 * is added last and receives the content, track and bar.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.UI;
using static Kovarin.Scenes.GalleryWidgets;

namespace Kovarin.Scenes;

/// <summary>The scroller card: twenty rows of lap times in a clipped view, with the scroller's bar at the right edge.</summary>
public static class GalleryScrollerSection
{
    public const int RowCount = 20;

    private const float ViewWidth = 360f;
    private const float ViewHeight = 200f;
    private const float Margin = 6f;
    private const float RowHeight = 26f;
    private const float RowPitch = 30f;
    private const float BarLane = 18f;

    public static KovarinScroller Build(RectTransform card, GallerySprites sprites)
    {
        var view = Place("Scroller", card, 20f, 72f, ViewWidth, ViewHeight);
        // Rows and labels are not hit targets, so the view's own panel takes the drags, also
        // between rows.
        Panel(view, sprites.Button, GalleryPalette.Inset, hit: true);
        view.GameObject.AddComponent<RectMask2D>();

        var content = (RectTransform)GameObject.Create<RectTransform>("Scroller Content", view).Transform;
        content.AnchorMin = new Vector2(0f, 1f);
        content.AnchorMax = Vector2.One;
        content.Pivot = new Vector2(0.5f, 1f);
        // Zero width means as wide as the view, since the anchors stretch across it. The height
        // drops the gap after the last row: 20 × 30 + 12 - 4 = 608, which is the last row's bottom
        // at 602 plus the margin.
        content.SizeDelta = new Vector2(0f, RowCount * RowPitch + 2f * Margin - (RowPitch - RowHeight));
        content.AnchoredPosition = Vector2.Zero;
        for (int i = 0; i < RowCount; i++) Row(content, i, sprites);

        var track = (RectTransform)GameObject.Create<RectTransform>("Scroller Track", view).Transform;
        track.AnchorMin = new Vector2(1f, 0f);
        track.AnchorMax = Vector2.One;
        track.Pivot = new Vector2(1f, 0.5f);
        // The anchors stretch the track down the view, so the negative height insets it by 6 px at
        // both ends: 200 - 12 = 188.
        track.SizeDelta = new Vector2(6f, -2f * Margin);
        track.AnchoredPosition = new Vector2(-Margin, 0f);
        Panel(track, sprites.Pill, GalleryPalette.Track);

        var bar = (RectTransform)GameObject.Create<RectTransform>("Scroller Bar", track).Transform;
        bar.AnchorMin = new Vector2(0f, 1f);
        bar.AnchorMax = Vector2.One;
        bar.Pivot = new Vector2(0.5f, 1f);
        // As wide as the track, but with no height as built here.
        bar.SizeDelta = Vector2.Zero;
        bar.AnchoredPosition = Vector2.Zero;
        Panel(bar, sprites.Pill, GalleryPalette.Accent);

        return view.GameObject.AddComponent<KovarinScroller>(s =>
        {
            s.ScrollContent = content;
            s.ScrollBarBackground = track;
            s.ScrollBar = bar;
        });
    }

    private static void Row(RectTransform content, int index, GallerySprites sprites)
    {
        // 360 - 12 - 18 = 330, so rows end at 336, 12 px short of the track, which starts at 348.
        float width = ViewWidth - 2f * Margin - BarLane;
        var row = Place($"Row {index + 1:00}", content, Margin, Margin + index * RowPitch, width, RowHeight);
        Panel(row, sprites.Button, index % 2 == 0 ? GalleryPalette.RowEven : GalleryPalette.RowOdd);
        Label($"Row {index + 1:00} Lap", row, 12f, 3f, 160f, $"Lap {index + 1:00}", 16, GalleryPalette.TextPrimary);
        Label($"Row {index + 1:00} Time", row, width - 172f, 3f, 160f, LapTime(index), 16, GalleryPalette.TextSecondary, TextAnchor.UpperRight);
    }

    /// <summary>A made-up lap time around a minute, different on every row.</summary>
    private static string LapTime(int index)
    {
        // 37 and 23 share no factor, so the remainder repeats only after 23 rows; more rows than
        // that would bring duplicates. Row 0 gives 61.80, shown as 1:01.80, and row 1 gives 61.8 +
        // 14 × 0.21 = 64.74, shown as 1:04.74.
        float seconds = 61.8f + (index * 37 % 23) * 0.21f;
        int minutes = (int)(seconds / 60f);
        // The invariant culture keeps a point as the decimal separator whatever the system's
        // language.
        return string.Create(CultureInfo.InvariantCulture, $"{minutes}:{seconds - minutes * 60f:00.00}");
    }
}

/*
 * Appends coloured text lines to a scroll view, each below the last. Log creates the line at once,
 * but a coroutine places it a frame later, adds its height to the running total and scrolls to the
 * bottom. Clear removes the lines and zeroes that total.
 */
using System.Collections;
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Kovarin.Service;

/// <summary>A plain on-screen console; a click on a line copies it to the clipboard.</summary>
public class UIConsoleService : Service<UIConsoleService>
{
    public static readonly Color Yellow = new(1f, 0.92f, 0.016f, 1f);

    public Prefab? TextLinePrefab;
    public RectTransform? ScrollableContent;
    public KovarinScroller? ScrollView;

    /// <summary>
    /// Sum of the placed lines' heights, each cut to a whole number; after heights 20 and 30 the
    /// next line goes at y -50.
    /// </summary>
    private int _scrollableContentSize;

    protected override void InitService() => ScrollView?.ResetScrollerToBottom();

    public void Log(string text) => Log(text, Color.White);

    public void Log(string text, Color color)
    {
        if (TextLinePrefab is null || ScrollableContent is null) return;
        GameObject line = TextLinePrefab.Instantiate(ScrollableContent);
        line.Name = text;
        if (line.GetComponentInChildren<Text>(includeInactive: true) is { } label)
        {
            label.Content = text;
            label.Color = color;
        }
        StartCoroutine(PlaceNextFrame(line));
    }

    public void Clear()
    {
        if (ScrollableContent is not null)
        {
            // Runs backwards because detaching a child shifts the indexes after it.
            for (int i = ScrollableContent.ChildCount - 1; i >= 0; i--)
            {
                GameObject line = ScrollableContent.GetChild(i).GameObject;
                // Destruction waits for the frame's end; detaching empties the content now.
                line.Transform.SetParent(null);
                Destroy(line);
            }
        }
        _scrollableContentSize = 0;
        ScrollView?.SetScrollerContentHeight(0f);
    }

    // The layout sizes the line by the next frame.
    private IEnumerator PlaceNextFrame(GameObject line)
    {
        yield return null;
        // A line cleared while waiting must not add to the height.
        if (line.IsDestroyed || line.Transform is not RectTransform rect) yield break;
        rect.AnchoredPosition = new Vector2(rect.AnchoredPosition.x, -_scrollableContentSize);
        _scrollableContentSize += (int)rect.Rect.height;
        if (ScrollView is null) yield break;
        ScrollView.SetScrollerContentHeight(_scrollableContentSize);
        ScrollView.ResetScrollerToBottom();
    }
}

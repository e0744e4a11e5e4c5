/*
 * Supplies the canvases, rectangles and graphics that UI tests are built from, and comparisons
 * with a tolerance. Canvas makes a root; Rect makes a child with its full layout given; Box
 * narrows that to a corner and a size, and Graphic adds a drawing component to a Box.
 */
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>Builds small UI trees for tests.</summary>
internal static class Ui
{
    public static Canvas Canvas(string name = "canvas", int sortingOrder = 0, Action<CanvasScaler>? scaler = null)
    {
        var go = GameObject.Create<RectTransform>(name);
        // A CanvasScaler exists only when a configuration is passed, and it is added before the
        // canvas. Tests that fetch the scaler later have to pass one.
        if (scaler is not null) go.AddComponent(scaler);
        return go.AddComponent<Canvas>(c => c.SortingOrder = sortingOrder);
    }

    public static RectTransform Rect(Component parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 anchoredPosition, Vector2 sizeDelta)
    {
        // The cast holds because the object is created with a RectTransform as its transform.
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent.Transform).Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = sizeDelta;
        // Set last, when anchors, pivot and size already have their final values, so the position
        // given is the one that stays.
        rt.AnchoredPosition = anchoredPosition;
        return rt;
    }

    /// <summary>A rectangle with its lower-left corner at <paramref name="x"/>, <paramref name="y"/> of its parent's lower-left corner.</summary>
    public static RectTransform Box(Component parent, string name, float x, float y, float width, float height) =>
        Rect(parent, name, Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x, y), new Vector2(width, height));

    public static T Graphic<T>(Component parent, string name, float x, float y, float width, float height, Action<T>? configure = null)
        where T : Graphic, new() => Box(parent, name, x, y, width, height).GameObject.AddComponent(configure);

    /// <summary>
    /// The tolerance applies to x and y separately and includes its limit; a NaN in either fails
    /// the check.
    /// </summary>
    public static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f)
    {
        Assert.True(MathF.Abs(expected.x - actual.x) <= tolerance && MathF.Abs(expected.y - actual.y) <= tolerance,
            $"Expected ({expected.x}, {expected.y}) but got ({actual.x}, {actual.y}).");
    }

    public static void AssertNear(Rect expected, Rect actual, float tolerance = 1e-3f)
    {
        AssertNear(expected.Min, actual.Min, tolerance);
        AssertNear(expected.Max, actual.Max, tolerance);
    }
}

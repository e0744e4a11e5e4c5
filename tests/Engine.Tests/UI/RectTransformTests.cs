/*
 * Checks the layout arithmetic of RectTransform: how anchors, pivot, anchored position and size
 * delta combine into a local rectangle, a local position and world corners. The tests create a
 * HeadlessHost before any UI object and dispose it when they return, then build a small tree
 * through the Ui helpers and compare results with Ui.AssertNear. Most read the layout straight
 * after a property is set, without running a frame; only the scaled canvas test steps the host
 * between a change and its assertions.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

/// <summary>
/// An axis follows one rule throughout: size = parent size x (anchorMax - anchorMin) + sizeDelta.
/// The expected numbers in these tests can be recomputed from it.
/// </summary>
public class RectTransformTests
{
    // Parent: 400 x 200 with a centred pivot, so its rectangle spans (-200, -100) to (200, 100).
    [Theory]
    // anchorMin, anchorMax, pivot, anchored, sizeDelta => local rect min/max, local position
    [InlineData(0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 0.5f, 10f, 20f, 100f, 50f, -50f, -25f, 50f, 25f, 10f, 20f)]
    [InlineData(0f, 0f, 0f, 0f, 0f, 0f, 5f, 5f, 30f, 40f, 0f, 0f, 30f, 40f, -195f, -95f)]
    [InlineData(1f, 1f, 1f, 1f, 1f, 1f, 0f, 0f, 30f, 40f, -30f, -40f, 0f, 0f, 200f, 100f)]
    // Stretched over the parent with 10 px insets: 380 x 180, centred.
    [InlineData(0f, 0f, 1f, 1f, 0.5f, 0.5f, 0f, 0f, -20f, -20f, -190f, -90f, 190f, 90f, 0f, 0f)]
    // Stretched horizontally, pinned to the top with a top pivot.
    [InlineData(0f, 1f, 1f, 1f, 0.5f, 1f, 0f, -10f, 0f, 50f, -200f, -50f, 200f, 0f, 0f, 90f)]
    public void Rect_and_local_position_follow_anchors_and_pivot(
        float aMinX, float aMinY, float aMaxX, float aMaxY, float pivX, float pivY, float posX, float posY,
        float sizeX, float sizeY, float rMinX, float rMinY, float rMaxX, float rMaxY, float localX, float localY)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var parent = Ui.Rect(Ui.Canvas(), "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
        // In the last data row the x anchors span the parent, so the width is 400 + 0, while both
        // y anchors are 1, so the height is the size delta alone, 50.
        var rt = Ui.Rect(parent, "child", new(aMinX, aMinY), new(aMaxX, aMaxY), new(pivX, pivY), new(posX, posY), new(sizeX, sizeY));

        // The local rectangle is measured from the child's own pivot. A 30 x 40 child with pivot
        // (1, 1) therefore runs from (-30, -40) to (0, 0).
        Ui.AssertNear(Rect.MinMaxRect(rMinX, rMinY, rMaxX, rMaxY), rt.Rect);
        // The local position is measured from the parent's pivot, here its centre. Anchoring at
        // the lower-left corner with an offset of 5 gives -200 + 5 = -195 and -100 + 5 = -95.
        Ui.AssertNear(new Vector2(localX, localY), rt.LocalPosition);
        Ui.AssertNear(new Vector2(posX, posY), rt.AnchoredPosition);
    }

    [Fact]
    public void A_stretched_child_follows_its_parents_later_size_and_a_new_parent()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var parent = Ui.Rect(canvas, "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
        // A full stretch with a zero size delta makes this level exactly as large as its parent,
        // so a change has to pass through it to reach the leaf.
        var middle = Ui.Rect(parent, "middle", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        var leaf = Ui.Rect(middle, "leaf", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, new(-20f, -20f));
        Ui.AssertNear(new Vector2(380f, 180f), leaf.Rect.Size);

        // Only the grandparent changes. The leaf must come out at 100 - 20 by 60 - 20, which fails
        // if a cached rectangle two levels down is kept.
        parent.SizeDelta = new Vector2(100f, 60f);
        Ui.AssertNear(new Vector2(80f, 40f), leaf.Rect.Size);

        var other = Ui.Rect(canvas, "other", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(50f, 30f));
        // The leaf is not touched itself; its new size, 50 - 20 by 30 - 20, comes from the parent
        // that its own parent was moved to.
        middle.SetParent(other, worldPositionStays: false);
        Ui.AssertNear(new Vector2(30f, 10f), leaf.Rect.Size);
        var corners = new Vector3[4];
        leaf.GetWorldCorners(corners);
        // Corner 0 is the lower left and corner 2 the upper right, so their difference is the size
        // in world units. This canvas has no scaler, and the result equals the local size.
        Ui.AssertNear(new Vector2(30f, 10f), (Vector2)(corners[2] - corners[0]));
    }

    [Fact]
    public void A_scaled_canvas_maps_its_reference_layout_onto_screen_pixels()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        Screen.SetSize(1600, 900);
        var canvas = Ui.Canvas(scaler: s =>
        {
            s.ScaleMode = CanvasScaleMode.ScaleWithScreenSize;
            s.ReferenceResolution = new Vector2(800f, 600f);
            s.MatchWidthOrHeight = 0f;
        });
        // Top-right corner, 100 x 50 units, 10 units in from both edges.
        var rt = Ui.Rect(canvas, "badge", Vector2.One, Vector2.One, Vector2.One, new(-10f, -10f), new(100f, 50f));
        // The scale factor and the canvas rectangle are read only after a frame has run with the
        // new screen size and scaler settings.
        host.Step();

        // A match of 0 uses the width alone: 1600 / 800 = 2. The canvas is then 1600 / 2 by 900 /
        // 2 units, so its height differs from the reference height of 600.
        Assert.Equal(2f, canvas.ScaleFactor, 4);
        Ui.AssertNear(new Vector2(800f, 450f), ((RectTransform)canvas.Transform).Rect.Size);
        var corners = new Vector3[4];
        rt.GetWorldCorners(corners);
        // World corners are in screen pixels, so units are doubled: the upper right is 1600 - 20,
        // 900 - 20, and the lower left lies another 200 x 100 pixels in.
        Ui.AssertNear(new Vector2(1380f, 780f), corners[0]);
        Ui.AssertNear(new Vector2(1580f, 880f), corners[2]);

        // Matching the height instead: 900 / 600.
        canvas.GameObject.GetComponent<CanvasScaler>()!.MatchWidthOrHeight = 1f;
        host.Step();
        Assert.Equal(1.5f, canvas.ScaleFactor, 4);
        rt.GetWorldCorners(corners);
        // At 1.5 pixels a unit the inset of 10 units is 15 pixels, giving 1600 - 15 and 900 - 15.
        Ui.AssertNear(new Vector2(1585f, 885f), corners[2]);
    }

    [Fact]
    public void Size_with_current_anchors_and_offsets_keep_the_anchor_box()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var parent = Ui.Rect(Ui.Canvas(), "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
        var rt = Ui.Rect(parent, "bar", new(0.25f, 0f), new(0.75f, 1f), new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);

        // The anchor box is 200 x 200: half of the parent's width and all of its height. The call
        // reaches the wanted size through the size delta, 150 - 200 = -50 and 30 - 200 = -170, and
        // leaves the anchors alone.
        rt.SetSizeWithCurrentAnchors(RectTransformAxis.Horizontal, 150f);
        rt.SetSizeWithCurrentAnchors(RectTransformAxis.Vertical, 30f);
        Ui.AssertNear(new Vector2(-50f, -170f), rt.SizeDelta);
        Ui.AssertNear(new Vector2(150f, 30f), rt.Rect.Size);
        Assert.Equal(new Vector2(0.25f, 0f), rt.AnchorMin);

        // Offsets are the distances of the rectangle's corners from the anchor box's corners.
        // Insets of 10 and 5 on both sides leave 180 x 190, and being symmetric they bring the
        // anchored position back to zero.
        rt.OffsetMin = new Vector2(10f, 5f);
        rt.OffsetMax = new Vector2(-10f, -5f);
        Ui.AssertNear(new Vector2(180f, 190f), rt.Rect.Size);
        Ui.AssertNear(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void Resizing_the_parent_keeps_the_anchored_position_and_stretches_children()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var parent = Ui.Rect(Ui.Canvas(), "parent", new(0.5f, 0.5f), new(0.5f, 0.5f), new(0.5f, 0.5f), Vector2.Zero, new(400f, 200f));
        var corner = Ui.Box(parent, "corner", 10f, 10f, 20f, 20f);
        var fill = Ui.Rect(parent, "fill", Vector2.Zero, Vector2.One, new(0.5f, 0.5f), Vector2.Zero, Vector2.Zero);
        corner.LocalPosition += new Vector3(5f, 0f, 0f); // a direct move shows in the anchored position

        parent.SizeDelta = new Vector2(600f, 300f);

        Ui.AssertNear(new Vector2(15f, 10f), corner.AnchoredPosition);
        // The corner box stays 15, 10 from the parent's lower-left corner, which has moved to
        // (-300, -150). The local position changes so that the anchored one need not.
        Ui.AssertNear(new Vector2(-285f, -140f), corner.LocalPosition);
        Ui.AssertNear(new Vector2(600f, 300f), fill.Rect.Size);
    }

    [Fact]
    public void Reparenting_keeps_the_local_layout_or_the_world_position()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var a = Ui.Box(canvas, "a", 0f, 0f, 200f, 200f);
        var b = Ui.Box(canvas, "b", 500f, 300f, 100f, 100f);
        var line = Ui.Box(a, "line", 10f, 20f, 50f, 10f);
        var other = Ui.Box(a, "other", 10f, 20f, 50f, 10f);

        // A new rectangle starts at its anchor reference point: the centre of b, whose pivot is its corner.
        var fresh = (RectTransform)GameObject.Create<RectTransform>("fresh", b).Transform;
        Ui.AssertNear(new Vector2(50f, 50f), fresh.LocalPosition);
        Ui.AssertNear(Vector2.Zero, fresh.AnchoredPosition);

        // Without worldPositionStays the anchored position and size are carried over as they are,
        // so the rectangle lands elsewhere on the screen.
        line.SetParent(b, worldPositionStays: false);
        other.SetParent(b, worldPositionStays: true);

        Ui.AssertNear(new Vector2(10f, 20f), line.AnchoredPosition);
        Assert.Equal(new Vector2(50f, 10f), line.SizeDelta);
        Ui.AssertNear(new Vector2(10f, 20f), other.WorldRect.Min);
        // The world corner stays at (10, 20) while the new anchor point is b's corner at (500,
        // 300), hence 10 - 500 and 20 - 300.
        Ui.AssertNear(new Vector2(-490f, -280f), other.AnchoredPosition);
    }
}

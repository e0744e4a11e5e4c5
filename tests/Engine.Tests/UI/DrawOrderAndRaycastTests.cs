/*
 * Checks which graphics UIDrawList emits and which ones EventSystem.RaycastAll reports, and in
 * what order. Each test builds a small scene under its own HeadlessHost and then builds a draw
 * list, casts rays, or does both. Drawing runs from back to front and hits from front to back, so
 * the expected names run in opposite directions. Child positions are relative to the parent box,
 * which matters when working out the overlaps.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class DrawOrderAndRaycastTests
{
    [Fact]
    public void Draw_order_is_canvas_order_then_hierarchy_pre_order()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        // The front canvas is made first but has the higher sorting order, so creation order can't
        // produce the expected result.
        var front = Ui.Canvas("front", sortingOrder: 5);
        var back = Ui.Canvas("back", sortingOrder: -1);
        var a = Ui.Graphic<Image>(front, "a", 0f, 0f, 10f, 10f);
        Ui.Graphic<Image>(a, "a-child", 0f, 0f, 10f, 10f);
        Ui.Graphic<Image>(front, "a-sibling", 0f, 0f, 10f, 10f);
        Ui.Graphic<Image>(back, "b1", 0f, 0f, 10f, 10f);
        // A disabled graphic and, on the next line, an inactive object are two separate ways to
        // drop out of the list.
        Ui.Graphic<Image>(back, "b2", 0f, 0f, 10f, 10f).Enabled = false;
        Ui.Graphic<Image>(back, "b3", 0f, 0f, 10f, 10f).GameObject.SetActive(false);
        var plain = Ui.Box(back, "plain", 0f, 0f, 10f, 10f); // no graphic: its children still draw
        Ui.Graphic<Image>(plain, "b4", 0f, 0f, 10f, 10f);
        var list = new UIDrawList();

        list.Build();
        Assert.Equal(new[] { "b1", "b4", "a", "a-child", "a-sibling" }, Names(list));

        // Moving a behind its sibling in the hierarchy carries a-child along, so the pair now
        // draws last.
        a.Transform.SetAsLastSibling();
        list.Build();
        Assert.Equal(new[] { "b1", "b4", "a-sibling", "a", "a-child" }, Names(list));
    }

    [Fact]
    public void Ray_casts_return_the_top_most_hit_first_and_skip_what_cannot_be_hit()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var overlay = Ui.Canvas("overlay", sortingOrder: 1);
        Ui.Graphic<Image>(canvas, "bottom", 0f, 0f, 100f, 100f);
        Ui.Graphic<Image>(canvas, "no-target", 0f, 0f, 100f, 100f, i => i.RaycastTarget = false);
        var top = Ui.Graphic<Image>(canvas, "top", 0f, 0f, 100f, 100f);
        Ui.Graphic<Image>(top, "top-child", 0f, 0f, 100f, 100f);
        Ui.Graphic<Image>(canvas, "elsewhere", 300f, 300f, 10f, 10f);
        // Covers 50 to 150 on both axes, so the ray at 60 hits it and the one at 20 misses.
        Ui.Graphic<Image>(overlay, "popup", 50f, 50f, 100f, 100f);
        var blocked = Ui.Box(canvas, "blocked", 0f, 0f, 100f, 100f);
        // The group sits on a box without a graphic and has to shield the child, which would
        // otherwise come ahead of top-child in the hits.
        blocked.GameObject.AddComponent<CanvasGroup>(g => g.BlocksRaycasts = false);
        Ui.Graphic<Image>(blocked, "under-group", 0f, 0f, 100f, 100f);
        var system = new GameObject("events").AddComponent<EventSystem>();
        var hits = new List<RaycastResult>();

        system.RaycastAll(new Vector2(60f, 60f), hits);
        Assert.Equal(new[] { "popup", "top-child", "top", "bottom" }, hits.Select(h => h.GameObject!.Name));

        // The list still holds the four earlier hits, so the three expected names also show that
        // RaycastAll replaces its content.
        system.RaycastAll(new Vector2(20f, 20f), hits);
        Assert.Equal(new[] { "top-child", "top", "bottom" }, hits.Select(h => h.GameObject!.Name));
    }

    [Fact]
    public void Masks_clip_hits_and_drawing_of_their_children()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var view = Ui.Box(canvas, "view", 0f, 0f, 100f, 100f);
        view.GameObject.AddComponent<RectMask2D>();
        // Spans 50 to 250 while its parent view ends at 100: the point 75 lies in both, but 120
        // lies in the item alone.
        var item = Ui.Graphic<Image>(view, "item", 50f, 50f, 200f, 200f);
        var masked = Ui.Graphic<Image>(canvas, "masked-panel", 400f, 0f, 100f, 100f);
        masked.GameObject.AddComponent<Mask>(m => m.ShowMaskGraphic = false);
        // Spans 450 to 550 in x against a mask of 400 to 500, so 520 is outside the mask and 470
        // is inside both.
        Ui.Graphic<Image>(masked, "masked-child", 50f, 0f, 100f, 100f);
        var system = new GameObject("events").AddComponent<EventSystem>();
        var hits = new List<RaycastResult>();

        system.RaycastAll(new Vector2(75f, 75f), hits);
        Assert.Same(item.GameObject, Assert.Single(hits).GameObject);
        system.RaycastAll(new Vector2(120f, 120f), hits);
        Assert.Empty(hits);
        // The hidden mask graphic is still hit; its child only inside it.
        system.RaycastAll(new Vector2(520f, 50f), hits);
        Assert.Empty(hits);
        system.RaycastAll(new Vector2(470f, 50f), hits);
        Assert.Equal(new[] { "masked-child", "masked-panel" }, hits.Select(h => h.GameObject!.Name));

        var list = new UIDrawList();
        list.Build();
        Assert.Equal(new[] { "item", "masked-child" }, Names(list));
        var clip = list.Commands[0];
        Assert.True(clip.HasClip);
        // The clip is the whole rectangle of the mask, not its overlap with the item, which would
        // start at 50.
        Ui.AssertNear(Rect.MinMaxRect(0f, 0f, 100f, 100f), clip.ClipRect);
        Ui.AssertNear(Rect.MinMaxRect(400f, 0f, 500f, 100f), list.Commands[1].ClipRect);
    }

    [Fact]
    public void Canvas_group_alpha_multiplies_down_the_tree_unless_a_group_ignores_its_parents()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var outer = Ui.Box(canvas, "outer", 0f, 0f, 100f, 100f);
        outer.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var inner = Ui.Graphic<Image>(outer, "inner", 0f, 0f, 10f, 10f);
        inner.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        Ui.Graphic<Image>(inner, "deep", 0f, 0f, 10f, 10f, i => i.Color = new Color(1f, 1f, 1f, 0.5f));
        var own = Ui.Graphic<Image>(outer, "own", 0f, 0f, 10f, 10f);
        own.GameObject.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0.8f;
            g.IgnoreParentGroups = true;
        });
        var hidden = Ui.Graphic<Image>(outer, "hidden", 0f, 0f, 10f, 10f);
        hidden.GameObject.AddComponent<CanvasGroup>(g => g.Alpha = 0f);
        var list = new UIDrawList();

        list.Build();

        Assert.Equal(new[] { "inner", "deep", "own" }, Names(list));
        // Inner has 0.5 x 0.5 = 0.25, or 63.75 of 255, rounded to 64. Deep halves that through its
        // own color to 32. Own ignores outer and keeps 0.8, which is 204. Hidden has alpha 0 and
        // gets no command.
        Assert.Equal(new byte[] { 64, 32, 204 }, FirstVertexAlphas(list));
        // A disabled group stops counting: inner rises to 0.5 (128) and deep to 0.25 (64), while
        // own stays at 204.
        outer.GameObject.GetComponent<CanvasGroup>()!.Enabled = false;
        list.Build();
        Assert.Equal(new byte[] { 128, 64, 204 }, FirstVertexAlphas(list));
    }

    private static string[] Names(UIDrawList list) => list.Commands.ToArray().Select(c => c.Source.Name).ToArray();

    /// <summary>
    /// Follows a command's first index into the shared vertex array. One vertex is enough here
    /// because the test graphics have a single color each.
    /// </summary>
    private static byte[] FirstVertexAlphas(UIDrawList list)
    {
        var vertices = list.Vertices.ToArray();
        return list.Commands.ToArray().Select(c => vertices[list.Indices[c.IndexStart]].Color.a).ToArray();
    }
}

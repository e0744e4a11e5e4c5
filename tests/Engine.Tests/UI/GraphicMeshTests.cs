/*
 * Checks the geometry graphics produce, first in the graphic's own Mesh and then in the combined
 * vertices, indices and commands of UIDrawList. The Image tests cover sliced borders, sprite
 * texture coordinates and the modifiers that change mesh or material. The later tests reuse one
 * draw list over several builds, where stale data would show as an old position, color or order.
 * Mesh positions are local to the graphic, while the list holds them with parent movement and
 * scale applied.
 */
using Engine.Hosting;
using Engine.UI;

namespace Engine.Tests.UI;

public class GraphicMeshTests
{
    // A 64 x 64 sprite in the right half of a 128 x 64 texture; borders left 10, bottom 20, right 30, top 40.
    private static readonly Sprite Framed = new("frame", new TestTexture(128, 64), new Rect(64f, 0f, 64f, 64f), new Vector2(0.5f, 0.5f), new Vector4(10f, 20f, 30f, 40f));

    /// <summary>
    /// The inner edges are the size less the far border: 200 - 30 = 170 and 100 - 40 = 60. Nine
    /// quads of four vertices make 36, and leaving out the centre makes 32. In the small case both
    /// inner edges meet, at 5 and 10, yet the flat quads still count towards the 36.
    /// </summary>
    [Theory]
    [InlineData(200f, 100f, true, new[] { 0f, 10f, 170f, 200f }, new[] { 0f, 20f, 60f, 100f }, 36)]
    [InlineData(200f, 100f, false, new[] { 0f, 10f, 170f, 200f }, new[] { 0f, 20f, 60f, 100f }, 32)]
    // Smaller than its borders: they shrink in proportion (x by 20/40, y by 30/60).
    [InlineData(20f, 30f, true, new[] { 0f, 5f, 5f, 20f }, new[] { 0f, 10f, 10f, 30f }, 36)]
    public void A_sliced_image_keeps_its_borders_and_stretches_the_middle(float width, float height, bool fillCenter, float[] xs, float[] ys, int vertexCount)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var image = Ui.Graphic<Image>(Ui.Canvas(), "panel", 0f, 0f, width, height, i =>
        {
            i.Sprite = Framed;
            i.Type = ImageType.Sliced;
            i.FillCenter = fillCenter;
        });
        host.Step();

        var mesh = image.Mesh.ToArray();
        Assert.Equal(vertexCount, mesh.Length);
        // Four vertices and six indices go to a quad, so 36 vertices need 54 indices and 32 need
        // 48.
        Assert.Equal(vertexCount / 4 * 6, image.MeshIndices.Length);
        // Distinct on both sides drops the repeated edge of the small case, where 5 is listed
        // twice.
        Assert.Equal(xs.Distinct().Order(), mesh.Select(v => v.position.x).Distinct().Order());
        Assert.Equal(ys.Distinct().Order(), mesh.Select(v => v.position.y).Distinct().Order());
        // The columns of the mesh take the matching columns of the sprite's texture rectangle.
        float[] us = { 64f / 128f, 74f / 128f, 98f / 128f, 1f };
        for (int c = 0; c < 4; c++)
        {
            // The inner columns are skipped when they share one x: in the small case x = 5 carries
            // both 74/128 and 98/128, so no single u could match.
            Assert.All(mesh.Where(v => v.position.x == xs[c] && (c is 0 or 3 || xs[1] != xs[2])), v => Assert.Equal(us[c], v.uv0.x, 5));
        }
        // Selects the top edge of whichever case runs, at height 100 or 30. The sprite is as tall
        // as its texture, so v is 1 there.
        Assert.All(mesh.Where(v => v.position.y == 100f || v.position.y == 30f), v => Assert.Equal(1f, v.uv0.y, 5));
    }

    [Fact]
    public void A_simple_image_takes_the_sprite_uv_and_native_size()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var image = Ui.Graphic<Image>(Ui.Canvas(), "icon", 0f, 0f, 10f, 10f, i => i.Sprite = Framed);
        // Replaces the 10 x 10 size with the sprite's 64 x 64 before the step that builds the
        // mesh.
        image.SetNativeSize();
        host.Step();

        Ui.AssertNear(new Vector2(64f, 64f), image.RectTransform!.Rect.Size);
        var mesh = image.Mesh.ToArray();
        Assert.Equal(4, mesh.Length);
        // The sprite fills the right half of the texture, hence u from 64/128 to 1.
        Assert.Equal(new[] { 0.5f, 1f }, mesh.Select(v => v.uv0.x).Distinct().Order());
    }

    [Fact]
    public void Mesh_and_material_modifiers_rewrite_what_is_drawn()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var baseMaterial = new object();
        var image = Ui.Graphic<Image>(Ui.Canvas(), "bar", 100f, 100f, 50f, 20f, i =>
        {
            i.Color = new Color(0f, 0f, 1f, 1f);
            i.Material = baseMaterial;
        });
        var effect = image.GameObject.AddComponent<TintBottomEffect>();
        var swap = image.GameObject.AddComponent<SwapMaterial>();
        var list = new UIDrawList();

        list.Build();
        var vertices = list.Vertices.ToArray();
        Assert.Equal(4, vertices.Length);
        // The bar starts at y = 100 and is 20 high, so its vertices lie at 100 and 120. The effect
        // must turn the lower ones red and leave the upper ones blue.
        Assert.All(vertices.Where(v => v.Position.y == 100f), v => Assert.Equal(new Color32(255, 0, 0, 255), v.Color));
        Assert.All(vertices.Where(v => v.Position.y == 120f), v =>
        {
            Assert.Equal(new Color32(0, 0, 255, 255), v.Color);
            Assert.Equal(1f, v.Uv1.y);
        });
        Assert.Same(swap.Replacement, list.Commands[0].Material);
        // The modifier is handed the image's own material, and what it returns ends up in the
        // command.
        Assert.Same(baseMaterial, swap.Seen);

        // Turning the effect off rebuilds the mesh without it; a size change rebuilds it too.
        effect.Enabled = false;
        image.RectTransform!.SizeDelta = new Vector2(50f, 40f);
        list.Build();
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(new Color32(0, 0, 255, 255), v.Color));
        // The bottom stays at 100, so the new height of 40 puts the top at 140.
        Assert.Equal(140f, list.Vertices.ToArray().Max(v => v.Position.y));
    }

    [Fact]
    public void A_kept_world_mesh_follows_a_move_above_it_and_a_fade_between_builds()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var panel = Ui.Box(canvas, "panel", 10f, 10f, 200f, 200f);
        var group = panel.GameObject.AddComponent<CanvasGroup>();
        var image = Ui.Graphic<Image>(panel, "dot", 5f, 5f, 10f, 10f, i => i.Color = new Color(1f, 1f, 1f, 1f));
        var list = new UIDrawList();
        list.Build();
        float left = list.Vertices.ToArray().Min(v => v.Position.x);

        // Moves the parent and leaves the image untouched, so a list that watched the image alone
        // would keep the old position.
        panel.AnchoredPosition += new Vector2(30f, 0f);
        list.Build();
        Assert.Equal(left + 30f, list.Vertices.ToArray().Min(v => v.Position.x), 3);

        group.Alpha = 0.5f;
        panel.LocalScale = new Vector3(2f, 2f, 1f);
        list.Build();
        Assert.All(list.Vertices.ToArray(), v => Assert.Equal(128, v.Color.a));
        // Compares the width, 10 doubled to 20, rather than a position, which would also depend on
        // the point the panel scales around.
        Assert.Equal(20f, list.Vertices.ToArray().Max(v => v.Position.x) - list.Vertices.ToArray().Min(v => v.Position.x), 3);
        // One quad after three builds: a build replaces the indices instead of adding to them.
        Assert.Equal(6, list.Indices.Length);
    }

    [Fact]
    public void A_list_built_every_frame_draws_what_a_new_list_draws_after_each_change()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = Ui.Canvas();
        var first = Ui.Graphic<Image>(canvas, "first", 0f, 0f, 50f, 50f, i => i.Color = Color.Red);
        var second = Ui.Graphic<Image>(canvas, "second", 60f, 0f, 50f, 50f, i => i.Color = Color.Green);
        var third = Ui.Graphic<Image>(canvas, "third", 120f, 0f, 50f, 50f, i => i.Color = Color.Blue);
        var kept = new UIDrawList();
        // The changes pile up, each applied to the state the previous one left. The empty first
        // entry compares the two lists before anything has changed.
        var changes = new Action[]
        {
            () => { },
            () => first.GameObject.SetActive(false),
            () => first.GameObject.SetActive(true),
            () => second.Type = ImageType.Sliced,
            () => second.Sprite = Framed,
            () => third.Transform.SetAsFirstSibling(),
            () => second.Color = Color.White,
            () => first.RectTransform!.AnchoredPosition += new Vector2(5f, 5f),
            () => second.Sprite = null,
        };

        foreach (var change in changes)
        {
            change();
            kept.Build();
            // A new list has nothing kept from earlier frames, so it serves as the reference for
            // the reused one.
            var fresh = new UIDrawList();
            fresh.Build();
            Assert.Equal(Triangles(fresh), Triangles(kept));
        }
    }

    // Each command's triangles as the vertices its indices pick out, so two lists compare by what they draw.
    private static List<string> Triangles(UIDrawList list)
    {
        var vertices = list.Vertices.ToArray();
        var indices = list.Indices.ToArray();
        // Vertices are compared through their ToString, so a difference that the text doesn't show
        // goes unnoticed.
        return list.Commands.ToArray()
            .Select(c => c.Source.GameObject.Name + ": " + string.Join(", ", indices.Skip(c.IndexStart).Take(c.IndexCount).Select(i => vertices[i])))
            .ToList();
    }

    [Fact]
    public void A_non_drawing_graphic_has_no_mesh_but_is_hit()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var area = Ui.Graphic<NonDrawingGraphic>(Ui.Canvas(), "area", 0f, 0f, 100f, 100f);
        var system = new GameObject("events").AddComponent<EventSystem>();
        var list = new UIDrawList();
        var hits = new List<RaycastResult>();

        list.Build();
        system.RaycastAll(new Vector2(50f, 50f), hits);

        // No command is emitted at all, yet the same object is the single hit of the ray cast.
        Assert.Equal(0, list.Commands.Length);
        Assert.Same(area.GameObject, Assert.Single(hits).GameObject);
    }
}

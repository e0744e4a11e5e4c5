/*
 * Checks what the gradient does to a graphic's mesh and to its material. The mesh tests pass a
 * hand-built VertexHelper to ModifyMesh and read back colours, uv1 and, for a sliced image, the x
 * positions. The stroke test reads the colours that the gradient writes into a fake material.
 * Material access is static: the constructor installs the fake and Dispose removes it around every
 * test case, so it is in place before Graphic adds a gradient.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;

namespace Velquar.Tests.UI;

public sealed class GradientTests : IDisposable
{
    private static readonly Color Bottom = new(1f, 0f, 0f, 1f);
    /// <summary>
    /// The alpha differs from the bottom colour's, so the tests also notice if alpha is left out of
    /// the blend.
    /// </summary>
    private static readonly Color Top = new(0f, 0f, 1f, 0.6f);

    public GradientTests() => UIGradient.MaterialAccess = new Materials();

    public void Dispose() => UIGradient.MaterialAccess = null;

    private sealed class FakeMaterial(object? source)
    {
        public object? Source { get; } = source;

        public Dictionary<string, Color> Colors { get; } = new();
    }

    private sealed class Materials : IGradientMaterialAccess
    {
        /// <summary>
        /// Returns a new object on every call, so a check for the same instance proves that no
        /// second copy was taken.
        /// </summary>
        public object? Copy(object? source) => new FakeMaterial(source);

        public void SetColor(object material, string property, Color value) => ((FakeMaterial)material).Colors[property] = value;
    }

    /// <summary>An image of <paramref name="width"/> x <paramref name="height"/> centred on its pivot, with a gradient.</summary>
    private static (Image Image, UIGradient Gradient) Graphic(Transform? parent, float width, float height, Action<UIGradient>? configure = null)
    {
        var go = GameObject.Create<RectTransform>("graphic", parent);
        ((RectTransform)go.Transform).SizeDelta = new Vector2(width, height);
        // The image and its material come before the gradient, so the material is there to be
        // copied when the gradient is added. Any object will do, here a string.
        var image = go.AddComponent<Image>(i => i.Material = "base");
        var gradient = go.AddComponent<UIGradient>(g =>
        {
            g.GradientBottom = Bottom;
            g.GradientTop = Top;
            configure?.Invoke(g);
        });
        return (image, gradient);
    }

    /// <summary>
    /// Compares at 8 bits per channel, the precision in which the mesh stores its colours.
    /// </summary>
    private static void AssertColor(Color expected, Color32 actual) => Assert.Equal((Color32)expected, actual);

    [Theory]
    [InlineData(0f)]
    [InlineData(1f)]
    [InlineData(0.5f)]
    public void A_simple_image_blends_from_the_bottom_colour_to_the_top_one(float flip)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (_, gradient) = Graphic(null, 100f, 200f, g => g.FlipColors = flip);
        var mesh = new VertexHelper();
        mesh.AddQuad(new Vector2(-50f, -100f), new Vector2(50f, 100f), Color.White, Vector2.Zero, Vector2.One);
        // A fifth vertex inside the quad, three quarters of the way up: (50 + 100) / 200 = 0.75.
        mesh.AddVert(new Vector3(0f, 50f, 0f), Color.White, new Vector2(0.5f, 0.75f));

        gradient.ModifyMesh(mesh);

        // A flip of 0 keeps the colours and 1 swaps them. At 0.5 both ends become the same mean,
        // (0.5, 0, 0.5) with alpha 0.8, so the image has one flat colour.
        Color low = Color.Lerp(Bottom, Top, flip), high = Color.Lerp(Top, Bottom, flip);
        var corners = new[] { (Vector2.Zero, low), (new Vector2(0f, 1f), high), (Vector2.One, high), (new Vector2(1f, 0f), low) };
        for (int i = 0; i < 4; i++)
        {
            var v = mesh.GetVertex(i);
            Assert.Equal(corners[i].Item1, v.uv1);
            AssertColor(corners[i].Item2, v.color);
        }
        var inner = mesh.GetVertex(4);
        Assert.Equal(new Vector2(0.5f, 0.75f), inner.uv1);
        AssertColor(Color.Lerp(low, high, 0.75f), inner.color);
        if (flip == 0.5f) AssertColor(mesh.GetVertex(0).color, mesh.GetVertex(1).color);
    }

    [Theory]
    [InlineData(true, -138f, 132f)]
    [InlineData(false, -144f, 141f)]
    public void A_sliced_image_keeps_its_caps_as_wide_as_the_sprites_at_its_height(bool sliced, float leftInner, float rightInner)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var (image, gradient) = Graphic(null, 300f, 40f, g => g.Sliced = sliced);
        // 30 x 20 pixels, caps of 6 (left) and 9 (right): inner columns at u 0.2 and 0.7.
        image.Sprite = new Sprite("pill", null, new Rect(0f, 0f, 30f, 20f), new Vector2(0.5f, 0.5f), new Vector4(6f, 0f, 9f, 0f));
        image.Type = ImageType.Sliced;
        float[] xs = { -150f, -144f, 141f, 150f };
        float[] us = { 0f, 0.2f, 0.7f, 1f };
        var mesh = new VertexHelper();
        // Each quad brings its own four vertices, so an inner column exists twice and both copies
        // have to move together.
        for (int column = 0; column < 3; column++)
        {
            mesh.AddQuad(new Vector2(xs[column], -20f), new Vector2(xs[column + 1], 20f), Color.White,
                new Vector2(us[column], 0f), new Vector2(us[column + 1], 1f));
        }

        gradient.ModifyMesh(mesh);

        // The image is 40 high and the sprite 20, so the caps double from 6 and 9 to 12 and 18:
        // -150 + 12 = -138 and 150 - 18 = 132. Without slicing, the columns stay where the mesh
        // put them.
        float[] expected = { -150f, leftInner, rightInner, 150f };
        for (int i = 0; i < mesh.CurrentVertCount; i++)
        {
            var v = mesh.GetVertex(i);
            // The lookup needs uv0.x back exactly as it went in; a changed value would give -1 and
            // fail on the next line.
            int column = Array.IndexOf(us, v.uv0.x);
            Assert.Equal(expected[column], v.position.x, 1e-3f);
            // The gradient coordinate follows the moved position: the left inner column at -138
            // gets 12 / 300 = 0.04, not the 0.02 of its old place at -144.
            Assert.Equal((v.position.x + 150f) / 300f, v.uv1.x, 1e-5f);
            AssertColor(v.position.y > 0f ? Top : Bottom, v.color);
        }
    }

    [Fact]
    public void The_stroke_takes_the_graphic_colour_and_every_group_alpha_above_inactive_ones_too_each_frame()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var outer = canvas.AddComponent<CanvasGroup>(g => g.Alpha = 0.5f);
        var panel = GameObject.Create<RectTransform>("panel", canvas.Transform);
        panel.AddComponent<CanvasGroup>(g =>
        {
            g.Alpha = 0.8f;
            // This would normally shield the panel from the canvas's group, yet the stroke is
            // expected to include that group's alpha as well.
            g.IgnoreParentGroups = true;
        });
        var (image, gradient) = Graphic(panel.Transform, 100f, 40f, g => g.Stroke = new Color(0.5f, 0.5f, 0.5f, 1f));
        // Changed after the gradient was added, so the stroke has to pick the colour up during the
        // frame.
        image.Color = new Color(1f, 0.5f, 1f, 0.5f);

        // The copy is in place as soon as the gradient is added, before any frame has run.
        var material = Assert.IsType<FakeMaterial>(image.Material);
        Assert.Equal("base", material.Source);
        host.Step();
        Assert.Same(material, image.MaterialForRendering);
        // The channels are stroke times image colour, such as 0.5 * 0.5 = 0.25 for green. The
        // alpha is the image's 0.5 times both groups: 0.5 * 0.5 * 0.8 = 0.2.
        AssertNear(new Color(0.5f, 0.25f, 0.5f, 0.5f * 0.5f * 0.8f), material.Colors[UIGradient.StrokeColorProperty]);

        outer.Alpha = 0.25f;
        host.Step();
        AssertNear(new Color(0.5f, 0.25f, 0.5f, 0.5f * 0.25f * 0.8f), material.Colors[UIGradient.StrokeColorProperty]);

        // A group on an inactive object above still counts.
        panel.SetActive(false);
        // Asks for the material directly instead of stepping a frame, since the panel is inactive.
        // The same copy must come back with its colour unchanged.
        Assert.Same(material, gradient.GetModifiedMaterial("base"));
        AssertNear(new Color(0.5f, 0.25f, 0.5f, 0.5f * 0.25f * 0.8f), material.Colors[UIGradient.StrokeColorProperty]);
    }

    private static void AssertNear(Color expected, Color actual)
    {
        // Uses a small tolerance, because these are products of floats and not rounded to bytes.
        for (int i = 0; i < 4; i++) Assert.Equal(expected[i], actual[i], 1e-5f);
    }
}

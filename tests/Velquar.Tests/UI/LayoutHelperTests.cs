/*
 * Checks the layout components by building small trees of rectangles, running them on a headless
 * host and comparing sizes, scales and positions with values worked out by hand. A test creates
 * its host first, builds rectangles through Rect, and sets up the component in the AddComponent
 * callback so that its settings are in place before a frame runs. Stepping the host then lets the
 * component act. Geometry is compared through AssertNear, which allows for rounding, while exact
 * equality is kept for values such as the resting places that a shake must restore.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin;

namespace Velquar.Tests.UI;

public class LayoutHelperTests
{
    /// <summary>
    /// The expected numbers rely on the default anchors and pivot being centred, so SizeDelta is
    /// the actual size until a test stretches the anchors. A null parent makes a root rectangle.
    /// </summary>
    private static RectTransform Rect(string name, Transform? parent, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.SizeDelta = size;
        return rt;
    }

    /// <summary>
    /// The tolerance bounds the distance between the two points, so errors on several axes add up
    /// instead of being judged one by one.
    /// </summary>
    private static void AssertNear(Vector3 expected, Vector3 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector3.Distance(expected, actual) <= tolerance, $"Expected {expected} but got {actual}.");

    private static void AssertNear(Vector2 expected, Vector2 actual, float tolerance = 1e-3f) =>
        Assert.True(Vector2.Distance(expected, actual) <= tolerance, $"Expected {expected} but got {actual}.");

    // A 400 x 200 rectangle in a 1000 x 500 parent, placed at a quarter across and the top of the parent's lower half.
    [Theory]
    [InlineData(RectOverride.AspectFitterMode.None, 300f, 250f, 300f, 200f)]
    [InlineData(RectOverride.AspectFitterMode.WidthControlsHeight, 300f, 1000f, 300f, 150f)]
    [InlineData(RectOverride.AspectFitterMode.WidthControlsHeight, 1000f, 100f, 400f, 100f)]
    [InlineData(RectOverride.AspectFitterMode.HeightControlsWidth, 1000f, 100f, 200f, 100f)]
    [InlineData(RectOverride.AspectFitterMode.HeightControlsWidth, 150f, 1000f, 150f, 200f)]
    public void Rect_override_places_and_scales_by_its_aspect_mode(RectOverride.AspectFitterMode mode, float maxX, float maxY, float w, float h)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var parent = Rect("parent", null, new Vector2(1000f, 500f));
        var child = Rect("child", parent, new Vector2(400f, 200f));
        // In the parent's centred coordinates the anchor box runs from -500 to 500 across and from
        // -250 to 0 upwards. The pivot (0.25, 1) picks the point (-250, 0) in it, from which
        // Position is measured.
        var fit = child.GameObject.AddComponent<RectOverride>(r =>
        {
            r.AspectRatio = 2f;
            r.AspectMode = mode;
            r.MaxSize = new Vector2(maxX, maxY);
            r.Anchors.Min = new Vector2(0f, 0f);
            r.Anchors.Max = new Vector2(1f, 0.5f);
            r.Pivot = new Vector2(0.25f, 1f);
            r.Position = new Vector3(10f, 20f, 0f);
            r.ScaleFactor = new Vector3(1f, 2f, 3f);
        });
        host.StepFrames(3);

        // These are the factors by which the fitted size differs from 400 x 200. With
        // WidthControlsHeight and a maximum of 300 x 1000, the width is capped to 300 and the
        // ratio 2 gives a height of 150, so both are 0.75. With 1000 x 100 the height of 200 is
        // capped to 100 and the width stays 400, giving 1 and 0.5. None caps each axis separately.
        float sx = w / 400f, sy = h / 200f;
        AssertNear(new Vector2(w, h), fit.actualSize);
        // The scale factor multiplies the scale once, however many frames run.
        AssertNear(new Vector3(sx, 2f * sy, 3f), child.LocalScale);
        // The offset (10, 20) shrinks with the fitted size but is not multiplied by ScaleFactor.
        // With both factors at 0.75 the rectangle lands at (-242.5, 15, 0), although its y scale
        // is 1.5.
        AssertNear(new Vector3(-250f + 10f * sx, 20f * sy, 0f), child.LocalPosition);
        AssertNear(new Vector2(0.25f, 1f), child.Pivot);
    }

    /// <summary>
    /// One component is added without settings and must take its values from the rectangle; the
    /// other has values set beforehand and must leave both them and the rectangle's anchors alone.
    /// Resizing the parent afterwards shows which of the two still stretches.
    /// </summary>
    [Fact]
    public void Rect_override_records_the_scene_layout_once_and_then_places_by_it_but_keeps_a_preset_layout()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var parent = Rect("parent", null, new Vector2(1000f, 500f));
        // The anchors cover the left half of the parent and SizeDelta takes 100 off the width, so
        // the size starts at 0.5 * 1000 - 100 = 400 by 500.
        RectTransform Stretched(string name)
        {
            var rt = Rect(name, parent, new Vector2(-100f, 0f));
            rt.AnchorMin = Vector2.Zero;
            rt.AnchorMax = new Vector2(0.5f, 1f);
            return rt;
        }
        var recorded = Stretched("recorded");
        var recordedFit = recorded.GameObject.AddComponent<RectOverride>();
        var preset = Stretched("preset");
        var presetFit = preset.GameObject.AddComponent<RectOverride>(r =>
        {
            r.AspectRatio = 3f;
            r.MaxSize = new Vector2(2000f, 2000f);
            r.Anchors.Max = Vector2.One;
        });
        host.Step();

        // The recorded ratio is width over height, 400 / 500.
        Assert.Equal(0.8f, recordedFit.AspectRatio, 5);
        AssertNear(new Vector2(400f, 500f), recordedFit.MaxSize);
        AssertNear(new Vector2(0.5f, 1f), recordedFit.Anchors.Max);
        // The rectangle's own anchors collapse to the centre once its layout is recorded. The
        // former stretch survives only in the component's Anchors, which is why a later change of
        // the parent moves the rectangle without resizing it.
        AssertNear(new Vector2(0.5f, 0.5f), recorded.AnchorMin);
        AssertNear(new Vector2(0.5f, 0.5f), recorded.AnchorMax);
        Assert.Equal(3f, presetFit.AspectRatio);
        AssertNear(new Vector2(0.5f, 1f), preset.AnchorMax);

        // The recorded rectangle no longer stretches with its parent; the anchor box places it.
        parent.SizeDelta = new Vector2(2000f, 500f);
        host.Step();
        AssertNear(new Vector2(400f, 500f), recorded.Rect.Size);
        // In the wider parent the anchor box spans x from -1000 to 0, and its middle is -500.
        AssertNear(new Vector3(-500f, 0f, 0f), recorded.LocalPosition);
        // The preset rectangle still stretches by its own anchors: 0.5 * 2000 - 100 = 900.
        Assert.Equal(900f, preset.Rect.width, 3);
    }

    /// <summary>
    /// Blending (0, 10) towards (10, 20) by (0.5, 2) gives x = 5 and, with the factor 2 clamped to
    /// 1, y = 20. A factor of -1 is clamped to 0 and leaves x at its start.
    /// </summary>
    [Theory]
    [InlineData(0.5f, 2f, 5f, 20f)]
    [InlineData(-1f, 0.25f, 0f, 12.5f)]
    public void Componentwise_lerp_blends_each_axis_by_its_own_clamped_factor(float tx, float ty, float x, float y) =>
        AssertNear(new Vector2(x, y), RectOverride.ComponentwiseLerp(new Vector2(0f, 10f), new Vector2(10f, 20f), new Vector2(tx, ty)));

    /// <summary>
    /// The controlling axis keeps its size and the other is derived from the ratio. At 400 wide and
    /// ratio 2 the height would be 200; a maximum of 150 caps it, and the controlling axis is
    /// scaled by 150 / 200 = 0.75 instead of being resized. The cap thus shows up in the scale of
    /// the opposite axis. A controlling size of zero changes neither size nor scale, and None
    /// ignores the maximum altogether.
    /// </summary>
    [Theory]
    [InlineData(AspectRatioFitter.AspectFitterMode.WidthControlsHeight, 400f, 200f, 2f, 1000f, 150f, 400f, 150f, 0.75f, 1f)]
    [InlineData(AspectRatioFitter.AspectFitterMode.WidthControlsHeight, 400f, 200f, 4f, 1000f, 500f, 400f, 100f, 1f, 1f)]
    [InlineData(AspectRatioFitter.AspectFitterMode.HeightControlsWidth, 400f, 200f, 2f, 300f, 1000f, 300f, 200f, 1f, 0.75f)]
    [InlineData(AspectRatioFitter.AspectFitterMode.WidthControlsHeight, 0f, 200f, 2f, 1000f, 150f, 0f, 200f, 1f, 1f)]
    [InlineData(AspectRatioFitter.AspectFitterMode.HeightControlsWidth, 400f, 0f, 2f, 300f, 1000f, 400f, 0f, 1f, 1f)]
    [InlineData(AspectRatioFitter.AspectFitterMode.None, 400f, 200f, 2f, 10f, 10f, 400f, 200f, 1f, 1f)]
    public void Aspect_ratio_fitter_sizes_one_axis_from_the_other_and_scales_when_capped(
        AspectRatioFitter.AspectFitterMode mode, float width, float height, float ratio, float maxX, float maxY,
        float expectedWidth, float expectedHeight, float scaleX, float scaleY)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var parent = Rect("parent", null, new Vector2(1000f, 1000f));
        var child = Rect("child", parent, new Vector2(width, height));
        child.GameObject.AddComponent<AspectRatioFitter>(f =>
        {
            f.AspectMode = mode;
            f.AspectRatio = ratio;
            f.MaxSize = new Vector2(maxX, maxY);
        });
        host.StepFrames(2);

        AssertNear(new Vector2(expectedWidth, expectedHeight), child.Rect.Size);
        AssertNear(new Vector3(scaleX, scaleY, 1f), child.LocalScale);
    }

    /// <summary>
    /// At a ratio of 0.25 the position is a quarter of the way to (100, 50) and the scale goes from
    /// 1 to 1 + 0.25 * 2 = 1.5.
    /// </summary>
    [Fact]
    public void Rect_lerper_blends_scale_and_world_position_between_two_rectangles()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var from = Rect("from", null, new Vector2(10f, 10f));
        var to = Rect("to", null, new Vector2(10f, 10f));
        to.Position = new Vector3(100f, 50f, 0f);
        to.LocalScale = new Vector3(3f, 3f, 1f);
        var holder = Rect("holder", null, new Vector2(10f, 10f));
        // The shifted parent tells world from local position: a blend written to the local
        // position would end 40 units too far left.
        holder.Position = new Vector3(-40f, 0f, 0f);
        var moved = Rect("moved", holder, new Vector2(10f, 10f));
        moved.GameObject.AddComponent<RectTransformLerper>(l => (l.From, l.To, l.LerpRatio) = (from, to, 0.25f));
        host.Step();

        AssertNear(new Vector3(25f, 12.5f, 0f), moved.Position);
        AssertNear(new Vector3(1.5f, 1.5f, 1f), moved.LocalScale);
    }

    /// <summary>
    /// Covers both halves of the scroll layout: the copies are placed by shifting their anchors,
    /// and the layout itself is then moved to bring an index into view.
    /// </summary>
    [Fact]
    public void Scroll_layout_stacks_copies_by_spacing_and_springs_to_an_index_on_real_time()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var layout = Rect("layout", null, new Vector2(300f, 200f));
        layout.AnchoredPosition = new Vector2(0f, 50f);
        RectTransform Row(Transform? parent)
        {
            var row = Rect("row", parent, Vector2.Zero);
            row.AnchorMin = Vector2.Zero;
            row.AnchorMax = Vector2.One;
            return row;
        }
        var scroll = layout.GameObject.AddComponent<ScrollLayout>(s =>
        {
            // The existing row serves as element 0, so only the further elements come from the
            // template.
            s.CopyElement = Row(layout);
            s.CopyElementTemplate = new Prefab("row", p => Row(p).GameObject);
            s.Spacing = 1.5f;
        });
        scroll.Init(3);
        var anchors = new List<(int, Vector2, Vector2)>();
        scroll.ApplyToElements((i, t) => anchors.Add((i, ((RectTransform)t).AnchorMin, ((RectTransform)t).AnchorMax)));

        Assert.Equal(new[] { 0, 1, 2 }, anchors.Select(a => a.Item1));
        Assert.Same(scroll.CopyElement, layout.GetChild(0));
        // Element i has its anchors shifted by i * 1.5, in units of the layout's height. Element 1
        // therefore spans 1.5 to 2.5 and element 2 spans 3 to 4.
        AssertNear(new Vector2(0f, 1.5f), anchors[1].Item2);
        AssertNear(new Vector2(1f, 2.5f), anchors[1].Item3);
        AssertNear(new Vector2(0f, 3f), anchors[2].Item2);
        AssertNear(new Vector2(1f, 4f), anchors[2].Item3);

        // With scaled time stopped, the spring can only arrive if it runs on unscaled time. Eight
        // seconds give it room to settle within the half unit allowed below.
        Time.TimeScale = 0f;
        scroll.SetIndex(2);
        host.RunFor(8f);
        // Element 2 comes to where element 0 started: 2 * 1.5 layout heights down.
        Assert.Equal(50f - 2f * 1.5f * 200f, layout.AnchoredPosition.y, 0.5f);
        // The reverse conversion must give the index back: the resting height of about -550 reads
        // as scroll position 2.
        Assert.Equal(2f, scroll.LocalToScrollPos(new Vector3(0f, layout.AnchoredPosition.y, 0f)), 2);
    }

    /// <summary>
    /// The placement depends on the exact width and height, and each row gives the values expected
    /// for one size. The elements are looked up by name below the two roots, so the names and
    /// nesting built here are part of what is tested.
    /// </summary>
    [Theory]
    [InlineData(2436, 1125, 0.86f, -170f, 1f, -340f, 195f, 1f)]
    [InlineData(1125, 2436, 1.22f, -180f, 1f, -340f, 195f, 1.22f)]
    [InlineData(1024, 768, 1f, -170f, 0.86f, -335f, 160f, 0.86f)]
    [InlineData(1280, 720, 1.22f, -180f, 1f, -340f, 195f, 1.22f)]
    public void UI_scaler_places_the_screens_for_the_exact_screen_size(int width, int height, float raceScale, float raceY,
        float titleScale, float titleX, float titleY, float onePlayerScale)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        Screen.SetSize(width, height);
        var load = Rect("load", null, new Vector2(100f, 100f));
        var loadTitle = Rect("image-title", load, new Vector2(10f, 10f));
        var home = Rect("home", null, new Vector2(100f, 100f));
        Rect("image-title", home, new Vector2(10f, 10f));
        var left = Rect("group-left", home, new Vector2(10f, 10f));
        var race = Rect("button-race", left, new Vector2(10f, 10f));
        var players = Rect("group-players", home, new Vector2(10f, 10f));
        var one = Rect("button-onePlayers", players, new Vector2(10f, 10f));
        Rect("button-twoPlayers", players, new Vector2(10f, 10f));
        var scaler = new GameObject("scaler").AddComponent<UIScaler>(s => (s.loadTr, s.homeTr) = (load, home));
        host.Step();

        // The size is remembered by the component, and the screen must be set before the step that
        // reads it.
        Assert.Equal(new Vector2Int(width, height), scaler.screenSize);
        AssertNear(new Vector3(raceScale, raceScale, raceScale), race.LocalScale);
        // The race button's x is the same in each row; only its height and scale vary with the
        // screen.
        AssertNear(new Vector3(-320f, raceY, 0f), race.LocalPosition);
        AssertNear(new Vector3(titleScale, titleScale, titleScale), loadTitle.LocalScale);
        AssertNear(new Vector3(titleX, titleY, 0f), loadTitle.LocalPosition);
        Assert.Equal(onePlayerScale, one.LocalScale.x, 3);
    }

    /// <summary>
    /// Only the title exists under the home root, so three lookups fail. Running five frames shows
    /// that a failure is not reported again each frame and does not stop the title from being
    /// placed.
    /// </summary>
    [Fact]
    public void UI_scaler_reports_a_missing_element_once_and_still_places_the_others()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var warnings = new List<string>();
        void OnLog(LogEntry e)
        {
            if (e.Type == LogType.Warning) warnings.Add(e.Message);
        }
        // The log event is static and would keep the handler beyond this test, so the finally
        // block removes it even when an assertion fails.
        Debug.MessageLogged += OnLog;
        try
        {
            var home = Rect("home", null, new Vector2(100f, 100f));
            var title = Rect("image-title", home, new Vector2(10f, 10f));
            new GameObject("scaler").AddComponent<UIScaler>(s => s.homeTr = home);
            host.StepFrames(5);

            Assert.Equal(3, warnings.Count); // the two player buttons and the race button
            AssertNear(new Vector3(-340f, 195f, 0f), title.LocalPosition);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
        }
    }

    /// <summary>
    /// The two panels rest at different places, so a shake that used a common origin would break
    /// the distance check for at least one of them.
    /// </summary>
    [Fact]
    public void Shake_moves_each_panel_around_its_own_place_and_puts_it_back()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var a = new GameObject("a").Transform;
        var b = new GameObject("b").Transform;
        a.LocalPosition = new Vector3(10f, 0f, 1f);
        b.LocalPosition = new Vector3(-30f, 40f, 2f);
        var shake = new GameObject("shake").AddComponent<UiShake>(s => s.Panels = new Transform?[] { a, b });
        host.Step();

        shake.IsShaking = true;
        bool moved = false;
        for (int i = 0; i < 20; i++)
        {
            host.Step();
            Vector3 offsetA = a.LocalPosition - new Vector3(10f, 0f, 1f);
            Vector3 offsetB = b.LocalPosition - new Vector3(-30f, 40f, 2f);
            // The offset is limited to a length of 0.7 from the resting place, with a little room
            // for rounding. Depth must not change at all.
            Assert.True(offsetA.Magnitude() <= 0.7f + 1e-4f && offsetB.Magnitude() <= 0.7f + 1e-4f);
            Assert.Equal(0f, offsetA.z);
            // One frame in which the first panel is displaced differently from the second is
            // enough, as a random offset may be tiny in a single frame.
            moved |= offsetA.Magnitude() > 0f && offsetA != offsetB;
        }
        Assert.True(moved);

        shake.IsShaking = false;
        host.Step();
        // Exact equality shows that the stored place is written back, not reached by subtracting
        // offsets, which could leave rounding errors.
        Assert.Equal(new Vector3(10f, 0f, 1f), a.LocalPosition);
        Assert.Equal(new Vector3(-30f, 40f, 2f), b.LocalPosition);
    }
}

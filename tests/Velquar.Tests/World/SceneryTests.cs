/*
 * Checks the track's scenery: the electric fences, the colour theme, the streak behind a car and
 * the swiping barrier screens. Each test that needs a scene builds it by hand under its own
 * headless host, creating the services before the components under test, and then advances time in
 * fixed steps of 0.1 s, so waits and scrolling can be worked out from the number of steps. The
 * theme tests also share the static race settings, which they write to directly. Tinted and
 * Emission give them an object to colour and read the colour back.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Curves;
using Kovarin.Scenes;
using Kovarin.Service;
using Velquar.Tests.Media;

namespace Velquar.Tests.World;

public sealed class SceneryTests
{
    [Fact]
    public void TheNoisyLineIsPinnedAtBothEndsAndRisesByAQuarterOfTheNoiseInTheMiddle()
    {
        var line = new ElectricFence.NoisyLine { Start = new Vector3(0f, 0f, 0f), End = new Vector3(2f, 0f, 0f), Frequency = 3f, Amplitude = 0.4f, Offset = 1.7f };

        Assert.Equal(line.Start, line.Evaluate(0f, out Vector3 tangent, out Vector3 curvature));
        Assert.Equal((Vector3.Zero, Vector3.Zero), (tangent, curvature));
        Assert.Equal(line.End, line.Evaluate(1f, out _, out _));
        Vector3 middle = line.Evaluate(0.5f, out _, out _);
        Assert.Equal(1f, middle.x, 1e-5f);
        // The noise is sampled at 0.5 × 3 = 1.5 along the line and at the offset 1.7. The quarter
        // is what a t(1 − t) weight gives at t = 0.5, and such a weight is also zero at both ends,
        // which keeps them pinned.
        Assert.Equal(0.4f * Mathf.PerlinNoise(1.5f, 1.7f) / 4f, middle.y, 1e-6f);

        line.Amplitude = 0f;
        // Checked away from the ends and the middle, at a point where noise with any amplitude
        // could lift the line.
        Assert.Equal(0f, line.Evaluate(0.3f, out _, out _).y);
    }

    /// <summary>
    /// A resolution of 0 is a valid fence with no segments, 1 covers the whole line with a single
    /// segment, and 3 shows how several share it.
    /// </summary>
    [Theory]
    [InlineData(0, 0)]
    [InlineData(1, 1)]
    [InlineData(3, 3)]
    public void AFenceLaysItsSegmentsAlongTheLineAndItsTextureScrolls(int resolution, int placed)
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var segment = new Prefab("Segment", parent =>
        {
            var go = new GameObject("Segment", parent);
            var bones = new GameObject("Bones", go.Transform);
            new GameObject("Bone0", bones.Transform);
            new GameObject("Bone1", bones.Transform);
            go.AddComponent<BendyCurveFollower>(f => f.BoneContainer = bones.Transform);
            return go;
        });
        var fence = new Prefab("Fence", parent =>
        {
            var go = new GameObject("Fence", parent);
            go.AddComponent<ElectricFence>(f =>
            {
                f.FenceTemplate = segment;
                f.Resolution = resolution;
                // Without noise the line is straight, so the segment positions below can be
                // computed exactly.
                f.Line.Amplitude = 0f;
            });
            return go;
        });
        var a = new GameObject("A").Transform;
        var b = new GameObject("B").Transform;
        b.Position = new Vector3(3f, 0f, 0f);
        var material = TestMaterials.Make("Fence");
        var controller = new GameObject("Fences").AddComponent<FenceController>(c =>
        {
            c.FencePairs = [new FenceController.FencePair(a, b)];
            c.FenceTemplate = fence;
            c.FenceMat = material;
            c.ScrollSpeed = 0.5f;
        });

        // Ten steps of 0.1 s make one second, in which a scroll speed of 0.5 moves the texture by
        // 0.5.
        host.StepFrames(10);

        Assert.Equal(0f, material.GetColor(FenceController.ColorName).a);
        // The controller works on its own copy of the material, so the scroll offset further down
        // is read from the controller and not from the material passed in.
        Assert.NotSame(material, controller.FenceMat);
        ElectricFence built = Assert.Single(controller.Fences);
        Assert.InRange(built.WiggleSpeed, 9f, 12f);
        Assert.Equal(placed, built.Segments.Count);
        // With a resolution of 0 the list is empty and indexing it would throw.
        if (placed > 0)
        {
            var first = built.Segments[0]!;
            // Each segment covers 1/placed of the line and its spacing is a sixth of that: 1/18
            // for three segments, 1/6 for one.
            Assert.Equal(1f / placed / 6f, first.Spacing, 1e-6f);
            Assert.Equal(Vector3.Zero, first.BoneContainer!.GetChild(0).Position);
            // Segment i starts at i/placed of the 3-unit line, so the last of three starts at x =
            // 2, and a single one starts at 0.
            Assert.Equal(new Vector3(3f * (placed - 1) / placed, 0f, 0f), built.Segments[^1]!.BoneContainer!.GetChild(0).Position);
        }
        Assert.Equal(0.5f * 0.1f * 10, controller.FenceMat!.GetTextureOffset(FenceController.TextureName).y, 1e-4f);

        // A refresh must not pile new segments on top of the old ones. The children are counted
        // with no step in between, so the old ones have to be out of the hierarchy by the time the
        // call returns.
        built.RefreshSegments();
        Assert.Equal(placed, built.GetComponentsInChildren<BendyCurveFollower>().Length);
    }

    [Fact]
    public void TheThemeIsDrawnFromTheListAndTintsTheWorldAndTheFencesSkippingEmptyEntries()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var first = Tinted("First");
        var last = Tinted("Last");
        var fenceObject = Tinted("Fences");
        var fences = fenceObject.AddComponent<FenceController>();
        var colors = new GameObject("Colors").AddComponent<ColorController>(c =>
        {
            // The null sits between two real objects, so the check on the last one fails if the
            // loop stops at the gap.
            c.affectedObjects = [first, null, last];
            c.FenceController = fences;
        });
        // The id is drawn when the controller starts, so only its range can be checked, together
        // with the colour that was chosen from it.
        Assert.InRange(RaceSettings.I.TrackColorId, 0, 3);
        Assert.Equal(colors._colors[RaceSettings.I.TrackColorId], colors.outputColor);

        // The other phone's theme arrives in the race settings.
        RaceSettings.I.TrackColorId = 1;
        colors.UpdateColors();
        // The fence object is not among the affected objects; its tint can only arrive through the
        // FenceController reference.
        Assert.All([first, last, fenceObject], o => Assert.Equal(colors._colors[1], Emission(o)));

        // False selects a fixed colour that does not depend on the theme id, and the fences take
        // it as well.
        colors.UpdateWinningColors(false);
        Assert.Equal(new Color(0f, 0.3709678f, 1f, 0f), Emission(last));
        Assert.Equal(new Color(0f, 0.3709678f, 1f, 0f), Emission(fenceObject));
        Assert.NotNull(colors.instanceMat);
    }

    [Fact]
    public void AThemeIdOutsideTheListAndAnEntryWithoutARendererAreSkippedInsteadOfFailing()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var tinted = Tinted("Tinted");
        // The object without a renderer comes first, so the tinted one is reached only if the loop
        // carries on past it.
        var colors = new GameObject("Colors").AddComponent<ColorController>(c => c.affectedObjects = [new GameObject("Bare"), tinted]);
        Color before = colors.outputColor;

        // The list has no entry 9, so the update must leave the colour drawn at the start in
        // place.
        RaceSettings.I.TrackColorId = 9;
        colors.UpdateColors();
        Assert.Equal(before, colors.outputColor);

        colors.UpdateWinningColors(true);
        Assert.Equal(colors._Playercolors[0], Emission(tinted));
    }

    [Fact]
    public void AStreakWithoutARendererAboveItKeepsItsOwnInsteadOfFailing()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var streak = new GameObject("Streak");
        // The blob is a child of the streak and exists before the TrailView is added. With no
        // renderer on a parent, the view has to fall back on this one.
        var blob = new GameObject("Blob", streak.Transform).AddComponent<TestRenderer>();
        var trail = streak.AddComponent<TrailView>();

        Assert.True(blob.Enabled);
        trail.SetRenderEnabled(false);
        Assert.False(blob.Enabled);
    }

    [Fact]
    public void ABarrierSwipesItsTextureHalfAWayAtRandomIntervalsOfThreeToTwentySeconds()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var barrier = new GameObject("Barrier").AddComponent<BarrierView>(b =>
        {
            b.ScreenMaterial = TestMaterials.Make("Barrier");
            // A linear curve from 0 to 1 makes the offset grow evenly during a swipe.
            b.SwipeCurve = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        });
        var offsets = new List<float>();
        for (int i = 0; i < 600; i++)
        {
            host.Step();
            offsets.Add(barrier.TextureOffset.y);
        }

        // The shortest wait is 3 s, and 29 steps of 0.1 s reach only 2.9 s, so no swipe can have
        // begun.
        Assert.All(offsets.Take(29), o => Assert.Equal(0f, o));
        float final = offsets[^1];
        int swipes = (int)MathF.Round(final / 0.5f);
        // 60 s hold between 3 and 20 swipes of 0.5 each, each taking a second to run.
        Assert.InRange(swipes, 3, 20);
        Assert.Equal(swipes * 0.5f, final, 0.3f);
        // The offset the view reports must also be the one set on the material it draws with.
        Assert.Equal(barrier.TextureOffset, barrier.ScreenMaterial!.GetTextureOffset(BarrierView.TextureName));
    }

    [Fact]
    public void EachBarrierScreenFacesTheTrackAndDrawsWithTheCopyItsViewSwipes()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var world = WorldScene.Build(new GameObject("ModelTarget").Transform, race: null, visibleWhenTracking: true);
        host.Step();

        var barriers = world.View.GameObject.GetComponentsInChildren<BarrierView>();
        Assert.Equal(2, barriers.Length);
        // With a shared material, a swipe on one barrier would move the picture on the other too.
        Assert.NotSame(barriers[0].ScreenMaterial, barriers[1].ScreenMaterial);
        foreach (var barrier in barriers)
        {
            var screen = barrier.Transform.Find("Screen")!.GetComponent<MeshRenderer>()!;
            Assert.Same(barrier.ScreenMaterial, screen.SharedMaterial);
            Assert.NotNull(screen.SharedMaterial!.MainTexture);
            // The panel is seen from its -z side: that side looks at the track's centre.
            Vector3 towardsCentre = -barrier.Transform.Position;
            // The track's centre is the origin, so the negated position points at it. A positive
            // dot product means the visible side is turned less than 90 degrees away from that
            // direction.
            Assert.True(Vector3.Dot(-screen.Transform.Forward, towardsCentre) > 0f, $"the screen at {barrier.Transform.Position} faces away from the track");
        }
    }

    /// <summary>
    /// Gives the object a renderer with a material of its own name, which the colour controllers
    /// tint and Emission reads.
    /// </summary>
    private static GameObject Tinted(string name)
    {
        var go = new GameObject(name);
        go.AddComponent<TestRenderer>(r => r.SharedMaterial = TestMaterials.Make(name));
        return go;
    }

    /// <summary>
    /// Works only on objects that have a TestRenderer with a material, such as those from Tinted; a
    /// bare object would throw here.
    /// </summary>
    private static Color Emission(GameObject o) => o.GetComponent<TestRenderer>()!.SharedMaterial!.GetColor(ColorController.EmissionColorName);
}

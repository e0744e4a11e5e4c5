/*
 * Drives MeshPainterExample with a scripted pointer over a PaintRig, and hands a mask to a
 * FlameView whose cards and cars start out on shared materials. Both tests run in a headless host
 * at a fixed sixtieth of a second, so painted amounts can be worked out from the number of frames.
 * The painter test reads its result from the group's CPU mask and from the debug material. The
 * flame test looks at which material instances were written and which were left alone.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin.MeshPainting;
using Kovarin.Service;

namespace Velquar.Tests.World;

/// <summary>The sample painter under a scripted pointer, and the flame view's materials.</summary>
public sealed class PaintersAndFlamesTests
{
    [Fact]
    public void TheSamplePainterPaintsWhereThePointerHoldsOnTheGroupAndNowhereElse()
    {
        using var host = new HeadlessHost(1f / 60f);
        var input = new ScriptedInput();
        Input.Source = input;
        try
        {
            var rig = new PaintRig(maskSize: 16, mapSize: 16);
            // PaintRig builds no collider of its own, so the test adds one the size of the plate.
            // The stranger gets an identical box, which means that hitting some collider is not
            // enough to paint.
            rig.Filter.GameObject.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.01f, 2f));
            var stranger = new GameObject("stranger");
            stranger.Transform.Position = new Vector3(4f, 0f, 0f);
            stranger.AddComponent<BoxCollider>(b => b.Size = new Vector3(2f, 0.01f, 2f));
            var eye = new GameObject("camera");
            // The camera looks straight down from midway between the plate at x = 0 and the
            // stranger at x = 4, so both can be pointed at without moving it.
            eye.Transform.Position = new Vector3(2f, 6f, 0f);
            eye.Transform.Rotation = Quaternion.Euler(90f, 0f, 0f);
            var camera = eye.AddComponent<Camera>();
            var debug = new Material(Shader.Find(BuiltinShaders.UnlitName)!);
            var painter = new GameObject("painter").AddComponent<MeshPainterExample>(p =>
            {
                p.PaintableTarget = rig.Group;
                p.BrushParameters = new BrushParams(0.3f, 0.1f, 0f);
                p.DebugMat = debug;
                p.Camera = camera;
            });
            host.StepFrames(2);
            // The mask has to start at zero in each texel, because the checks below compare exact
            // byte values.
            rig.Group.Clear(PaintRig.Solid(Color.Black), Channel.Red);
            host.Step();

            Vector3 onStranger = camera.WorldToScreenPoint(stranger.Transform.Position);
            input.MoveTo(new Vector2(onStranger.x, onStranger.y));
            input.Press();
            host.StepFrames(10);
            Assert.All(rig.Group.CpuMask!, static v => Assert.Equal(0, v));
            // The debug material gets its mask only once the pointer has been on the group, so it
            // is still empty here.
            Assert.Null(debug.GetTexture(FlameView.CharredMaskName));

            Vector3 onPlate = camera.WorldToScreenPoint(new Vector3(0.5f, 0f, -0.5f));
            input.MoveTo(new Vector2(onPlate.x, onPlate.y));
            // The button is still down from the press over the stranger: sliding onto the plate is
            // enough to start painting. These three frames are the whole painting time.
            host.StepFrames(3);
            input.Release();
            // Painting that went on after the release would push the texel beyond three steps in
            // these frames.
            host.StepFrames(10);
            // Held for three frames of a 0.1 s fill: the texel under the pointer (surface point (0.5625, −0.5625)) is half painted.
            byte under = rig.Group.CpuMask![(int)((-0.5f + 1f) / 2f * 16f) * 16 + (int)((0.5f + 1f) / 2f * 16f)];
            // One frame adds (1/60) / 0.1, about 0.167 of a full fill, turned into a byte step by
            // BrushStep. The expected value is three such steps, not one conversion of the half
            // fill, since rounding happens per step. The index is row 4, column 12: 4 * 16 + 12 =
            // 76.
            Assert.Equal(3 * PaintMaskReference.BrushStep(1f / 60f / 0.1f), under);
            Assert.Same(rig.Group.PaintedMask, debug.GetTexture(FlameView.CharredMaskName));
            Assert.True(painter.Enabled);
        }
        finally
        {
            // The input source is static and would otherwise leak the script into later tests.
            Input.Source = null;
        }
    }

    [Fact]
    public void EachFlameCardGetsItsOwnPhaseAndTheMaskReachesBothCarsSharedMaterials()
    {
        using var host = new HeadlessHost(1f / 60f);
        var materials = new GameObject("MaterialService").AddComponent<MaterialService>();
        host.Step();
        var flame = MeshPaintingShaders.Material(MeshPaintingShaders.FlameName);
        var orange = MeshPaintingShaders.Material(MeshPaintingShaders.CharredCarName);
        var blue = MeshPaintingShaders.Material(MeshPaintingShaders.CharredCarName);
        var cards = Enumerable.Range(0, 4).Select(i => (Renderer)new GameObject("card" + i).AddComponent<MeshRenderer>(r => r.SharedMaterial = flame)).ToList();
        var view = new GameObject("flames").AddComponent<FlameView>(v =>
        {
            v.OrangeCarMaterial = orange;
            v.BlueCarMaterial = blue;
            v.FlameCards = cards;
            v.Random = new RandomGenerator(2);
        });
        var mask = new RenderTexture(8, 8, 0);

        view.SetMask(mask);

        for (int i = 0; i < cards.Count; i++)
        {
            Material own = cards[i].SharedMaterial!;
            Assert.NotSame(flame, own);
            // Card i starts near 3 * i, give or take 0.25, so card 2 lies between 5.75 and 6.25.
            // The ranges do not overlap, so no two cards can share a phase.
            Assert.InRange(own.GetFloat(FlameView.AnimTimeName), i * 3 - 0.25f, i * 3 + 0.25f);
        }
        Assert.Equal(4, cards.Select(c => c.SharedMaterial).Distinct().Count());
        // The phases went to per-card copies; the material that the cards were given must not gain
        // the property.
        Assert.False(flame.HasProperty(FlameView.AnimTimeName));
        Assert.Same(mask, materials.GetSharedInstancedMaterial(orange, 0)!.GetTexture(FlameView.CharredMaskName));
        Assert.Same(mask, materials.GetSharedInstancedMaterial(blue, 0)!.GetTexture(FlameView.CharredMaskName));
        // The mask goes to the service's shared instance of each car material, while the source
        // material stays unwritten.
        Assert.Null(orange.GetTexture(FlameView.CharredMaskName));
    }
}

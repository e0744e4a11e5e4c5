/*
 * Plays the aim repair game by turning a camera and stepping a 60 Hz headless clock. Both tests
 * create the coroutine and material services first, then the camera, and then the stage from a
 * template bound to that camera, so the view's direction is the only input. One test compares the
 * car's CPU mask before and after each frame with the brush of that frame; the other sweeps the
 * whole car until the game reports a result.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.MeshPainting;
using Kovarin.Scenes;
using Kovarin.Service;

namespace Velquar.Tests.Minigames;

/// <summary>The aim repair game headless: the laser's ray paints the car's CPU mask where it hits, and only there.</summary>
public sealed class AimRepairPaintingTests
{
    [Fact]
    public void TheLaserPaintsTheCarWhereTheViewsCentreHoldsAndNothingWhenItLooksBesideIt()
    {
        using var host = new HeadlessHost(1f / 60f);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var ground = new GameObject("ground");
        // The box is 0.01 high and centred at -0.005, so its top lies at y = 0, where the last
        // part of the test aims.
        ground.AddComponent<BoxCollider>(b => { b.Center = new Vector3(0f, -0.005f, 0f); b.Size = new Vector3(2f, 0.01f, 2f); });
        var eye = new GameObject("AR camera");
        eye.Transform.Position = new Vector3(0.11f, 0.15f, -0.2f);
        var camera = eye.AddComponent<Engine.Rendering.Camera>(c => c.NearClipPlane = 0.01f);
        var game = RepairStage.AimTemplate(camera).Instantiate().GetComponent<AimRepairGameController>()!;
        void Look(Vector3 at) => eye.Transform.Rotation = Quaternion.LookRotation(at - eye.Transform.Position);
        Look(new Vector3(0.01f, 0.03f, -0.03f));
        game.StartGame(static (_, _) => { }, static _ => { });
        var car = game.PaintableCar!;
        // Lets the game run before the starting coverage is read, so that the later gain is
        // measured from a game under way.
        host.RunFor(0.6f);
        float before = car.GetCoverageRatio();
        var brush = car.PaintbrushMat!;
        var map = (Engine.Rendering.Texture2D)car.PositionMap!;
        // The position map stores points relative to these bounds, so the same centre and extents
        // are needed to decode its texels.
        var bounds = PaintableGroup.GetCombinedMeshBounds(car.MeshFilters.Select(f => f.SharedMesh!).ToList());
        Color32[] texels = map.GetPixels32();
        int size = car.PaintedMask!.Width, changed = 0;
        // Along the car's back half and back: each frame's paint lands within that frame's brush.
        for (int frame = 0; frame < 90; frame++)
        {
            // The aim's z goes from -0.05 to -0.01 at frame 45 and back again, over 1.5 s in all.
            Look(new Vector3(0.01f, 0.03f, -0.05f + 0.04f * MathF.Sin(frame / 90f * MathF.PI)));
            // A copy is needed, as the mask is compared with its own state from before the step.
            byte[] last = car.CpuMask!.ToArray();
            host.Step();
            Vector4 at = brush.GetVector("_BrushPosition");
            float radius = brush.GetFloat("_BrushSize");
            for (int i = 0; i < last.Length; i++)
            {
                if (car.CpuMask![i] == last[i]) continue;
                changed++;
                // Row i / size and column i % size of the mask are scaled to the position map,
                // which may have another size.
                var texel = texels[PaintMaskReference.NearestTexel(i / size, size, map.Height) * map.Width + PaintMaskReference.NearestTexel(i % size, size, map.Width)];
                // A painted texel must have a position on the car: a null here throws and fails
                // the test.
                Vector3 local = PaintMaskReference.Decode(texel, bounds.Center, bounds.Extents)!.Value;
                Assert.True(Vector3.Distance(local, new Vector3(at.x, at.y, at.z)) <= radius + 1e-3f, $"texel {i} at {local} was painted, out of the brush at {at}");
            }
        }
        host.Step();
        Assert.True(car.GetCoverageRatio() > before + 0.01f, $"the coverage went from {before} to only {car.GetCoverageRatio()}");
        // The count takes each change in each frame, so one texel painted gradually counts several
        // times.
        Assert.True(changed > 200, $"only {changed} texel changes");

        // On the ground beside the car: the laser goes there, and nothing more is painted.
        Look(new Vector3(0.2f, 0f, 0f));
        // Gives the laser time to leave the car before the mask is copied; from then on not one
        // byte may change.
        host.RunFor(0.3f);
        byte[] away = car.CpuMask!.ToArray();
        host.RunFor(0.5f);
        Assert.Equal(away, car.CpuMask);
        Assert.True(game.IsPlaying);
    }

    [Fact]
    public void SweepingTheLaserOverTheWholeCarPaintsItCleanAndWinsWithinTheTenSeconds()
    {
        using var host = new HeadlessHost(1f / 60f);
        new GameObject("CoroutineService").AddComponent<CoroutineService>();
        new GameObject("MaterialService").AddComponent<MaterialService>();
        var eye = new GameObject("AR camera");
        eye.Transform.Position = new Vector3(0f, 0.25f, -0.12f);
        var camera = eye.AddComponent<Engine.Rendering.Camera>(c => c.NearClipPlane = 0.01f);
        var game = RepairStage.AimTemplate(camera).Instantiate().GetComponent<AimRepairGameController>()!;
        var results = new List<GameResult>();
        game.StartGame(static (_, _) => { }, results.Add);
        float t = 0f;
        // Two passes along the car's top, one down each half, then once more across its nose and tail.
        while (results.Count == 0 && t < 12f)
        {
            // The share of the current 4 s pass, from 0 up to 1: t = 5 gives 0.25.
            float lap = t % 4f / 4f;
            float x = t < 4f ? -0.012f : 0.012f;
            var aim = t < 8f
                ? new Vector3(x, 0.03f, -0.07f + 0.14f * (lap < 0.5f ? lap * 2f : 2f - lap * 2f))
                : new Vector3(0.03f * MathF.Sin(t * 6f), 0.02f, t < 10f ? 0.065f : -0.065f);
            eye.Transform.Rotation = Quaternion.LookRotation(aim - eye.Transform.Position);
            host.Step();
            t += 1f / 60f;
        }

        Assert.Equal([GameResult.Success], results);
        Assert.True(t < AimRepairGameController.MaxGameTime, $"won only after {t} s");
    }
}

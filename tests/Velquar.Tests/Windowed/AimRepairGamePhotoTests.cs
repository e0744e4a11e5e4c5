using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using StbImageSharp;
using Xunit.Abstractions;

namespace Velquar.Tests.Windowed;

public sealed class AimRepairGamePhotoTests
{
    private readonly ITestOutputHelper _output;

    public AimRepairGamePhotoTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The aim repair game in a window mid-play: the camera sweeps the laser over the back of the burning car, and
    /// the picture is taken once part of it is painted clean: soot and flames in front, the orange body behind
    /// the laser, the green beam.
    /// </summary>
    [DisplayFact]
    public void MidGameTheLaserHasPaintedPartOfTheBurningCarClean()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        string shot = temp.File("aim-repair.png");
        float start = 0f, taken = 0f;
        Vector3 beamFrom = default, beamTo = default;
        using (var host = new WindowedHost())
        {
            new GameObject("CoroutineService").AddComponent<CoroutineService>();
            new GameObject("MaterialService").AddComponent<MaterialService>();
            var eye = new GameObject("AR camera");
            eye.Transform.Position = new Vector3(0.11f, 0.15f, -0.2f);
            var camera = eye.AddComponent<Camera>(c => { c.BackgroundColor = new Color(0.32f, 0.3f, 0.27f, 1f); c.NearClipPlane = 0.01f; c.FieldOfView = 50f; });
            var game = RepairStage.AimTemplate(camera).Instantiate().GetComponent<AimRepairGameController>()!;
            eye.Transform.Rotation = Quaternion.LookRotation(new Vector3(0f, 0.02f, 0f) - eye.Transform.Position);
            game.StartGame(static (_, _) => { }, static _ => { });
            var car = game.PaintableCar!;
            // The window runs on the wall clock: the sweep goes by game time, the picture waits for the paint.
            int shotAt = -1;
            for (int frame = 0; frame < 3000 && (shotAt < 0 || frame < shotAt + 3); frame++)
            {
                float t = Math.Max(0f, game.TimeLeft < AimRepairGameController.MaxGameTime ? AimRepairGameController.MaxGameTime - game.TimeLeft : 0f);
                // Back and forth across the car, slowly from its tail towards its middle.
                var aim = new Vector3(0.024f * MathF.Sin(t * 9f), 0.025f, -0.06f + Math.Min(t, 3f) * 0.02f);
                eye.Transform.Rotation = Quaternion.LookRotation(aim - eye.Transform.Position);
                host.Step();
                if (frame == 3) start = car.GetCoverageRatio();
                if (shotAt < 0 && frame > 3 && car.GetCoverageRatio() > start + 0.12f)
                {
                    taken = car.GetCoverageRatio();
                    Assert.True(game.Laser!.IsActivated, "the laser is off");
                    ScreenCapture.CaptureScreenshot(shot);
                    shotAt = frame;
                }
                else if (frame == shotAt + 1)
                {
                    // Where the beam ran in the frame the picture was taken of, from the muzzle to the drone's aim.
                    var line = game.Laser!.GetComponent<LineRenderer>()!;
                    beamFrom = camera.WorldToScreenPoint(line.GetPosition(0));
                    beamTo = camera.WorldToScreenPoint(line.GetPosition(line.PositionCount - 1));
                }
                if (!game.IsPlaying && t > 1f) break;
            }
            Assert.True(shotAt >= 0, $"the laser painted too little of the car: {start} at the start, {car.GetCoverageRatio()} at the end");
        }
        string keep = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, "aim-repair.png"), overwrite: true);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int soot = 0, clean = 0, flame = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            if (r < 40 && g < 40 && b < 40) soot++;
            if (r > 140 && g is > 50 and < 150 && b < 50 && r > g * 1.5f) clean++;
            if (r > 230 && g > 170 && b < 170) flame++;
        }
        // Along the middle of the beam the picture is its green (yellow where it crosses the orange body).
        int beam = 0;
        const int Samples = 20;
        for (int k = 0; k < Samples; k++)
        {
            // Its first third runs under the drone.
            Vector3 p = Vector3.Lerp(beamFrom, beamTo, 0.35f + 0.6f * k / (Samples - 1));
            int x = (int)p.x, y = image.Height - 1 - (int)p.y;
            if (x < 0 || y < 0 || x >= image.Width || y >= image.Height) continue;
            int i = (y * image.Width + x) * 3;
            if (image.Data[i + 1] > 200) beam++;
        }
        _output.WriteLine($"coverage {start:F3} -> {taken:F3}; soot {soot}, clean body {clean}, flame {flame}, beam {beam}; photograph in {keep}");
        Assert.Empty(log.Errors);
        Assert.True(soot > 1500, $"no charred car ({soot} pixels)");
        Assert.True(clean > 1500, $"no part of the car painted clean ({clean} pixels)");
        Assert.True(flame > 100, $"no flames ({flame} pixels)");
        Assert.True(beam >= Samples * 3 / 4, $"the laser beam shows at only {beam} of {Samples} points along it");
    }
}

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
        using (var host = new WindowedHost())
        {
            WindowOpen.Open(host);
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
                var aim = new Vector3(0.028f * MathF.Sin(t * 9f), 0.035f, -0.06f + Math.Min(t, 3f) * 0.02f);
                eye.Transform.Rotation = Quaternion.LookRotation(aim - eye.Transform.Position);
                host.Step();
                if (frame == 3) start = car.GetCoverageRatio();
                if (shotAt < 0 && frame > 3 && car.GetCoverageRatio() > start + 0.12f)
                {
                    taken = car.GetCoverageRatio();
                    ScreenCapture.CaptureScreenshot(shot);
                    shotAt = frame;
                }
                if (!game.IsPlaying && t > 1f) break;
            }
            Assert.True(shotAt >= 0, $"the laser painted too little of the car: {start} at the start, {car.GetCoverageRatio()} at the end");
        }
        string keep = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, "aim-repair.png"), overwrite: true);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int soot = 0, clean = 0, flame = 0, beam = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            if (r < 40 && g < 40 && b < 40) soot++;
            if (r > 140 && g is > 50 and < 150 && b < 50 && r > g * 1.5f) clean++;
            if (r > 230 && g > 170 && b < 170) flame++;
            if (g > 150 && g > r * 1.3f && g > b * 1.3f) beam++;
        }
        _output.WriteLine($"coverage {start:F3} -> {taken:F3}; soot {soot}, clean body {clean}, flame {flame}, beam {beam}; photograph in {keep}");
        Assert.Empty(log.Errors);
        Assert.True(soot > 1500, $"no charred car ({soot} pixels)");
        Assert.True(clean > 1500, $"no part of the car painted clean ({clean} pixels)");
        Assert.True(flame > 100, $"no flames ({flame} pixels)");
        Assert.True(beam > 30, $"no laser beam ({beam} pixels)");
    }
}

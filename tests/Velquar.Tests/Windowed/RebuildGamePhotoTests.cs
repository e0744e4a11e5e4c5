using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using StbImageSharp;
using Velquar.Testing;
using Velquar.Tests.Minigames;
using Xunit.Abstractions;

namespace Velquar.Tests.Windowed;

public sealed class RebuildGamePhotoTests(ITestOutputHelper output)
{
    /// <summary>
    /// The rebuild game on the track in a window mid-play: the wheelless car, one wheel fitted, the second held at its
    /// place with the attach bar filling, the holograms of the places still free and the laser from the drone.
    /// </summary>
    [DisplayFact]
    public void MidGameTheCarHasAWheelFittedAnotherOnItsWayAndTheHologramsOfTheFreePlaces()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        string shot = temp.File("rebuild.png");
        float? cap = Time.MaximumDeltaTime;
        try
        {
            using (var host = new WindowedHost())
            {
                // The window runs on the wall clock; a short cap on the frame step keeps a slow frame on a busy machine
                // from fitting the wheel between the frame that asks for the picture and the frame that takes it. The
                // host resets the engine's clock, so the cap is set once it is up.
                Time.MaximumDeltaTime = 1f / 20f;
                new GameObject("CoroutineService").AddComponent<CoroutineService>();
                var stage = new WorldStageRig(bloom: true);
                stage.Car.Position = new Vector3(0.05f, 0.004f, -0.205f);
                stage.Car.Rotation = Quaternion.Euler(0f, 90f, 0f);
                var camera = Kovarin.Service.MainCameraService.MainCameraService.I!.Camera!;
                var eye = camera.Transform.Position;
                var game = RebuildStage.Template(camera).Instantiate().GetComponent<RebuildGameController>()!;
                game.StartGame(static (_, _) => { }, static _ => { });
                var places = RebuildPlayer.OwnPlaces(game);
                void Aim(GameObject place) => camera.Transform.Rotation = Quaternion.LookRotation(RebuildPlayer.Beside(game, place) - eye, Vector3.Up);
                Aim(places[0]);
                // The window runs on the wall clock: the picture is taken once the second wheel is half way to attaching
                // at its place. The timer also counts while that wheel crosses the fitted place on its way, with the bar
                // hidden, so the bar must be shown and the wheel nearer its own place than the fitted one.
                int shotAt = -1;
                for (int frame = 0; frame < 3000 && (shotAt < 0 || frame < shotAt + 3); frame++)
                {
                    host.Step();
                    bool firstFitted = places[0].Transform.ChildCount > 0;
                    if (firstFitted) Aim(places[1]);
                    if (shotAt < 0 && firstFitted && places[1].Transform.ChildCount == 0 && game.ProgressGroup!.ActiveSelf
                        && game.SelectedObject is { } wheel && Nearer(wheel, places[1], places[0])
                        && game.AttachTimer > RebuildGameController.AttachLength / 2f)
                    {
                        ScreenCapture.CaptureScreenshot(shot);
                        shotAt = frame;
                    }
                }
                Assert.True(shotAt >= 0, "the second wheel never reached its place");

                static bool Nearer(GameObject wheel, GameObject place, GameObject other) =>
                    (wheel.Transform.Position - place.Transform.Position).SqrMagnitude()
                    < (wheel.Transform.Position - other.Transform.Position).SqrMagnitude();
            }
        }
        finally
        {
            Time.MaximumDeltaTime = cap;
        }
        string keep = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, "rebuild-game.png"), overwrite: true);
        output.WriteLine("Photograph in " + keep);

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int car = 0, hologram = 0, bar = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            if (r > 150 && r > g * 1.4 && g > b * 1.4) car++;
            if (b > 150 && g > 110 && r < g * 0.7) hologram++;
            if (g > 170 && g > r * 1.5 && g > b * 1.5) bar++;
        }
        output.WriteLine($"car {car}, hologram {hologram}, bar {bar}");
        Assert.True(car > 300, $"no car ({car} pixels)");
        Assert.True(hologram > 20, $"no hologram wheels ({hologram} pixels)");
        Assert.True(bar > 20, $"no attach bar ({bar} pixels)");
        Assert.DoesNotContain(log.Errors, e => e.Contains("Exception", StringComparison.Ordinal));
    }
}

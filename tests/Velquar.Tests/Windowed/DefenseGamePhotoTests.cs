using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using StbImageSharp;
using Velquar.Testing;

namespace Velquar.Tests.Windowed;

public sealed class DefenseGamePhotoTests
{
    /// <summary>
    /// The race screen's minigame layer in a window mid-game: the stage camera's picture of the car and the incoming
    /// rockets in the minigame render target, under the two lane buttons.
    /// </summary>
    [DisplayFact]
    public void MidGameTheRaceScreenShowsTheStageWithTheCarTheRocketsAndTheLaneButtons()
    {
        using var temp = new TempFolder();
        string shot = temp.File("defence.png");
        using (var host = new WindowedHost())
        {
            new GameObject("CoroutineService").AddComponent<CoroutineService>();
            new GameObject("MaterialService").AddComponent<MaterialService>();
            new GameObject("RenderService").AddComponent<RenderService>();
            new GameObject("ScreenCamera").AddComponent<Camera>(c => { c.CullingMask = 0; c.BackgroundColor = new Color(0.1f, 0.1f, 0.1f, 1f); c.Depth = -5f; });
            new GameObject("EventSystem").AddComponent<EventSystem>();
            var canvas = GameObject.Create<RectTransform>("Canvas");
            canvas.AddComponent<Canvas>();
            SceneCanvas.AddReferenceScaler(canvas);
            var panel = MinigamePanel.Build(canvas.Transform, new RaceScreenLooks());
            PlayerPrefs.SetInt(DefenseGamePrototypeController.FIRST_RUN_DEFENSE_GAME, 1);
            var game = DefenseStage.Template().Instantiate().GetComponent<DefenseGamePrototypeController>()!;
            game.Random = new RandomGenerator(3);
            panel.DefenseView.SetupView(game);
            game.StartGame(static _ => { }, AttackType.Elemental_Medium);
            // The window runs on the wall clock: the picture is taken once the first rocket is half way in.
            int shotAt = -1;
            for (int frame = 0; frame < 1200 && (shotAt < 0 || frame < shotAt + 3); frame++)
            {
                host.Step();
                if (shotAt < 0 && game.EnemiesHolder!.ChildCount > 0 && game.EnemiesHolder.GetChild(0).LocalPosition.z < DefenseStage.SpawnDistance / 2f)
                {
                    ScreenCapture.CaptureScreenshot(shot);
                    shotAt = frame;
                }
            }
            Assert.True(shotAt >= 0, "no rocket came in");
        }

        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        int rocket = 0, car = 0, button = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            // Rockets fly above the car, which stands in the middle of the picture.
            if (i / 3 / image.Width < image.Height / 3 && r > 200 && g is > 60 and < 130 && b < 60) rocket++;
            if (r > 120 && r > g * 1.4 && g > b * 1.4 && b < 40) car++;
            if (b > 180 && g > 140 && r < 60) button++;
        }
        Assert.True(rocket > 30, $"no rockets in flight ({rocket} pixels)");
        Assert.True(car > 200, $"no car on the stage ({car} pixels)");
        Assert.True(button > 2000, $"no lane buttons ({button} pixels)");
    }
}

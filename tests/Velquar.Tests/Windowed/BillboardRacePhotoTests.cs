using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.Native;
using StbImageSharp;
using VORN;
using Xunit.Abstractions;

namespace Velquar.Tests.Windowed;

/// <summary>
/// The race scene in a window in this process, the simulated track on a clock moved by each frame's time: a race of
/// a hundred laps, whose start plays the hundred-laps-to-go clip on the billboards behind the track (and whose first
/// lead change may follow it at once).
/// </summary>
public sealed class BillboardRacePhotoTests
{
    private const int MaxFrames = 6000;

    private readonly ITestOutputHelper _output;

    public BillboardRacePhotoTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void In_a_race_both_billboards_show_the_clip_playing_on_them()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        string shot = temp.File("race-billboards.png");
        List<(float X, float Y)> screens;
        string clip;
        using (var host = new WindowedHost())
        {
            AndroidPlugin.Reset();
            GameScenes.RegisterAll(new AppStart { Autoplay = true });
            NativePlatform.RegisterAll();
            var track = new HeadlessTrack(7, new DateTime(2026, 1, 1, 12, 0, 0, DateTimeKind.Utc));
            RaceSettings.I.LapCount = 100;
            RaceSettings.I.AIDifficulty = RaceSettings.Difficulty.EASY;
            RaceStart.Seed = 7;
            SceneManager.SceneLoaded += GameLauncher.ParseInFrame;
            try
            {
                host.LoadScene(GameScenes.Race);
                int frames = 0;
                while (!Shown() && frames++ < MaxFrames)
                {
                    track.Advance(frames == 1 ? 1f / 60f : Time.UnscaledDeltaTime);
                    host.Step();
                }
                Assert.True(Shown(), "no billboard clip was fully shown in the race");
                clip = BillboardService.I!.Player!.Clip!.Name;
                ScreenCapture.CaptureScreenshot(shot);
                track.Advance(Time.UnscaledDeltaTime);
                host.Step();
                var camera = GameObject.Find(ArRig.WorldCameraName)!.GetComponent<Camera>()!;
                screens = [.. GameObject.Find(ArRig.TargetName)!.GetComponentsInChildren<MeshFilter>(includeInactive: true)
                    .Where(f => IsBillboard(f.Transform))
                    .Select(f => camera.WorldToScreenPoint(f.Transform.TransformPoint(new Vector3(0f, 0.105f, -0.003f))))
                    .Select(p => (p.x, camera.PixelHeight - p.y))];
            }
            finally
            {
                SceneManager.SceneLoaded -= GameLauncher.ParseInFrame;
                foreach (var go in new[] { GameObject.Find(MobileApp.ObjectName), VORNService.I?.GameObject })
                {
                    if (go.Alive()) EngineObject.DestroyImmediate(go.Transform.Root.GameObject);
                }
            }
        }
        AndroidPlugin.Reset();
        RaceStatics.Reset();

        string keep = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(keep);
        File.Copy(shot, Path.Combine(keep, "race-billboards.png"), overwrite: true);
        _output.WriteLine($"Photograph in {keep}, clip {clip}, screens at {string.Join(", ", screens)}");

        // The race's first clip, or a lead change that the first laps brought.
        Assert.Contains(clip, new[] { "laps-to-go-100", "takes-the-lead-orange", "takes-the-lead-blue" });
        Assert.Equal(2, screens.Count);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        var means = new List<(double R, double G, double B)>();
        foreach (var (x, y) in screens)
        {
            var box = Box(image, (int)x, (int)y, 12).ToList();
            // The screen shows a picture: varied, and mostly not the screen's dark colour.
            Assert.True(box.Distinct().Count() > 20, $"the billboard at {x:F0},{y:F0} shows a flat colour");
            Assert.True(box.Count(p => p.R + p.G + p.B > 90) > box.Count / 3, $"the billboard at {x:F0},{y:F0} is dark");
            means.Add((box.Average(p => p.R), box.Average(p => p.G), box.Average(p => p.B)));
        }
        // One texture on both: the same picture, seen at a slightly different angle.
        Assert.True(Math.Abs(means[0].R - means[1].R) + Math.Abs(means[0].G - means[1].G) + Math.Abs(means[0].B - means[1].B) < 60,
            $"the billboards show different pictures: {means[0]} and {means[1]}");
        Assert.DoesNotContain(log.Entries, e => e.Type == LogType.Exception);
    }

    /// <summary>
    /// The first clip has faded in fully and plays, past its opening flash, and its texture holds a frame from past
    /// the flash too: frames decode on a worker, so the texture can lag the play position.
    /// </summary>
    private static bool Shown() =>
        BillboardService.I is { Player: { IsPlaying: true, Clip: { } clip, Time: > 1.0 } player } service
        && player.ShownFrame >= clip.FrameAt(1.0)
        && service.BillboardMaterials.Length > 0 && service.BillboardMaterials[0]!.GetFloat(BillboardService.VideoAlphaName) >= 1f;

    private static bool IsBillboard(Transform t)
    {
        for (var p = t; p is not null; p = p.Parent)
        {
            if (p.GameObject.Name == "Billboard") return true;
        }
        return false;
    }

    private static IEnumerable<(int R, int G, int B)> Box(ImageResult image, int cx, int cy, int half)
    {
        for (int y = cy - half; y <= cy + half; y++)
        {
            for (int x = cx - half; x <= cx + half; x++)
            {
                int i = (y * image.Width + x) * 3;
                yield return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            }
        }
    }
}

/*
 * Runs one scripted session of the AR view in a window, takes four screenshots at set moments, and
 * judges them once the window has closed. The script's steps drive the tracker, the phone's pose
 * and the effects, and they store flags and pixel positions in locals that the assertions read
 * after the run. Streaks and sparks are projected to pixels in the same step that asks for their
 * screenshot, so the positions belong to that picture. The helpers then look for the expected
 * colour near each position.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using Platform.AR;
using Platform.TrackSim;
using StbImageSharp;
using Velquar.Testing;
using Xunit.Abstractions;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.World;

/// <summary>
/// Photographs of the AR view in a window: searching with the guide view, the world revealed, loop trails, and
/// the race's end with the winner's trail and fireworks. They are kept in "photos" beside the tests.
/// </summary>
public sealed class WorldPhotographTests
{
    private readonly ITestOutputHelper _output;

    public WorldPhotographTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void TheArViewIsPhotographedSearchingRevealedWithLoopTrailsAndAtTheEnd()
    {
        string folder = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(folder);
        string Photo(string name) => Path.Combine(folder, name + ".png");
        // Photos of an earlier run are deleted first, so that the existence check in Load proves
        // this run wrote them. Deleting a file that is not there does nothing.
        foreach (string name in new[] { "scan-guide", "reveal", "loop-trails", "end-fireworks" }) File.Delete(Photo(name));

        // Both flags start at the value that fails its assertion, so a step that never runs cannot
        // pass the test.
        bool guideWhileSearching = false, guideOnceFound = true;
        List<(int X, int Y)> streakPixels = [], sparks = [];
        var fireworks = new List<ParticleSystem>();
        // The limit has to leave room for the last steps, which are counted from frame 560.
        using (var host = new WindowedHost { FrameLimit = 720 })
        {
            WindowOpen.Open(host);
            var services = new GameObject("Services");
            new GameObject("CoroutineService", services.Transform).AddComponent<CoroutineService>();
            new GameObject("MaterialService", services.Transform).AddComponent<MaterialService>();
            new GameObject("RenderService", services.Transform).AddComponent<RenderService>();
            var rig = ArRig.Build(services.Transform, interactive: false);
            rig.PhysicalTrack.Track = new SimulatedTrack(new VirtualSimClock(), 3);
            rig.Camera.ClearFlags = CameraClearFlags.SolidColor;
            var world = WorldScene.Build(rig.Target.Transform, race: null, visibleWhenTracking: true);
            // Off to the side of the guide view: the tracker searches and shows where to stand.
            rig.Sdk.PhonePose = PhonePose.LookingAt(new Vector3(0.75f, 0.35f, -0.35f), new Vector3(0.05f, 0f, 0f));
            var script = new GameObject("Script").AddComponent<PhotoScript>();
            // The tracker starts while the phone still stands off to the side, which gives the
            // searching state that frame 90 photographs.
            script.Steps.Add((1, () => rig.Tracker.TrackerEnabled = true));
            var guide = rig.Camera.GameObject.GetComponent<GuideViewOverlay>()!;
            script.Steps.Add((90, () =>
            {
                guideWhileSearching = guide.IsShowing;
                ScreenCapture.CaptureScreenshot(Photo("scan-guide"));
            }));
            // Moving the phone to the database's own guide view lets the tracker find the track.
            // This must come after the searching photo, and the frames up to 420 leave time for
            // the world to be revealed.
            script.Steps.Add((91, () => rig.Sdk.PhonePose = rig.Sdk.Database.GuideView));
            script.Steps.Add((420, () =>
            {
                guideOnceFound = guide.IsShowing;
                ScreenCapture.CaptureScreenshot(Photo("reveal"));
            }));
            script.Steps.Add((430, () =>
            {
                // Two trails start together: the orange player's loop trail, and a lightning
                // streak along the whole track curve in the same colour.
                world.View.PlayLoopTrail(isOrangePlayer: true);
                world.View.PlayTrail(world.View.LightningEffect, world.View.TrackCurve!, world.View.Orange);
            }));
            script.TimedSteps.Add((430, 0.5f, () =>
            {
                // The streaks move, so their positions are taken here and not when they were
                // started.
                streakPixels = StreakPixels(rig.Camera, world.View);
                ScreenCapture.CaptureScreenshot(Photo("loop-trails"));
            }));
            script.Steps.Add((560, () =>
            {
                world.Colors.UpdateWinningColors(true);
                world.View.PlayInitializationTrail(world.View.Orange, keepPlaying: true);
                foreach (Transform spawn in world.FireworkSpawns)
                {
                    // Each spawn point gets its own firework, and its particle system is kept so
                    // that its sparks can be projected later and its object destroyed at the end.
                    GameObject firework = WorldScene.Firework("Firework", WorldScene.Orange).Instantiate();
                    firework.Transform.Position = spawn.Position;
                    fireworks.Add(firework.GetComponent<ParticleSystem>()!);
                }
            }));
            script.TimedSteps.Add((560, 0.5f, () =>
            {
                sparks = SparkPixels(rig.Camera, fireworks);
                ScreenCapture.CaptureScreenshot(Photo("end-fireworks"));
            }));
            host.Run();
            // While the window is open, so that the renderers give their buffers back to the context that made them.
            WindowedScene.Destroy(rig, [script.GameObject, .. fireworks.Select(f => f.GameObject)]);
        }

        var scan = Load(Photo("scan-guide"));
        var reveal = Load(Photo("reveal"));
        var loop = Load(Photo("loop-trails"));
        var end = Load(Photo("end-fireworks"));
        foreach (var (name, image) in new[] { ("scan-guide", scan), ("reveal", reveal), ("loop-trails", loop), ("end-fireworks", end) })
        {
            // A blank or failed rendering has few distinct colours, so more than 40 in the middle
            // of the picture is taken as a sign that something was drawn.
            int colours = CentreColours(image);
            _output.WriteLine($"{name}: {colours} colours in the centre");
            Assert.True(colours > 40, $"the centre of {name} is nearly uniform ({colours} colours)");
        }
        Assert.True(guideWhileSearching, "the guide view's outline is not drawn while searching");
        Assert.False(guideOnceFound, "the guide view stays once the track is found");
        _output.WriteLine("streak points: " + string.Join(" ", streakPixels));
        // Without this, an empty list would be reported below as 0 of 0 points showing orange,
        // which hides the real cause.
        Assert.NotEmpty(streakPixels);
        int shown = streakPixels.Count(p => Near(loop, p.X, p.Y, IsOrange));
        // More than half must show, since the track or other objects may cover some points: 21 of
        // 40 passes (42 > 40), 20 of 40 does not.
        Assert.True(shown * 2 > streakPixels.Count, $"only {shown} of the {streakPixels.Count} points of the orange streaks show orange");
        Assert.True(sparks.Count > 50, $"only {sparks.Count} sparks in the picture");
        int lit = sparks.Count(p => Near(end, p.X, p.Y, IsSpark));
        Assert.True(lit * 2 > sparks.Count, $"only {lit} of the {sparks.Count} sparks show");
    }

    /// <summary>Where the bones of the orange streaks that show now fall in the window (from its top left).</summary>
    private static List<(int X, int Y)> StreakPixels(Camera camera, WorldView view)
    {
        var points = new List<(int, int)>();
        foreach (TrailView trail in view.TrailEffectsParent!.GetComponentsInChildren<TrailView>())
        {
            Color c = trail.CurrentColor;
            // Leaves out streaks that have faded below 0.8 alpha or whose green is too high for
            // the orange that IsOrange looks for.
            if (c.a < 0.8f || c.g > 0.6f) continue;
            Transform bones = trail.BendyQuad!.BoneContainer!;
            // The head of the ribbon is its bright end.
            for (int i = bones.ChildCount / 2; i < bones.ChildCount; i++)
            {
                Vector3 s = camera.WorldToScreenPoint(bones.GetChild(i).Position);
                points.Add(((int)MathF.Round(s.x), camera.PixelHeight - 1 - (int)MathF.Round(s.y)));
            }
        }
        return points;
    }

    /// <summary>Where the live fireworks' sparks fall in the window (from its top left).</summary>
    private static List<(int X, int Y)> SparkPixels(Camera camera, List<ParticleSystem> fireworks)
    {
        var points = new List<(int, int)>();
        foreach (var firework in fireworks)
        {
            foreach (var spark in firework.Particles)
            {
                Vector3 s = camera.WorldToScreenPoint(spark.Position);
                // Drops sparks too faint to see, behind the camera or outside the window, as none
                // of them could be found in the picture.
                if (spark.Color.a < 0.3f || s.z <= 0 || s.x < 0 || s.y < 0 || s.x >= camera.PixelWidth || s.y >= camera.PixelHeight) continue;
                // Rounding can push a spark at the very edge one pixel outside, for example x =
                // width - 0.3 becomes width. Near tolerates that by skipping pixels beyond the
                // image.
                points.Add(((int)MathF.Round(s.x), camera.PixelHeight - 1 - (int)MathF.Round(s.y)));
            }
        }
        return points;
    }

    /// <summary>
    /// Tests the 7 by 7 block round the point and stops at the first match. The margin of three
    /// pixels absorbs rounding and small shifts between the projected point and what was drawn.
    /// </summary>
    private static bool Near(ImageResult image, int x, int y, Func<byte, byte, byte, bool> test)
    {
        for (int dy = -3; dy <= 3; dy++)
            for (int dx = -3; dx <= 3; dx++)
            {
                int px = x + dx, py = y + dy;
                if (px < 0 || py < 0 || px >= image.Width || py >= image.Height) continue;
                // Pixels are stored row by row with three bytes each, matching the RedGreenBlue
                // layout that Load asks for.
                int i = (py * image.Width + px) * 3;
                if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) return true;
            }
        return false;
    }

    /// <summary>
    /// Fails with the path when the screenshot is missing, which says more than the exception from
    /// reading the file would.
    /// </summary>
    private static ImageResult Load(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        return ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
    }

    /// <summary>
    /// Samples every second pixel of the middle half in both directions. Leaving out the borders
    /// keeps them from lending colours to an empty centre.
    /// </summary>
    private static int CentreColours(ImageResult image)
    {
        var seen = new HashSet<int>();
        for (int y = image.Height / 4; y < image.Height * 3 / 4; y += 2)
            for (int x = image.Width / 4; x < image.Width * 3 / 4; x += 2)
            {
                int i = (y * image.Width + x) * 3;
                // Packs the three bytes into one integer, so that two pixels count as one colour
                // only when all channels agree.
                seen.Add(image.Data[i] << 16 | image.Data[i + 1] << 8 | image.Data[i + 2]);
            }
        return seen.Count;
    }

    private static int Count(ImageResult image, Func<byte, byte, byte, bool> test)
    {
        int n = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
            if (test(image.Data[i], image.Data[i + 1], image.Data[i + 2])) n++;
        return n;
    }

    /// <summary>
    /// The green range separates orange from pure red below it and from yellow above it: (255, 128,
    /// 0) passes, (255, 0, 0) and (255, 255, 0) do not.
    /// </summary>
    private static bool IsOrange(byte r, byte g, byte b) => r > 180 && g > 60 && g < 170 && b < 90;

    // Additive orange sparks over the room or the track: red well above blue.
    private static bool IsSpark(byte r, byte g, byte b) => r > 150 && r > b + 60;
}

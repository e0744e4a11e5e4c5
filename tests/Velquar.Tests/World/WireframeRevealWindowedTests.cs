/*
 * Renders a straight ribbon with the wireframe material in a real window and compares six pixels
 * of the saved screenshot with the reveal ranges. The ribbon runs from x = -1 to 1, so a share u
 * of its length lies at x = -1 + 2u. The probes' pixel positions are worked out before the host
 * runs, and the picture is read only after the window has closed.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using StbImageSharp;
using Velquar.Testing;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.World;

/// <summary>The wireframe's shader on the GPU draws a ribbon only over the reveal ranges its animator feeds it.</summary>
public sealed class WireframeRevealWindowedTests
{
    [DisplayFact]
    public void TheWireframeShowsOnlyWhereTheRevealRangesReach()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        string shot = temp.File("wireframe.png");
        // Shares of the way along the ribbon, with whether segment (0.1, 0) shows them: from 0 and from 0.5 each way.
        (float U, bool Shown)[] probes = [(0.05f, true), (0.25f, false), (0.45f, true), (0.55f, true), (0.75f, false), (0.95f, true)];
        // Filled in the order of the probes, because the check at the end pairs the two by index.
        var pixels = new List<(int X, int Y)>();
        using (var host = new WindowedHost { FrameLimit = 4, ScreenshotPath = shot })
        {
            WindowOpen.Open(host);
            var camera = new GameObject("camera").AddComponent<Camera>(c =>
            {
                c.Orthographic = true;
                c.OrthographicSize = 0.8f;
                c.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            });
            // Looks straight down from above, so the ribbon's x axis runs across the picture.
            camera.Transform.SetPositionAndRotation(new Vector3(0f, 2f, 0f), Quaternion.Euler(90f, 0f, 0f));
            var points = new List<Vector3>();
            for (int i = 0; i <= 100; i++) points.Add(new Vector3(-1f + 0.02f * i, 0f, 0f));
            var material = TrackWireframeShader.Material("wireframe", Color.White);
            material.SetColor("_EmissionColor", Color.White);
            var ribbon = WorldMeshes.Place("ribbon", new GameObject("world").Transform, WorldMeshes.Ribbon(points, 0.2f, Vector3.Up, closed: false), material, Vector3.Zero);
            ribbon.GameObject.AddComponent<TrackWireframeAnimator>(w =>
            {
                w.MaterialToAnimate = material;
                w.Segment = new Vector2(0.1f, 0f);
            });
            foreach (var (u, _) in probes)
            {
                Vector3 s = camera.WorldToScreenPoint(new Vector3(-1f + 2f * u, 0f, 0f));
                // Screen points count y from the bottom while image rows count from the top, hence
                // the flip.
                pixels.Add(((int)MathF.Round(s.x), camera.PixelHeight - 1 - (int)MathF.Round(s.y)));
            }
            host.Run();
            Assert.True(host.ScreenshotSaved);
        }

        Assert.Empty(log.Errors);
        var image = ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
        for (int i = 0; i < probes.Length; i++)
        {
            var (x, y) = pixels[i];
            int at = (y * image.Width + x) * 3;
            int brightness = image.Data[at] + image.Data[at + 1] + image.Data[at + 2];
            // The comparison with 300 binds tighter than the equality, so this reads Shown ==
            // (brightness > 300). The sum runs from 0 on the black background to 765 for white.
            Assert.True(probes[i].Shown == brightness > 300, $"{probes[i].U} of the way along: brightness {brightness}, expected {(probes[i].Shown ? "lit" : "dark")}");
        }
    }
}

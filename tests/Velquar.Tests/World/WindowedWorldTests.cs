/*
 * Renders the track scene in a real window and compares photographs taken with and without bloom.
 * Photograph opens a host, builds the world, runs a few frames and loads the saved screenshot as
 * RGB bytes. The test then reads both images through Pixel and Region to check that the track is
 * visible, that bloom adds light around the beacon and that it darkens nothing. It runs as a
 * DisplayFact because it needs a window.
 */
using Engine;
using Engine.Hosting;
using Engine.Models;
using Engine.Rendering;
using StbImageSharp;
using Velquar.Tests.Windowed;
using Xunit.Abstractions;

namespace Velquar.Tests.World;

public sealed class WindowedWorldTests
{
    private readonly ITestOutputHelper _output;

    public WindowedWorldTests(ITestOutputHelper output) => _output = output;

    /// <summary>
    /// The track model seen from the scan position, with a glowing beacon above it: the world camera renders into
    /// the HDR target, the post camera draws a stand-in camera image and the bloom chain over it.
    /// </summary>
    internal static void BuildWorld(bool bloom)
    {
        var stage = new WorldStageRig(bloom);
        stage.Car.Position = new Vector3(0.05f, 0.004f, -0.205f);
        stage.Car.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var beacon = new GameObject("beacon");
        beacon.Transform.Position = new Vector3(0f, 0.16f, 0f);
        var part = Model.Load(Path.Combine(WorldStageRig.Models, "barrier.glb")).Meshes[0];
        beacon.Transform.LocalScale = new Vector3(2f, 2f, 2f);
        beacon.AddComponent<MeshFilter>(f => f.SharedMesh = part);
        var glow = new Material(Shader.Find(BuiltinShaders.LitName)!) { Color = new Color(1f, 0.6f, 0.1f, 1f) };
        // Values above 1 survive only in the HDR target, and they give the bloom something much
        // brighter than the rest of the scene to spread.
        glow.SetColor("_EmissionColor", new Color(6f, 3f, 0.5f, 1f));
        beacon.AddComponent<MeshRenderer>(r => r.SharedMaterials = [glow, glow, glow, glow]);
    }

    /// <summary>
    /// The scene is the same on each call apart from the bloom flag, so differences between two
    /// photographs come from the bloom. The host is disposed before the file is read.
    /// </summary>
    private static ImageResult Photograph(TempFolder temp, string name, bool bloom)
    {
        string shot = temp.File(name);
        using (var host = new WindowedHost { FrameLimit = 4, ScreenshotPath = shot })
        {
            WindowOpen.Open(host);
            BuildWorld(bloom);
            host.Run();
            Assert.True(host.ScreenshotSaved);
        }
        return ImageResult.FromMemory(File.ReadAllBytes(shot), ColorComponents.RedGreenBlue);
    }

    [DisplayFact]
    public void TheWorldPhotographsWithAndWithoutBloomShowTheTrackAndTheBloomBrightensAroundTheGlow()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        ImageResult off = Photograph(temp, "world-bloom-off.png", bloom: false);
        ImageResult on = Photograph(temp, "world-bloom-on.png", bloom: true);
        // The temp folder is for the test run only, so the photographs are copied next to the test
        // binaries. This happens before the assertions, so they can be looked at when one fails.
        string keep = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(keep);
        File.Copy(temp.File("world-bloom-off.png"), Path.Combine(keep, "world-bloom-off.png"), overwrite: true);
        File.Copy(temp.File("world-bloom-on.png"), Path.Combine(keep, "world-bloom-on.png"), overwrite: true);
        _output.WriteLine("Photographs in " + keep);

        Assert.Empty(log.Errors);
        foreach (var image in new[] { off, on })
        {
            // Takes the middle half of the image in both directions; a blank or failed render
            // would have very few distinct colours there.
            var centre = Region(image, image.Width / 4, image.Height / 4, image.Width / 2, image.Height / 2).ToList();
            Assert.True(centre.Distinct().Count() > 50, "the centre of the photograph is uniform");
        }
        // The background shows where the world draws nothing, and the track is darker than it.
        var corner = Pixel(off, 4, 4);
        Assert.True(Math.Abs(corner.R - 82) <= 3 && Math.Abs(corner.G - 77) <= 3 && Math.Abs(corner.B - 69) <= 3, "corner " + corner);
        // Bloom adds light around the glowing beacon (above the track's middle) and takes none away anywhere.
        long Around(ImageResult image) => Region(image, image.Width / 2 - 90, image.Height / 3 - 50, 180, 90).Sum(p => (long)p.R + p.G + p.B);
        // The window is 180 by 90 pixels and Region takes every second one each way, so each sum
        // covers 90 × 45 = 4050 samples.
        long aroundOff = Around(off), aroundOn = Around(on);
        _output.WriteLine($"around the beacon: off {aroundOff}, on {aroundOn}");
        // The 3% margin keeps small rendering differences from passing as bloom.
        Assert.True(aroundOn > aroundOff * 1.03, $"bloom on {aroundOn} is not brighter around the beacon than off {aroundOff}");
        // Both images are walked in the same order, so Zip pairs equal positions. The three
        // channels together may drop by up to 3 to allow for rounding.
        Assert.True(Region(off, 0, 0, off.Width, off.Height).Zip(Region(on, 0, 0, on.Width, on.Height))
            .All(p => p.Second.R + p.Second.G + p.Second.B >= p.First.R + p.First.G + p.First.B - 3), "bloom darkened a pixel");
    }

    private static (int R, int G, int B) Pixel(ImageResult image, int x, int y)
    {
        // Rows follow each other with three bytes per pixel, which relies on the RGB format
        // requested in Photograph. In an image 100 wide, pixel (4, 4) starts at (4 × 100 + 4) × 3
        // = 1212.
        int i = (y * image.Width + x) * 3;
        return (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
    }

    /// <summary>
    /// Yields every second pixel in both directions, about a quarter of the area, row by row. The
    /// rectangle must lie inside the image, as nothing is clamped.
    /// </summary>
    private static IEnumerable<(int R, int G, int B)> Region(ImageResult image, int x0, int y0, int w, int h)
    {
        for (int y = y0; y < y0 + h; y += 2)
        {
            for (int x = x0; x < x0 + w; x += 2) yield return Pixel(image, x, y);
        }
    }
}

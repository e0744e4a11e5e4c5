/*
 * Renders the barrier screen in a real window before and after its texture offset is moved, and
 * tells the two pictures apart by colour. The test builds the services, a camera and the barrier,
 * then takes one screenshot of the chequered flag and one of the stripes. Count turns each file
 * into a number of light grey and a number of red pixels, and each picture must be strongly
 * dominated by its own kind.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.Service;
using StbImageSharp;
using Velquar.Testing;
using Velquar.Tests.Windowed;

namespace Velquar.Tests.World;

/// <summary>The barrier screen on the GPU: its shader moves the picture by the texture offset its view swipes.</summary>
public sealed class BarrierScreenWindowedTests
{
    [DisplayFact]
    public void ASwipeOfHalfThePictureTurnsTheChequeredFlagIntoTheStripes()
    {
        using var log = new LogCapture();
        using var temp = new TempFolder();
        string flag = temp.File("flag.png"), stripes = temp.File("stripes.png");
        using (var host = new WindowedHost())
        {
            WindowOpen.Open(host);
            new GameObject("CoroutineService").AddComponent<CoroutineService>();
            new GameObject("MaterialService").AddComponent<MaterialService>();
            var camera = new GameObject("camera").AddComponent<Camera>(c =>
            {
                c.FieldOfView = 60f;
                c.NearClipPlane = 0.01f;
                c.BackgroundColor = new Color(0f, 0f, 0f, 1f);
            });
            camera.Transform.SetPositionAndRotation(new Vector3(-0.3f, 0.03f, 0f), Quaternion.LookRotation(new Vector3(-1f, 0f, 0f), Vector3.Up));
            var wall = WorldMeshes.Material(BuiltinShaders.LitName, "Barrier", new Color(0.2f, 0.05f, 0.05f, 1f));
            var barrier = BarrierScreen.Build(new GameObject("world").Transform, -0.54f, wall, BarrierScreen.Picture()).GetComponent<BarrierView>()!;
            // A first frame runs before any picture is asked for.
            host.Step();
            // The call only asks for a picture, which the next Step takes. The offset may
            // therefore change only after that Step, or the first picture would already show the
            // stripes.
            ScreenCapture.CaptureScreenshot(flag);
            host.Step();
            barrier.ScreenMaterial!.SetTextureOffset(BarrierView.TextureName, new Vector2(0f, BarrierScreen.PanelSpan));
            ScreenCapture.CaptureScreenshot(stripes);
            host.Step();
        }

        string keep = Path.Combine(AppContext.BaseDirectory, "photos");
        Directory.CreateDirectory(keep);
        // The pictures are copied before the checks so that a failing run still leaves them to
        // look at. A missing file is passed over here and reported by Count with its path.
        if (File.Exists(flag)) File.Copy(flag, Path.Combine(keep, "barrier-flag.png"), overwrite: true);
        if (File.Exists(stripes)) File.Copy(stripes, Path.Combine(keep, "barrier-stripes.png"), overwrite: true);

        Assert.Empty(log.Errors);
        var (flagGrey, flagRed) = Count(flag);
        var (stripesGrey, stripesRed) = Count(stripes);
        // The other kind must stay under a twentieth: with 3000 light pixels, at most 149 red ones
        // are allowed.
        Assert.True(flagGrey > 2000 && flagRed < flagGrey / 20, $"the flag shows {flagGrey} light squares' pixels and {flagRed} stripes' pixels");
        Assert.True(stripesRed > 2000 && stripesGrey < stripesRed / 20, $"after the swipe the screen shows {stripesGrey} light squares' pixels and {stripesRed} stripes' pixels");
    }

    private static (int Grey, int Red) Count(string path)
    {
        Assert.True(File.Exists(path), path + " was not written");
        var image = ImageResult.FromMemory(File.ReadAllBytes(path), ColorComponents.RedGreenBlue);
        int grey = 0, red = 0;
        for (int i = 0; i < image.Data.Length; i += 3)
        {
            var (r, g, b) = (image.Data[i], image.Data[i + 1], image.Data[i + 2]);
            // No pixel can count as both, since light grey needs blue above 170 and red needs it
            // below 80.
            if (r > 170 && g > 170 && b > 170) grey++;
            if (r > 150 && g < 100 && b < 80) red++;
        }
        return (grey, red);
    }
}

/*
 * Draws meshes and textured quads in a real window and checks the resulting pixels. Each test
 * opens a host, builds its scene, runs it for two or three frames and closes it. Two tests attach
 * a probe that holds the colours read during the run under names, which are compared after the
 * host has closed. The third has the window captured to a PNG and decodes that file.
 */
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class WindowedMeshTests
{
    private static void Quad(string name, Color color, Vector3 position, float size, bool facingAway = false)
    {
        var mesh = MeshRenderingTests.Quad(size);
        // Swaps two corners of each triangle, which reverses the winding and turns the front face
        // away from the camera.
        if (facingAway) mesh.SetTriangles([0, 2, 1, 0, 3, 2], 0);
        var go = new GameObject(name);
        go.Transform.Position = position;
        go.AddComponent<MeshFilter>(f => f.SharedMesh = mesh);
        go.AddComponent<MeshRenderer>(r => r.SharedMaterial = new Material(Shader.Find(BuiltinShaders.UnlitName)!) { Color = color });
    }

    [DisplayFact]
    public void MeshesDrawIntoARenderTextureWithDepthAndBackFacesCulled()
    {
        using var log = new LogCapture();
        MeshProbe probe;
        using (var host = new WindowedHost { FrameLimit = 3 })
        {
            WindowOpen.Open(host);
            var target = new RenderTexture(64, 64, 24) { Name = "world" };
            var world = new GameObject("world camera").AddComponent<Camera>(c => { c.TargetTexture = target; c.BackgroundColor = Color.Black; });
            world.Transform.Position = Vector3.Zero;
            // Green sits at x/z 0.1 and blue at -0.1, so they land mirrored about the centre of
            // the 64-pixel target, near columns 37 and 27.
            Quad("near green", Color.Green, new Vector3(0.3f, 0f, 3f), 0.3f);
            Quad("far red", Color.Red, new Vector3(0f, 0f, 5f), 2f);
            // The nearest of the three quads. If back faces were drawn it would hide the red at
            // column 27.
            Quad("away blue", Color.Blue, new Vector3(-0.2f, 0f, 2f), 0.3f, facingAway: true);
            var screen = new GameObject("screen camera");
            // A mask of 0 matches no layer, so this camera draws no meshes and serves to carry the
            // probe.
            screen.AddComponent<Camera>(c => { c.Depth = 1f; c.CullingMask = 0; });
            probe = screen.AddComponent<MeshProbe>(p =>
            {
                p.Source = target;
                p.Points["centre"] = (32, 32);
                p.Points["green"] = (37, 32);
                p.Points["behind away"] = (27, 32);
                p.Points["corner"] = (2, 2);
                p.Points["top of red"] = (32, 41);
            });
            host.Run();
        }

        Assert.Empty(log.Errors);
        Assert.Equal(Color.Red, probe.Read["centre"]);
        // Green was added before the larger red quad behind it, so it has to win by depth and not
        // by coming last.
        Assert.Equal(Color.Green, probe.Read["green"]);
        Assert.Equal(Color.Red, probe.Read["behind away"]);
        // The corner lies outside the quads and shows the target's background colour.
        Assert.Equal(Color.Black, probe.Read["corner"]);
        Assert.Equal(Color.Red, probe.Read["top of red"]);
    }

    [DisplayFact]
    public void ImmediateQuadsCopyAlphaBlendOrAddOneTextureOntoAnother()
    {
        using var log = new LogCapture();
        QuadProbe probe;
        using (var host = new WindowedHost { FrameLimit = 2 })
        {
            WindowOpen.Open(host);
            var go = new GameObject("camera");
            go.AddComponent<Camera>(c => c.CullingMask = 0);
            probe = go.AddComponent<QuadProbe>();
            host.Run();
        }

        Assert.Empty(log.Errors);
        // The three results fit red at half alpha laid on blue. Off copies it, alpha included;
        // alpha mixes half of each, giving 0.5 red and 0.5 blue; additive sums to full red and
        // full blue.
        Assert.Equal(new Color(1f, 0f, 0f, 0.5f), probe.Read["off"], new ColorComparer());
        Assert.Equal(new Color(0.5f, 0f, 0.5f, 1f), probe.Read["alpha"], new ColorComparer());
        Assert.Equal(new Color(1f, 0f, 1f, 1f), probe.Read["additive"], new ColorComparer());
    }

    [DisplayFact]
    public void AScreenCaptureAskedForDuringAFrameIsWrittenAsAPngOfTheWindow()
    {
        // A fresh GUID keeps parallel or repeated runs from meeting each other's file.
        string path = Path.Combine(Path.GetTempPath(), "velquar-capture-" + Guid.NewGuid().ToString("N") + ".png");
        try
        {
            using (var host = new WindowedHost { FrameLimit = 2 })
            {
                WindowOpen.Open(host);
                new GameObject("camera").AddComponent<Camera>(c => c.BackgroundColor = Color.Red);
                new GameObject("capture").AddComponent<CaptureOnce>(c => c.Path = path);
                host.Run();
            }

            var image = StbImageSharp.ImageResult.FromMemory(File.ReadAllBytes(path), StbImageSharp.ColorComponents.RedGreenBlue);
            Assert.Equal((WindowedHost.Width, WindowedHost.Height), (image.Width, image.Height));
            // With three channels per pixel, the first three bytes are the red, green and blue of
            // the top left pixel.
            Assert.Equal((255, 0, 0), (image.Data[0], image.Data[1], image.Data[2]));
        }
        finally
        {
            // File.Delete accepts a missing file, so a capture that was not written still fails
            // with its own error.
            File.Delete(path);
        }
    }
}

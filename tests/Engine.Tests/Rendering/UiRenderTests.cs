/*
 * Checks that the UI reaches the screen as laid out, by running real host frames and looking at
 * the result. The windowed test opens a window, builds a canvas with two probes beside it, lets
 * the host draw three frames, closes it and then samples pixels of the saved screenshot. The
 * headless test steps a similar UI without a GPU and inspects the draw list instead. The last test
 * needs no host and compares the keyboard map with the key enum.
 */
using Velquar.Testing;
using Engine.Hosting;
using Engine.Rendering;
using Engine.Tests.Core;
using Engine.Tests.UI;
using Engine.UI;
using Raylib_cs;
using Xunit.Abstractions;

namespace Engine.Tests.Rendering;

using RImage = Raylib_cs.Image;
using Texture2D = Engine.Rendering.Texture2D;
using UiImage = Engine.UI.Image;

public sealed class UiRenderTests
{
    private const string Spanish = "¿Listo? Señal ñ";
    private static readonly Color32 Green = new(0, 200, 0, 255);
    private static readonly Color32 Yellow = new(255, 220, 0, 255);

    private readonly ITestOutputHelper _output;

    public UiRenderTests(ITestOutputHelper output) => _output = output;

    [DisplayFact]
    public void Window_draws_images_textures_clipped_children_and_spanish_text_over_the_frame()
    {
        string folder = Directory.CreateTempSubdirectory("velquar-uirender-").FullName;
        string shot = Path.Combine(folder, "shot.png");
        // Declared before the host block, so errors logged while the window closes are captured
        // too.
        using var log = new LogCapture();
        var script = new ScriptedInput();
        Text text;
        UiRenderGlyphProbe probe;
        UiRenderAllocationProbe allocations;
        using (var host = new WindowedHost { FrameLimit = 3, ScreenshotPath = shot })
        {
            WindowOpen.Open(host);
            // Set once the window is open. The check after the host has closed expects this same
            // object, so neither running nor closing may replace it.
            Input.Source = script;
            var canvas = Ui.Canvas();
            Ui.Graphic<UiImage>(canvas, "plain", 100f, 100f, 200f, 100f, i => i.Color = Green);

            // Bottom row red, top row blue: the image's bottom must show red.
            var texture = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
            // With point filtering each half of the 100-unit square is one flat colour, so the
            // samples at y 120 and 180 see pure red and pure blue, not a blend.
            texture.SetPixels32([new(255, 0, 0, 255), new(255, 0, 0, 255), new(0, 0, 255, 255), new(0, 0, 255, 255)]);
            texture.Apply();
            Ui.Graphic<UiImage>(canvas, "textured", 400f, 100f, 100f, 100f, i => i.Sprite = Sprite.FromTexture("rb", texture));

            var mask = Ui.Box(canvas, "mask", 700f, 100f, 100f, 100f);
            mask.GameObject.AddComponent<RectMask2D>();
            Ui.Graphic<UiImage>(mask, "clipped", 0f, 0f, 300f, 100f, i => i.Color = Yellow);

            text = Ui.Graphic<Text>(canvas, "label", 100f, 400f, 800f, 60f, t =>
            {
                t.FontSize = 40;
                t.Color = Color.White;
                t.Content = Spanish;
            });
            // The characters go in through the initialiser because the probe looks them up just
            // once, in its first Update.
            probe = new GameObject("probe").AddComponent<UiRenderGlyphProbe>(p => p.Characters = "áéíóúñüÁÉÍÓÚÑÜ¿¡");
            allocations = probe.GameObject.AddComponent<UiRenderAllocationProbe>();
            host.Run();
            Assert.True(host.ScreenshotSaved);
        }

        Assert.Empty(log.Errors);
        Assert.Same(script, Input.Source);
        Assert.True(probe.Ran);
        Assert.Empty(probe.Missing);
        // One count per frame up to the limit of 3. The probe keeps the bytes of the latest draw
        // alone, so the first two draws may allocate but the third may not.
        Assert.Equal(3, allocations.Frames);
        Assert.Equal(0, allocations.LastFrameBytes);

        // LoadImage decodes the file into main memory, so it works with the window gone. That
        // memory is unmanaged, hence the UnloadImage in the finally block.
        RImage image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(WindowedHost.Width, image.Width);
            // Screen points with the UI's bottom-left origin.
            Color32 At(int x, int y)
            {
                // Image rows count down from the top, so y is flipped: y 0 reads row Height - 1.
                var c = Raylib.GetImageColor(image, x, WindowedHost.Height - 1 - y);
                return new Color32(c.R, c.G, c.B, c.A);
            }

            AssertColor(Green, At(200, 150));
            // Two points inside the corner at (100, 100). Together with the black sample at x 98
            // it pins the left edge to within a few points.
            AssertColor(Green, At(102, 102));
            AssertColor(new Color32(0, 0, 0, 255), At(98, 150));
            AssertColor(new Color32(255, 0, 0, 255), At(450, 120));
            AssertColor(new Color32(0, 0, 255, 255), At(450, 180));
            AssertColor(Yellow, At(750, 150));
            AssertColor(new Color32(0, 0, 0, 255), At(850, 150)); // the child runs on to x 1000; the mask stops it at 800

            // Text: lit pixels in the first line box, and the last lit column where the layout measured the line's end.
            float lineWidth = text.Lines[0].Width;
            // The label covers y 400 to 460 and its first line hangs from the top, so the line box
            // runs from 460 down by the line height, rounded up to whole pixels.
            int top = 460, bottom = 460 - (int)MathF.Ceiling(text.LineHeight);
            int lit = 0, rightmost = -1;
            for (int x = 90; x < 1000; x++)
            {
                // The scan goes about 10 points beyond the line box above and below, so stray
                // glyph pixels fail the range check instead of going unseen.
                for (int y = bottom - 10; y < top + 10; y++)
                {
                    // White text on black: a cut at half brightness leaves out the faint edge
                    // pixels of the glyphs.
                    if (At(x, y).g < 128) continue;
                    Assert.InRange(y, bottom, top);
                    lit++;
                    rightmost = System.Math.Max(rightmost, x);
                }
            }
            _output.WriteLine($"lit {lit}, rightmost {rightmost}, measured end {100f + lineWidth}");
            Assert.True(lit > 500, $"only {lit} text pixels");
            // The label starts at x 100, so the line should end at 100 plus its measured width.
            // The last lit column may fall up to 6 short, as a glyph's ink can stop before its
            // advance does, but may run at most 2 over.
            Assert.InRange(rightmost, 100f + lineWidth - 6f, 100f + lineWidth + 2f);
        }
        finally
        {
            Raylib.UnloadImage(image);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Fact]
    public void Headless_host_lays_out_the_ui_without_drawing_it()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        using var log = new LogCapture();
        var canvas = Ui.Canvas();
        Ui.Graphic<UiImage>(canvas, "plain", 0f, 0f, 50f, 50f, i => i.Sprite = Sprite.FromTexture("t", new Texture2D(4, 4)));
        Ui.Graphic<Text>(canvas, "label", 0f, 100f, 400f, 60f, t => t.Content = Spanish);

        host.StepFrames(3);

        Assert.Empty(log.Errors);
        Assert.False(Graphics.HasGpu);
        Assert.Null(EngineRuntime.RenderHook);
        Assert.Null(Input.Source);
        var list = new UIDrawList();
        // Building the list needs no GPU. The image and the label give one command each, hence
        // two.
        list.Build();
        Assert.Equal(2, list.Commands.Length);
    }

    [Fact]
    public void Every_key_the_game_reads_comes_from_one_raylib_key()
    {
        var mapped = RaylibInputSource.KeyMap.Select(k => k.Key).ToArray();
        var expected = Enum.GetValues<KeyCode>().Where(k => k != KeyCode.None).ToArray();

        // Sorting both sides compares them whole, whatever their order: a key left out, mapped
        // twice or mapped from None fails here.
        Assert.Equal(expected.OrderBy(k => k), mapped.OrderBy(k => k));
        // Fewer distinct Raylib keys than entries would mean that two game keys share one physical
        // key.
        Assert.Equal(mapped.Length, RaylibInputSource.KeyMap.Select(k => k.Raylib).Distinct().Count());
    }

    /// <summary>
    /// Lets r, g and b each differ by the tolerance, 2 steps of 255 unless told otherwise. Alpha is
    /// not compared.
    /// </summary>
    private static void AssertColor(Color32 expected, Color32 actual, int tolerance = 2)
    {
        bool close = System.Math.Abs(expected.r - actual.r) <= tolerance && System.Math.Abs(expected.g - actual.g) <= tolerance
            && System.Math.Abs(expected.b - actual.b) <= tolerance;
        Assert.True(close, $"expected {expected}, got {actual}");
    }
}

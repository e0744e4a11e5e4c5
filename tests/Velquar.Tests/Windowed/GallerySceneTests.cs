/*
 * Tests the gallery scene in process, without a window, by reading colours and states straight
 * from its components. Each test loads the scene through GalleryLayout and keeps the host in a
 * using, so it is disposed when the test ends. The click tests find a toggle's centre, replace
 * Input.Source with a script of pixel positions and frame numbers, and then step frames by hand.
 * Time passes only through those steps, so the order of stepping and asserting decides which phase
 * of a click is seen.
 */
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Kovarin.UI;

namespace Velquar.Tests.Windowed;

/// <summary>The gallery on the headless host: it builds cleanly, every button shows its state, and a scripted click works.</summary>
public sealed class GallerySceneTests
{
    /// <summary>
    /// The null-forgiving operators mean that a button without the face child or its Image throws
    /// here and fails the test, rather than giving a default colour.
    /// </summary>
    private static Color Face(string button) =>
        GalleryLayout.Find(button).Transform.Find(GalleryButtonLooks.FacePath)!.GameObject.GetComponent<Image>()!.Color;

    private static void AssertColor(Color expected, Color actual, string what)
    {
        // The largest gap in a single channel decides, alpha included, so small errors do not add
        // up. Gaps of 0.004, 0.006, 0 and 0 give 0.006, which passes the 0.01 limit.
        float off = MathF.Max(MathF.Max(MathF.Abs(expected.r - actual.r), MathF.Abs(expected.g - actual.g)),
            MathF.Max(MathF.Abs(expected.b - actual.b), MathF.Abs(expected.a - actual.a)));
        Assert.True(off < 0.01f, $"{what}: expected {expected}, got {actual}");
    }

    [Fact]
    public void The_gallery_builds_without_warnings_and_each_button_shows_its_state()
    {
        var logged = new List<string>();
        void OnLog(LogEntry entry)
        {
            // Plain log lines are dropped, and every other type is kept with its text so that a
            // failed Assert.Empty shows what was logged.
            if (entry.Type != LogType.Log) logged.Add(entry.Type + ": " + entry.Message);
        }
        Debug.ConsoleEnabled = false;
        // Subscribing before the load catches warnings raised while the scene is built. The event
        // is static, so the finally block must detach the handler or it would go on collecting
        // during later tests.
        Debug.MessageLogged += OnLog;
        try
        {
            using var host = GalleryLayout.Load(frames: 60);

            Assert.Empty(logged);
            AssertColor(GalleryPalette.ButtonNormal, Face("Button Normal"), "normal");
            AssertColor(GalleryPalette.ButtonPressed, Face("Button Pressed"), "pressed");
            AssertColor(GalleryPalette.ButtonToggled, Face("Button Toggled"), "toggled");
            AssertColor(GalleryPalette.ButtonDisabled, Face("Button Disabled"), "disabled");
            Assert.Equal(0f, Face("Button Invisible").a);
            Assert.False(GalleryLayout.Find<KovarinButton>("Button Invisible").RaycastTarget);
            // The group's default member is toggled and disabled, and shows toggled.
            AssertColor(GalleryPalette.ButtonToggled, Face("Toggle Easy"), "default toggle");
            AssertColor(GalleryPalette.ButtonNormal, Face("Toggle Medium"), "other toggle");
            Assert.Equal(GalleryPalette.Pages.Length, GalleryLayout.Find<KovarinCarousel>("Carousel").PageCount);
            Assert.True(GalleryLayout.Find<KovarinScroller>("Scroller").ScrollLimit > 0f);
        }
        finally
        {
            Debug.MessageLogged -= OnLog;
            Debug.ConsoleEnabled = true;
        }
    }

    [Fact]
    public void A_scripted_click_at_a_pixel_from_the_top_left_picks_that_toggle()
    {
        using var host = GalleryLayout.Load();
        var medium = GalleryLayout.RectOf("Toggle Medium");
        var (x, y) = medium.Centre;
        const int pressFrame = 3;
        Input.Source = new ScriptedClick([(x, y, pressFrame)]);

        // One step more than the press frame lets the press at frame 3 be handled while the button
        // is still held, which the IsPressed check needs.
        host.StepFrames(pressFrame + 1);
        Assert.True(GalleryLayout.Find<KovarinButton>("Toggle Medium").IsPressed);
        // The blend towards the pressed look has begun.
        Assert.True(Face("Toggle Medium").b > GalleryPalette.ButtonNormal.b + 0.02f, "no pressed look while held: " + Face("Toggle Medium"));

        // This runs past the release, and the 20 further frames let the colour blends come within
        // AssertColor's tolerance.
        host.StepFrames(ScriptedClick.HoldFrames + 20);
        Assert.True(GalleryLayout.Find<KovarinButton>("Toggle Medium").Toggled);
        Assert.False(GalleryLayout.Find<KovarinButton>("Toggle Easy").Toggled);
        AssertColor(GalleryPalette.ButtonToggled, Face("Toggle Medium"), "clicked toggle");
        AssertColor(GalleryPalette.ButtonNormal, Face("Toggle Easy"), "released toggle");
    }

    [Fact]
    public void Each_scripted_click_presses_in_its_own_frame_so_the_last_one_picks()
    {
        using var host = GalleryLayout.Load();
        var (mx, my) = GalleryLayout.RectOf("Toggle Medium").Centre;
        var (hx, hy) = GalleryLayout.RectOf("Toggle Hard").Centre;
        // The clicks are listed out of time order: Hard at frame 12 comes before Medium at frame
        // 3. After 10 frames only Medium's press has come due, so each click must follow its own
        // frame number and not its place in the list.
        Input.Source = new ScriptedClick([(hx, hy, 12), (mx, my, 3)]);

        host.StepFrames(10);
        Assert.True(GalleryLayout.Find<KovarinButton>("Toggle Medium").Toggled);

        host.StepFrames(ScriptedClick.HoldFrames + 20);
        Assert.True(GalleryLayout.Find<KovarinButton>("Toggle Hard").Toggled);
        Assert.False(GalleryLayout.Find<KovarinButton>("Toggle Medium").Toggled);
    }
}

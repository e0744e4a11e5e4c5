/*
 * Drives single buttons through ButtonScene and checks the events, sounds and animator flags that
 * result. Each test builds its own scene, adds a button and steps once before using it. Most
 * results are read from the scene's log, where the order of entries counts as much as their
 * presence. Wanted states such as Disabled are set on the button and need a frame before they take
 * effect.
 */
using Engine;
using Engine.UI;

namespace Velquar.Tests.UI;

public class ButtonTests
{
    [Theory]
    // The event system begins the drag at the first move (past its 10 px); 50 px count from there, strictly.
    [InlineData(0f, 0f, true)]
    [InlineData(120f, 170f, true)]
    [InlineData(120f, 171f, false)]
    [InlineData(160f, 400f, false)]
    public void A_release_within_50_pixels_of_the_drag_start_is_a_click_and_beyond_is_none(float firstX, float lastX, bool click)
    {
        using var scene = new ButtonScene();
        var button = scene.Button("b", 0f, 0f, 600f, 100f);
        scene.Step();

        scene.Press(100f, 50f);
        // A firstX of 0 stands for no movement at all: press and release happen on the same spot.
        if (firstX > 0f)
        {
            // Two moves are needed: the first starts the drag, and the second sets the distance
            // measured from there. From 120, a release at 170 is 50 px away and clicks, while 171
            // is 51 px away and does not.
            scene.MoveTo(firstX, 50f);
            scene.MoveTo(lastX, 50f);
        }
        scene.Release();

        // The release comes before the drag end, so a long drag is still under way when the button is released.
        string[] expected = (firstX, click) switch
        {
            (0f, _) => ["b:down", "b:up"],
            (_, true) => ["b:down", "b:drag-begin", "b:up", "b:drag-end"],
            _ => ["b:down", "b:drag-begin", "b:drag-end"],
        };
        Assert.Equal(expected, scene.Log);
        Assert.Equal(1, scene.Sounds("down"));
        Assert.Equal(click ? 1 : 0, scene.Sounds("tap"));
        Assert.False(button.IsPressed);
    }

    [Fact]
    public void A_press_that_leaves_the_button_and_is_released_over_it_again_is_no_click()
    {
        using var scene = new ButtonScene();
        var button = scene.Button("b", 0f, 0f, 400f, 40f);
        scene.Step();

        scene.Press(200f, 30f);
        Assert.True(button.IsPressed);
        scene.MoveTo(200f, 45f); // just off the top: too short a move to count as a drag
        Assert.False(button.IsPressed);
        Assert.False(button.IsHovered);
        scene.MoveTo(200f, 30f);
        Assert.True(button.IsHovered);
        // Coming back restores the hover but not the press, so this release has nothing to
        // complete.
        scene.Release();

        Assert.DoesNotContain("b:up", scene.Log);
        Assert.Equal(0, scene.Sounds("tap"));
    }

    [Fact]
    public void Disabled_takes_effect_from_the_next_frame_and_cancels_a_press_already_down()
    {
        using var scene = new ButtonScene();
        var button = scene.Button("b", 0f, 0f, 100f, 100f);
        scene.Step();

        scene.Press(50f, 50f);
        button.Disabled = true;
        // Setting the wanted state changes nothing until the button's next frame.
        Assert.False(button.IsDisabled);
        scene.Step();
        Assert.True(button.IsDisabled);
        scene.Release();
        // A whole new tap follows the cancelled one, so the log shows that neither the old press
        // nor a fresh one gets through.
        scene.Tap(50f, 50f);

        Assert.Equal(["b:down"], scene.Log);
        Assert.Equal(0, scene.Sounds("tap"));
    }

    [Fact]
    public void An_invisible_button_is_not_hit()
    {
        using var scene = new ButtonScene();
        // Hidden during configuration, so no frame passes in which the button is visible.
        var button = scene.Button("b", 0f, 0f, 100f, 100f, b => b.Visible = false);
        scene.Step();

        var hits = new List<RaycastResult>();
        // Asking for the hits directly shows that the button is not found at all, which an empty
        // log alone could not tell from a hit that is ignored.
        EventSystem.Current!.RaycastAll(new Vector2(50f, 50f), hits);
        Assert.Empty(hits);
        scene.Tap(50f, 50f);
        Assert.Empty(scene.Log);

        button.Visible = true;
        scene.Step();
        scene.Tap(50f, 50f);
        Assert.Equal(["b:down", "b:up"], scene.Log);
    }

    [Fact]
    public void The_wanted_states_are_copied_into_the_animator_every_frame()
    {
        using var scene = new ButtonScene();
        var button = scene.Button("b", 0f, 0f, 100f, 100f);
        var animator = button.GetComponent<Animator>()!;
        scene.Step();
        Assert.True(animator.GetBool("IsVisible"));

        button.Visible = false;
        button.Disabled = true;
        button.Toggled = true;
        // The animator still has the old value, because the copy is made during the frame.
        Assert.False(animator.GetBool("IsToggled"));
        scene.Step();
        Assert.Equal([false, true, true], new[] { animator.GetBool("IsVisible"), animator.GetBool("IsDisabled"), animator.GetBool("IsToggled") });

        // Overwrites the parameter behind the button's back. The wanted state is still on, so the
        // next frame has to put it back.
        animator.SetBool("IsToggled", false);
        scene.Step();
        Assert.True(button.IsToggled);
    }

    [Fact]
    public void A_toggle_clicked_twice_reports_on_then_off()
    {
        using var scene = new ButtonScene();
        scene.Button("t", 0f, 0f, 100f, 100f, b => b.IsToggle = true);
        scene.Step();

        scene.Tap(50f, 50f);
        scene.Tap(50f, 50f);

        // The toggle event comes after the up event of the same click, with the new state.
        Assert.Equal(["t:down", "t:up", "t:toggle-on", "t:down", "t:up", "t:toggle-off"], scene.Log);
    }

    [Fact]
    public void A_button_without_a_controller_reports_presses_but_never_a_click()
    {
        using var scene = new ButtonScene();
        // Being a toggle as well, the button would log both an up and a toggle event if a click
        // slipped through.
        scene.Button("b", 0f, 0f, 100f, 100f, b => b.IsToggle = true, withController: false);
        scene.Step();

        scene.Tap(50f, 50f);

        Assert.Equal(["b:down"], scene.Log);
    }

    [Fact]
    public void A_voice_over_chosen_as_a_button_sound_is_logged_and_the_button_still_clicks()
    {
        using var scene = new ButtonScene();
        var errors = new List<string>();
        Action<LogEntry> onLog = e => { if (e.Type == LogType.Exception) errors.Add(e.Message); };
        Debug.MessageLogged += onLog;
        try
        {
            // Replaces the press sound that the scene assigned, so the failure occurs during the
            // press and the click has to survive it.
            scene.Button("b", 0f, 0f, 100f, 100f, b => b.SFX_Down = Kovarin.SFXType.Countdown);
            scene.Step();
            scene.Tap(50f, 50f);
        }
        finally
        {
            // The event is static, so a handler left behind would go on collecting messages from
            // later tests.
            Debug.MessageLogged -= onLog;
        }

        Assert.Equal(["b:down", "b:up"], scene.Log);
        Assert.Contains(errors, m => m.Contains("Unhandled Sound enum"));
    }
}

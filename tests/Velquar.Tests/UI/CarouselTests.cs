/*
 * Checks how the carousel turns buttons, drags, flings and timed cycling into a page in front. One
 * page is 1000 units of DragPos, and page numbers wrap round while the position itself does not.
 * Three elements take turns showing the pages, so once the carousel has moved, tests look an
 * element up by its x (-500, 0 or 500) and not by its index. After an input, Settle runs the
 * frames that the snap needs before results are read.
 */
using Engine;
using Engine.UI;
using Kovarin.UI;

namespace Velquar.Tests.UI;

public class CarouselTests
{
    private const float Spacing = CarouselRig.Spacing;

    [Theory]
    [InlineData(5, 4, 0, 1)]
    [InlineData(3, 2, 0, 1)]
    [InlineData(2, 1, 0, 1)]
    [InlineData(1, 0, 0, null)]
    public void Build_shows_the_last_page_page_zero_in_front_and_page_one(int pages, int? left, int? front, int? right)
    {
        using var rig = new CarouselRig(pages);
        rig.Host.Step();

        // The left page is page -1 wrapped: 4 of five pages, and with two pages page 1 appears on
        // both sides. A single page is shown left and in front, and the right element stays
        // unloaded, which reads as null.
        Assert.Equal(new[] { left, front, right }, rig.ShownPages);
        Assert.Same(rig.Elements[1], rig.Carousel.GetFrontElement());
        Assert.True(rig.IsInFront(rig.Elements[1]));
        Assert.Equal(0, rig.Carousel.GetFrontElementIndex());
        // The clip puts the elements left, front, right.
        Assert.Equal(new[] { -500f, 0f, 500f }, rig.Elements.Select(e => e.Transform.LocalPosition.x).ToArray());
    }

    [Fact]
    public void Going_back_from_page_zero_wraps_to_the_last_page_with_its_neighbours_loaded_and_on_to_page_zero_again()
    {
        using var rig = new CarouselRig(5);

        rig.Carousel.ButtonEvt_Previous();
        rig.Settle();

        // The position goes below zero and stays there, while the index is wrapped: -1000 is page
        // -1, which is page 4 of five.
        Assert.Equal(-Spacing, rig.Carousel.DragPos, 0.5f);
        Assert.Equal(4, rig.Carousel.GetFrontElementIndex());
        Assert.Equal(4, rig.PageAtX(0f));
        Assert.Equal(3, rig.PageAtX(-500f));
        // The right neighbour of page 4 wraps as well: (4 + 1) % 5 = 0.
        Assert.Equal(0, rig.PageAtX(500f));
        Assert.True(rig.IsInFront(rig.ElementAtX(0f)));
        Assert.Equal(1, rig.PreviousEvents);

        rig.Carousel.ButtonEvt_Next();
        rig.Settle();
        Assert.Equal(0, rig.Carousel.GetFrontElementIndex());
        Assert.Equal(4, rig.PageAtX(-500f));
        Assert.Equal(1, rig.PageAtX(500f));
    }

    [Fact]
    public void Next_walks_every_page_in_turn_and_wraps_round()
    {
        using var rig = new CarouselRig(5);
        var fronts = new List<int>();
        for (int i = 0; i < 6; i++)
        {
            rig.Carousel.ButtonEvt_Next();
            // Each move has to finish before the next press, or the element at x = 0 could not be
            // found.
            rig.Settle(2f);
            fronts.Add(rig.Carousel.GetFrontElementIndex());
            Assert.Equal(rig.Carousel.GetFrontElementIndex(), rig.PageAtX(CarouselRig.FrontX));
            Assert.Equal((fronts[^1] + 1) % 5, rig.PageAtX(500f));
        }

        Assert.Equal(new[] { 1, 2, 3, 4, 0, 1 }, fronts);
        Assert.Equal(6, rig.NextEvents);
        // One call for each of the six moves; building the carousel adds none.
        Assert.Equal(6, rig.Elements.Sum(e => e.BroughtToFrontCount));
    }

    [Theory]
    [InlineData(0.3f, 0f, 0)]
    [InlineData(0.7f, 0f, 1)]
    [InlineData(1.5f, 0f, 2)] // a half goes to the even page
    [InlineData(2.5f, 0f, 2)]
    [InlineData(0.3f, 2000f, 1)] // a fling beyond 1.6 pages per second goes on before half way
    [InlineData(0.7f, -2000f, 0)]
    [InlineData(0.3f, 1500f, 0)]
    public void A_released_position_snaps_to_a_page_by_position_and_fling(float page, float velocity, int expected)
    {
        using var rig = new CarouselRig(5);
        rig.HoldAt(page);
        // Set after the release and before the next frame, so it replaces any speed left over from
        // HoldAt. At 1000 units a page, 2000 is 2 pages per second and counts as a fling, while
        // 1500 is 1.5 and does not, so 0.3 falls back to page 0.
        rig.Carousel.DragVel = velocity;
        rig.Settle();

        Assert.Equal(expected * Spacing, rig.Carousel.DragPos, 1f);
        Assert.Equal(expected, rig.Carousel.GetFrontElementIndex());
    }

    [Theory]
    [InlineData(-20f, 35, 1)] // 700 px slowly to the left: the next page
    [InlineData(-20f, 15, 0)] // 300 px: back to the page it started on
    [InlineData(20f, 35, 4)] // to the right, past page 0: the last page
    [InlineData(-100f, 4, 1)] // a quick 400 px flick
    public void A_swipe_through_the_event_system_moves_the_page_and_settles(float dxPerFrame, int frames, int expectedFront)
    {
        using var rig = new CarouselRig(5);
        rig.Drag(dxPerFrame, frames);
        Assert.False(rig.Carousel.IsDragging);
        rig.Settle();

        Assert.Equal(expectedFront, rig.Carousel.GetFrontElementIndex());
        Assert.Equal(expectedFront, rig.PageAtX(CarouselRig.FrontX));
        // Checks that the position rests on a whole page, whichever it is. The subtraction leaves
        // 0 for negative positions too: -1000 / 1000 is -1, and rounding gives -1 again.
        Assert.Equal(0f, rig.Carousel.DragPos / Spacing - MathF.Round(rig.Carousel.DragPos / Spacing), 3);
    }

    [Fact]
    public void A_swipe_that_starts_on_an_element_button_moves_the_carousel()
    {
        using var rig = new CarouselRig(5);
        var button = rig.ElementButtons[1];
        // Calls the callbacks that the carousel attached to the element's button through the rig's
        // hooks, without the event system.
        button.OnDragBegin(new PointerEventData { Position = new Vector2(640f, 360f) });
        for (int i = 0; i < 10; i++)
        {
            rig.Host.Step();
            // Ten deltas of -70 make 700 units, past the half page at 500. A pointer moving left
            // raises DragPos, hence the next page.
            button.OnDragging(new PointerEventData { Delta = new Vector2(-70f, 5f) });
        }
        Assert.True(rig.Carousel.IsDragging);
        button.OnDragEnd(new PointerEventData());
        rig.Settle();

        Assert.Equal(1, rig.Carousel.GetFrontElementIndex());
    }

    [Fact]
    public void Book_ends_hold_the_position_fade_the_buttons_and_hide_the_elements_beyond_the_ends()
    {
        using var rig = new CarouselRig(3, c => c.IsBookEnded = true);
        var previousGroup = new GameObject("previous").AddComponent<CanvasGroup>();
        var nextGroup = new GameObject("next").AddComponent<CanvasGroup>();
        rig.Carousel.PreviousButtonCanvasGroup = previousGroup;
        rig.Carousel.NextButtonCanvasGroup = nextGroup;

        rig.Carousel.ButtonEvt_Previous();
        // 800 px to the right, which without book ends would go on to the last page.
        rig.Drag(40f, 20);
        rig.Settle(1f);
        Assert.Equal(0f, rig.Carousel.DragPos);
        Assert.Equal(0, rig.Carousel.GetFrontElementIndex());
        Assert.False(rig.ElementButtons[0].Visible); // left of page 0 would show the last page
        Assert.True(rig.ElementButtons[2].Visible);
        Assert.Equal(0f, previousGroup.Alpha);
        Assert.False(previousGroup.Interactable);
        Assert.Equal(1f, nextGroup.Alpha);
        Assert.True(nextGroup.Interactable);

        // Two presses reach page 2, the last one; the other two must have no effect.
        for (int i = 0; i < 4; i++)
        {
            rig.Carousel.ButtonEvt_Next();
            rig.Settle(2f);
        }
        Assert.Equal(2 * Spacing, rig.Carousel.DragPos, 0.5f);
        Assert.Equal(2, rig.Carousel.GetFrontElementIndex());
        // The elements have changed places by now, so the one on the right is found by position,
        // and its index then leads to its button.
        var right = rig.ElementAtX(500f);
        // Beyond the last page the element is still loaded with the wrapped page 0; only its
        // button is hidden.
        Assert.Equal(0, right.Page);
        Assert.False(rig.ElementButtons[Array.IndexOf(rig.Elements, right)].Visible);
        Assert.True(rig.ElementButtons[Array.IndexOf(rig.Elements, rig.ElementAtX(-500f))].Visible);
        Assert.Equal(1f, previousGroup.Alpha);
        Assert.Equal(0f, nextGroup.Alpha, 3);
        Assert.False(nextGroup.Interactable);
    }

    [Fact]
    public void Auto_cycling_runs_on_game_time_waits_twice_after_a_drag_while_the_snap_runs_on_real_time()
    {
        using var rig = new CarouselRig(5, c => c.AutoCycleTime = 1f);

        // Just over one cycle time, so the first automatic move has started but not finished.
        rig.Host.RunFor(1.05f);
        Assert.Equal(1, rig.NextEvents);

        // Paused: no further cycling, but the page move already under way completes.
        Time.TimeScale = 0f;
        rig.Settle(3f);
        Assert.Equal(1, rig.NextEvents);
        Assert.Equal(Spacing, rig.Carousel.DragPos, 0.5f);
        Assert.Equal(1, rig.Carousel.GetFrontElementIndex());

        Time.TimeScale = 1f;
        // A drag of only 30 px, too short to change the page, but enough to restart the wait at
        // twice the cycle time, here 2 s.
        rig.Drag(-10f, 3);
        rig.Host.RunFor(1.5f);
        Assert.Equal(1, rig.NextEvents);
        // The total is now 2.1 s, just past the doubled wait; after 1.5 s nothing had happened
        // yet.
        rig.Host.RunFor(0.6f);
        Assert.Equal(2, rig.NextEvents);
        rig.Settle(0.9f);
        Assert.Equal(2, rig.Carousel.GetFrontElementIndex());
    }

    [Fact]
    public void Reset_to_first_page_shows_page_zero_in_front_again()
    {
        using var rig = new CarouselRig(5);
        // Three presses with no frame between them, then another after 0.2 s. The reset follows
        // five frames later without a Settle, so it also has to discard a move that was only just
        // asked for.
        for (int i = 0; i < 3; i++) rig.Carousel.ButtonEvt_Next();
        rig.Host.RunFor(0.2f);
        rig.Carousel.ButtonEvt_Next();
        rig.Host.StepFrames(5);

        rig.Carousel.ResetToFirstPage();
        Assert.Equal(0f, rig.Carousel.DragPos);
        Assert.False(rig.Carousel.ForceJump);
        rig.Settle();

        // Still zero after 3 s: no leftover target or speed has pulled the carousel away again.
        Assert.Equal(0f, rig.Carousel.DragPos, 0.01f);
        // The elements return to their places after a build, with the middle one in front,
        // whatever turns they had taken.
        Assert.Same(rig.Elements[1], rig.Carousel.GetFrontElement());
        Assert.True(rig.IsInFront(rig.Elements[1]));
        Assert.Equal(new int?[] { 4, 0, 1 }, rig.ShownPages);
        Assert.Equal(0, rig.PageAtX(CarouselRig.FrontX));
    }
}

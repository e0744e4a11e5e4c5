/*
 * Checks a drag scroller against arithmetic done by hand: how a fling slows down, where it stops,
 * and how the content height sets the limit and the bar. A test creates the headless host first,
 * then builds the scene with Scroller, adds Pointer when it needs input, and steps the frames
 * itself at 1/60 s. Fling turns pointer moves into a drag. The offset grows as the content moves
 * up, so 0 shows its top, and content height minus view height shows its bottom.
 */
using Engine;
using Engine.Hosting;
using Engine.UI;
using Kovarin.UI;

namespace Velquar.Tests.UI;

public class ScrollerTests
{
    private const float ViewHeight = 300f;

    /// <summary>
    /// Where the anchors are apart on an axis, size is added to the parent's extent, so the track's
    /// height of 0 makes it as tall as the view. Content anchored to the top edge takes its height
    /// from size alone.
    /// </summary>
    private static RectTransform Rect(Transform parent, string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 position, Vector2 size)
    {
        var rt = (RectTransform)GameObject.Create<RectTransform>(name, parent).Transform;
        rt.AnchorMin = anchorMin;
        rt.AnchorMax = anchorMax;
        rt.Pivot = pivot;
        rt.SizeDelta = size;
        rt.AnchoredPosition = position;
        return rt;
    }

    /// <summary>A 200 x 300 view at (100, 100) with content hung from its top edge and a bar track as tall as the view.</summary>
    private static KovarinScroller Scroller(float contentHeight, List<Vector2>? moves = null)
    {
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        var view = Rect(canvas.Transform, "view", Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100f, 100f), new Vector2(200f, ViewHeight));
        view.GameObject.AddComponent<NonDrawingGraphic>();
        var top = new Vector2(0f, 1f);
        var content = Rect(view, "content", top, Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, new Vector2(0f, contentHeight));
        var track = Rect(view, "track", new Vector2(1f, 0f), Vector2.One, new Vector2(1f, 0.5f), Vector2.Zero, new Vector2(10f, 0f));
        // The bar starts with no height; the scroller sizes it from the content height.
        var bar = Rect(track, "bar", top, Vector2.One, new Vector2(0.5f, 1f), Vector2.Zero, Vector2.Zero);
        return view.GameObject.AddComponent<KovarinScroller>(s =>
        {
            s.ScrollContent = content;
            s.ScrollBarBackground = track;
            s.ScrollBar = bar;
            if (moves is not null) s.Evt_ScrollerMoved = moves.Add;
        });
    }

    private static ScriptedInput Pointer()
    {
        var pointer = new ScriptedInput();
        Input.Source = pointer;
        new GameObject("events").AddComponent<EventSystem>();
        return pointer;
    }

    /// <summary>Presses inside the view, drags by <paramref name="perFrame"/> for a few frames and lets go.</summary>
    private static void Fling(HeadlessHost host, ScriptedInput pointer, float perFrame, int frames = 4)
    {
        // The view spans 100 to 300 in x and 100 to 400 in y, so the press lands inside. At 40 per
        // frame the pointer ends at 250 + 4 * 40 = 410, above the view, and the drag has to carry
        // on there.
        var at = new Vector2(200f, 250f);
        pointer.MoveTo(at);
        pointer.Press();
        // The press gets a frame of its own, so the moves that follow are measured from this
        // point.
        host.Step();
        for (int i = 0; i < frames; i++)
        {
            at.y += perFrame;
            pointer.MoveTo(at);
            host.Step();
        }
        pointer.Release();
        host.Step();
    }

    [Fact]
    public void A_fling_carries_on_in_game_time_then_rests_on_a_whole_unit()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var pointer = Pointer();
        var moves = new List<Vector2>();
        var scroller = Scroller(1000f, moves);
        host.Step();

        // The release frame already moves on, so the pause starts with the press.
        Time.TimeScale = 0f;
        Fling(host, pointer, 20f);
        float afterDrag = scroller.ScrollContent!.AnchoredPosition.y;
        Assert.Equal(80f, afterDrag, 1e-3f);
        Assert.False(scroller.IsDragging);
        float velocity = scroller.Velocity;
        // A move of 20 units in 1/60 s is 1200 units per second, the upper bound; the lower one
        // leaves room for an estimate that lags the pointer. Game time stands still here, so the
        // speed must come from real time.
        Assert.InRange(velocity, 900f, 1200f);

        // Half a second of paused frames must change neither the offset nor the stored speed, or
        // the fling could not resume where it left off.
        host.StepFrames(30);
        Assert.Equal(afterDrag, scroller.ScrollContent.AnchoredPosition.y);
        Assert.Equal(velocity, scroller.Velocity);

        Time.TimeScale = 1f;
        host.Step();
        // At 1200 units per second the expected step is 1200 * (1 - e^(-0.1333)) / 8, about 18.7
        // units, against 20 at constant speed.
        float firstStep = scroller.ScrollContent.AnchoredPosition.y - afterDrag;
        // One frame of v' = -8v carries v (1 - e^(-8 dt)) / 8.
        Assert.Equal(velocity * (1f - MathF.Exp(-8f / 60f)) / 8f, firstStep, 0.01f);
        Assert.True(scroller.Velocity < velocity);

        // Exponential decay alone does not reach zero, so the exact zero below needs a cut-off.
        // That and the rounding to a whole unit are why the distance is checked against a range.
        host.RunFor(3f);
        float rest = scroller.ScrollContent.AnchoredPosition.y;
        Assert.Equal(0f, scroller.Velocity);
        Assert.Equal(MathF.Round(rest), rest);
        // About velocity / 8 further under a = -8v.
        Assert.InRange(rest - afterDrag, velocity / 8f - 2f, velocity / 8f + 1f);
        Assert.Equal(new Vector2(0f, rest), moves[^1]);
        // The bar travels offset * bar height / view height, here 90 / 300 = 0.3 per unit, and
        // downwards, hence the minus: a rest at 220 puts it at -66.
        Assert.Equal(-MathF.Round(rest * 0.3f), scroller.ScrollBar!.AnchoredPosition.y);
    }

    /// <summary>
    /// Content of 400 in a view of 300 leaves a limit of 100. Four moves of 40 make 160, enough to
    /// pass either end.
    /// </summary>
    [Theory]
    [InlineData(40f, 100f)]
    [InlineData(-40f, 0f)]
    public void A_fling_stops_at_the_limits(float perFrame, float expected)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var pointer = Pointer();
        var scroller = Scroller(400f);
        host.Step();
        // The downward case starts at 60, because from 0 the content would already be at the
        // expected end without moving.
        if (expected == 0f)
        {
            scroller.ScrollContent!.AnchoredPosition = new Vector2(0f, 60f);
            host.Step();
        }

        Fling(host, pointer, perFrame);
        for (int i = 0; i < 120; i++)
        {
            host.Step();
            // The range is checked after every frame, so an overshoot that springs back would fail
            // too.
            Assert.InRange(scroller.ScrollContent!.AnchoredPosition.y, 0f, 100f);
        }
        Assert.Equal(expected, scroller.ScrollContent!.AnchoredPosition.y);
        Assert.Equal(0f, scroller.Velocity);
    }

    /// <summary>
    /// The bar height is 300 * 300 / content height, rounded, so 1000 gives 90. The limit is
    /// content height minus 300 but not below 0. Heights of 0 and -5 become 1, which keeps the
    /// division defined and gives 90000.
    /// </summary>
    [Theory]
    [InlineData(1000f, 1000f, 700f, 90f, true)]
    [InlineData(800f, 800f, 500f, 112f, true)] // 112.5 rounds to even
    [InlineData(2400f, 2400f, 2100f, 38f, true)] // 37.5 rounds to even
    [InlineData(300f, 300f, 0f, 300f, false)] // the bar as tall as the view hides the track
    [InlineData(200f, 200f, 0f, 450f, false)]
    [InlineData(0f, 1f, 0f, 90000f, false)]
    [InlineData(-5f, 1f, 0f, 90000f, false)]
    public void Content_height_sets_the_limit_and_sizes_the_bar(float height, float content, float limit, float bar, bool trackShown)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var scroller = Scroller(500f);

        scroller.SetScrollerContentHeight(height);

        Assert.Equal(content, scroller.ScrollContent!.Rect.height);
        Assert.Equal(limit, scroller.ScrollLimit);
        Assert.Equal(bar, scroller.ScrollBar!.Rect.height);
        Assert.Equal(trackShown, scroller.ScrollBarBackground!.GameObject.ActiveSelf);

        // An offset of 10 is already past a limit of 0, so in the short cases Slide has to bring
        // the content back.
        scroller.ScrollContent.AnchoredPosition = new Vector2(0f, 10f);
        scroller.Slide(1e6f);
        Assert.Equal(limit, scroller.ScrollContent.AnchoredPosition.y);
        // For a height of 1000 this is 700 * 90 / 300 = 210 down, and 210 + 90 = 300 puts the
        // bar's lower end at the end of the track.
        Assert.Equal(-MathF.Round(limit * bar / ViewHeight), scroller.ScrollBar.AnchoredPosition.y);
    }

    [Fact]
    public void Bottom_of_content_shorter_than_the_view_is_a_negative_offset_that_stays()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var scroller = Scroller(120f);
        host.Step();

        // The bottom edges line up at 120 - 300 = -180. The frames that follow show that the
        // per-frame update does not clamp this back to 0.
        scroller.ResetScrollerToBottom();
        host.StepFrames(5);
        Assert.Equal(-180f, scroller.ScrollContent!.AnchoredPosition.y);

        scroller.ResetScrollerToTop();
        host.Step();
        Assert.Equal(0f, scroller.ScrollContent.AnchoredPosition.y);
    }
}

/*
 * Runs the four-page play guide headlessly, moving between pages through the controller's button
 * handlers and through a scripted pointer that drags the carousel. A test calls `Open`, lets
 * frames of 1/30 s pass, makes a move and gives the carousel time to come to rest before reading
 * the front page, the clip, the indicators or the records. The page videos are 2 s long, so the
 * waits decide whether a move counts as complete or skipped. The pointer is installed in the
 * static input source, which `Dispose` clears again.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Velquar.Tests.Analytics;

namespace Velquar.Tests.Guides;

/// <summary>
/// The play guide on the committed page videos: the end of each page's video, page moves by button and by a swipe
/// of the pointer, the page indicators and the analytics records of each move.
/// </summary>
public sealed class PlayGuideTests : IDisposable
{
    private readonly CapturingHandler _endpoint = new();
    private readonly AnalyticsFixture _f;
    private readonly HowToPlayScreen.Built _screen;
    private readonly ScriptedInput _pointer = new();
    private int _finished;

    public PlayGuideTests()
    {
        _f = new AnalyticsFixture(_endpoint, frameTime: 1f / 30f);
        // The scripted pointer and an event system are both needed for swipes; the button tests
        // call the handlers directly and do without them.
        Input.Source = _pointer;
        new GameObject("EventSystem").AddComponent<EventSystem>();
        GuideLanguage.Load(_f.Host);
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        // The last callback does nothing, as no test here looks at its effect.
        _screen = HowToPlayScreen.Build(canvas.Transform, new RaceScreenLooks(), () => _finished++, () => { });
    }

    public void Dispose()
    {
        // The source is static, so leaving it set would hand this pointer to later tests.
        Input.Source = null;
        _f.Dispose();
        _endpoint.Dispose();
    }

    private HowToPlayController Guide => _screen.Controller;

    private Engine.Video.VideoPlayer Player => Guide.videoPlayer!;

    private void Open(bool returning)
    {
        PlayerPrefs.SetInt(Config.IsReturningUserKey, returning ? 1 : 0);
        _screen.Panel.GameObject.SetActive(true);
        // Four frames, about 0.13 s, let the screen build its pages and start the first video.
        // Times measured later include part of this.
        _f.Host.StepFrames(4);
    }

    /// <summary>Long enough for a carousel move to bring its page to the front and start the page's video.</summary>
    private void Settle() => _f.Host.RunFor(0.5f);

    /// <summary>Presses on the video, moves the pointer <paramref name="dx"/> pixels a frame for <paramref name="frames"/> frames and lets go.</summary>
    private void Swipe(float dx, int frames)
    {
        // The press has to land on the video; the finger's later path only matters by its
        // distance. The total is `dx` times `frames`, so 40 over 10 frames is 400 pixels to the
        // right.
        var at = new Vector2(640f, 360f);
        _pointer.MoveTo(at);
        _pointer.Press();
        _f.Host.Step();
        for (int i = 0; i < frames; i++)
        {
            at += new Vector2(dx, 0f);
            _pointer.MoveTo(at);
            _f.Host.Step();
        }
        _pointer.Release();
        _f.Host.Step();
    }

    private Color Indicator(int page) => Guide._steps[page].Color;

    /// <summary>Whether page <paramref name="page"/>'s indicator shows the front page's colour, to within the last of the carousel's spring.</summary>
    private bool Lit(int page) => Near(Indicator(page), RaceScreenLooks.Accent);

    /// <summary>
    /// Not the opposite of `Lit`: during a drag an indicator lies between the two colours and is
    /// neither.
    /// </summary>
    private bool Unlit(int page) => Near(Indicator(page), AppScreens.BarTrack);

    /// <summary>
    /// Adds up the differences of red, green and blue and ignores alpha. A colour 0.01 off in each
    /// channel sums to 0.03 and passes; one 0.03 off in each sums to 0.09 and does not.
    /// </summary>
    private static bool Near(Color a, Color b) => MathF.Abs(a.r - b.r) + MathF.Abs(a.g - b.g) + MathF.Abs(a.b - b.b) < 0.06f;

    private float VideoAlpha => Guide.displayRImg!.GameObject.GetComponent<CanvasGroup>()!.Alpha;

    private List<JsonObject> Sent()
    {
        _f.Upload();
        return RecordBodies.GameRecords(_endpoint.Bodies);
    }

    [Fact]
    public void Each_pages_video_stops_at_its_end_and_next_then_records_it_complete_also_on_later_pages_unlike_a_followed_page_fixed_at_the_first()
    {
        Open(returning: true);
        Assert.True(_screen.CheckUpdate.GameObject.ActiveSelf);
        Assert.Equal("race", Player.Clip!.Name);
        Assert.True(Player.IsPlaying);

        // Runs past the end of the 2 s video, so the player has stopped by itself before next is
        // pressed.
        _f.Host.RunFor(2.5f);
        Assert.False(Player.IsPlaying);
        Assert.Equal(HowToPlayController.playProgress.pause, Guide._progress);
        Guide.BtnEvent_Next();
        Settle();
        // The front page is the carousel's and the step is the controller's; they have to agree
        // once the move is over.
        Assert.Equal((1, 1), (Guide.FrontIndex, Guide.StepIndex));
        Assert.Equal("pit", Player.Clip!.Name);

        // The second page's end is followed too (the followed page moves with the front page).
        _f.Host.RunFor(2.5f);
        Assert.False(Player.IsPlaying);
        Guide.BtnEvent_Next();

        var records = Sent();
        Assert.Equal(["Complete", "Complete"], records.Select(r => (string)r["Status"]!));
        Assert.Equal(["race", "pit"], records.Select(r => (string)r["Name"]!));
        Assert.All(records, r => Assert.Equal(2.0, (double)r["Time _Spent"]!, 2));
    }

    [Fact]
    public void Next_while_playing_or_after_a_pause_skips_with_the_time_reached_and_back_is_incomplete_with_no_time()
    {
        Open(returning: true);
        _f.Host.RunFor(0.5f);
        Guide.BtnEvent_Next();
        Settle();
        _f.Host.RunFor(1f);
        // Paused at about 1 s, well before the end, so the next press must still count as a skip.
        Guide.BtnEvent_TogglePlay();
        Assert.False(Player.IsPlaying);
        Guide.BtnEvent_Next();
        Settle();
        Guide.BtnEvent_Back();
        Settle();

        var records = Sent();
        Assert.Equal(["Skipped", "Skipped", "Incomplete"], records.Select(r => (string)r["Status"]!));
        double reached = (double)records[0]["Time _Spent"]!;
        // The half second of waiting plus at most four opening frames, 0.63 s in all.
        Assert.InRange(reached, 0.45, 0.65);
        // A pause stores no time, and each video record clears the fields: the record after a pause has none.
        Assert.Equal(0.0, (double)records[1]["Time _Spent"]!);
        Assert.Equal(0.0, (double)records[2]["Time _Spent"]!);
        // Two moves on and one back: 0, 1, 2, 1.
        Assert.Equal(1, Guide.FrontIndex);
    }

    [Fact]
    public void The_last_page_finishes_the_guide_and_moves_on_and_a_second_opening_builds_nothing_new()
    {
        Open(returning: false);
        Assert.False(_screen.CheckUpdate.GameObject.ActiveSelf);
        for (int i = 0; i < 3; i++)
        {
            Guide.BtnEvent_Next();
            Settle();
        }
        // Three moves only reach the last page. The fourth press finishes the guide and, the
        // carousel being a ring, brings the first page round again.
        Assert.Equal(0, _finished);
        Guide.BtnEvent_Next();
        Assert.Equal(1, _finished);
        Settle();
        Assert.Equal(0, Guide.FrontIndex);
        Assert.All(Sent(), r => Assert.Equal("OnboardingStep", (string)r["Event"]!));

        var steps = Guide._steps;
        _screen.Panel.GameObject.SetActive(false);
        _f.Host.Step();
        _screen.Panel.GameObject.SetActive(true);
        _f.Host.StepFrames(4);
        // The same indicator collection and still four children show that reopening reused what
        // the first opening built.
        Assert.Same(steps, Guide._steps);
        Assert.Equal(4, Guide.GroupSteps!.ChildCount);
        Assert.Equal(0, Guide.FrontIndex);
        Assert.True(Player.IsPlaying);
    }

    [Fact]
    public void A_swipe_to_the_left_brings_the_next_page_with_its_video_and_indicator_and_records_the_move_as_next_does()
    {
        Open(returning: true);
        _f.Host.RunFor(0.4f);
        Assert.True(Lit(0));

        var at = new Vector2(640f, 360f);
        _pointer.MoveTo(at);
        _pointer.Press();
        _f.Host.Step();
        // Six frames of 25 pixels make 150, and the eight further on bring it to 350 before the
        // pointer is released.
        for (int i = 0; i < 6; i++)
        {
            at += new Vector2(-25f, 0f);
            _pointer.MoveTo(at);
            _f.Host.Step();
        }
        // Held a quarter of a page along: the video has faded out over its page, and both indicators are part lit.
        Assert.True(Guide.Carousel!.IsDragging);
        Assert.Equal(0f, VideoAlpha);
        Assert.False(Unlit(1) || Lit(1) || Lit(0));
        // The step follows when the move is completed, not while the page is still held.
        Assert.Equal(0, Guide.StepIndex);
        for (int i = 0; i < 8; i++)
        {
            at += new Vector2(-25f, 0f);
            _pointer.MoveTo(at);
            _f.Host.Step();
        }
        _pointer.Release();
        _f.Host.RunFor(1f);

        Assert.Equal((1, 1), (Guide.FrontIndex, Guide.StepIndex));
        Assert.Equal("pit", Player.Clip!.Name);
        Assert.True(Player.IsPlaying);
        Assert.True(VideoAlpha > 0.9f, $"the video shows at {VideoAlpha} on its page at rest");
        Assert.True(Unlit(0) && Lit(1));
        var record = Assert.Single(Sent());
        Assert.Equal(("Skipped", "race", "VideoComplete"), ((string)record["Status"]!, (string)record["Name"]!, (string)record["Event"]!));
        // The page's video played on through the drag, up to the moment the player let go.
        Assert.InRange((double)record["Time _Spent"]!, 0.8, 1.2);
        Assert.Equal(0, _finished);
    }

    [Fact]
    public void A_swipe_to_the_right_from_the_first_page_goes_round_to_the_last_and_one_on_from_there_does_not_finish_the_guide()
    {
        Open(returning: false);
        // A move to the right goes back, so from page 0 it lands on page 3 and is recorded as
        // incomplete.
        Swipe(40f, 10);
        Settle();
        Assert.Equal((3, 3), (Guide.FrontIndex, Guide.StepIndex));
        Assert.Equal("repair", Player.Clip!.Name);
        Assert.True(Lit(3) && Unlit(0));

        Swipe(-40f, 10);
        Settle();
        Assert.Equal((0, 0), (Guide.FrontIndex, Guide.StepIndex));
        // The step from the last page to the first finishes the guide only when made by the
        // button; by swipe it is recorded as a skip and the callback stays untouched.
        Assert.Equal(0, _finished);
        var records = Sent();
        Assert.Equal(["Incomplete", "Skipped"], records.Select(r => (string)r["Status"]!));
        Assert.All(records, r => Assert.Equal("OnboardingStep", (string)r["Event"]!));
    }

    [Fact]
    public void A_short_slow_drag_springs_back_to_its_page_keeping_the_video_and_recording_nothing()
    {
        Open(returning: true);
        _f.Host.RunFor(0.3f);
        // 120 pixels at 10 a frame is too short and too slow to turn the page.
        Swipe(-10f, 12);
        _f.Host.RunFor(1f);
        Assert.Equal((0, 0), (Guide.FrontIndex, Guide.StepIndex));
        Assert.InRange(Guide.Carousel!.DragPos, -3f, 3f);
        Assert.True(Player.IsPlaying);
        // Some 1.9 s have passed since opening, just short of the video's 2 s end, so it is still
        // playing. Restarted on release it would have reached only about 1 s.
        Assert.True(Player.Time > 1.2, $"the video restarted: {Player.Time}");
        Assert.Empty(Sent());
    }

    [Fact]
    public void A_button_move_is_recorded_once_and_a_swipe_after_it_is_recorded_too()
    {
        Open(returning: true);
        Guide.BtnEvent_Next();
        Settle();
        Swipe(40f, 10);
        Settle();
        Assert.Equal(0, Guide.FrontIndex);
        // One record per move: the carousel's travel after a button press must not add a second,
        // nor may the press keep the later swipe from being recorded.
        Assert.Equal(["Skipped", "Incomplete"], Sent().Select(r => (string)r["Status"]!));
    }
}

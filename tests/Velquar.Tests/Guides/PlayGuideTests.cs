using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Velquar.Tests.Analytics;

namespace Velquar.Tests.Guides;

/// <summary>The play guide on the committed page videos: the end of each page's video, page moves and their analytics records.</summary>
public sealed class PlayGuideTests : IDisposable
{
    private readonly CapturingHandler _endpoint = new();
    private readonly AnalyticsFixture _f;
    private readonly HowToPlayScreen.Built _screen;
    private int _finished;

    public PlayGuideTests()
    {
        _f = new AnalyticsFixture(_endpoint, frameTime: 1f / 30f);
        GuideLanguage.Load(_f.Host);
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        _screen = HowToPlayScreen.Build(canvas.Transform, new RaceScreenLooks(), () => _finished++, () => { });
    }

    public void Dispose()
    {
        _f.Dispose();
        _endpoint.Dispose();
    }

    private HowToPlayController Guide => _screen.Controller;

    private Engine.Video.VideoPlayer Player => Guide.videoPlayer!;

    private void Open(bool returning)
    {
        PlayerPrefs.SetInt(Config.IsReturningUserKey, returning ? 1 : 0);
        _screen.Panel.GameObject.SetActive(true);
        _f.Host.StepFrames(4);
    }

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

        _f.Host.RunFor(2.5f);
        Assert.False(Player.IsPlaying);
        Assert.Equal(HowToPlayController.playProgress.pause, Guide._progress);
        Guide.BtnEvent_Next();
        _f.Host.StepFrames(4);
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
        _f.Host.StepFrames(4);
        _f.Host.RunFor(1f);
        Guide.BtnEvent_TogglePlay();
        Assert.False(Player.IsPlaying);
        Guide.BtnEvent_Next();
        _f.Host.StepFrames(4);
        Guide.BtnEvent_Back();
        _f.Host.StepFrames(4);

        var records = Sent();
        Assert.Equal(["Skipped", "Skipped", "Incomplete"], records.Select(r => (string)r["Status"]!));
        double reached = (double)records[0]["Time _Spent"]!;
        Assert.InRange(reached, 0.45, 0.65);
        // A pause stores no time, and each video record clears the fields: the record after a pause has none.
        Assert.Equal(0.0, (double)records[1]["Time _Spent"]!);
        Assert.Equal(0.0, (double)records[2]["Time _Spent"]!);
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
            _f.Host.StepFrames(4);
        }
        Assert.Equal(0, _finished);
        Guide.BtnEvent_Next();
        Assert.Equal(1, _finished);
        Assert.Equal(0, Guide.FrontIndex);
        Assert.All(Sent(), r => Assert.Equal("OnboardingStep", (string)r["Event"]!));

        var steps = Guide._steps;
        _screen.Panel.GameObject.SetActive(false);
        _f.Host.Step();
        _screen.Panel.GameObject.SetActive(true);
        _f.Host.StepFrames(4);
        Assert.Same(steps, Guide._steps);
        Assert.Equal(4, Guide.GroupSteps!.ChildCount);
        Assert.Equal(0, Guide.FrontIndex);
        Assert.True(Player.IsPlaying);
    }
}

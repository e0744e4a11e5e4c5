/*
 * Drives the track-building guide headlessly, calling the controller's button handlers directly
 * and reading back the view, player, indicators and uploaded records. The constructor builds the
 * screen on a fixture whose analytics go to a capturing endpoint, and xUnit makes a new instance
 * for each case, so `_finished` and the records start empty. A test calls `Open` first, advances
 * the host's clock by frames of 1/30 s, and calls `Sent` when it wants the records. The chapters
 * are stretches of one video, so player times count from the start of that video and not of the
 * chapter.
 */
using System.Text.Json.Nodes;
using Engine;
using Engine.UI;
using Kovarin;
using Kovarin.Scenes;
using Velquar.Tests.Analytics;

namespace Velquar.Tests.Guides;

/// <summary>The build guide on the committed video: chapter moves, the end of a chapter, the indicators and the analytics record of each move.</summary>
public sealed class BuildGuideTests : IDisposable
{
    private readonly CapturingHandler _endpoint = new();
    private readonly AnalyticsFixture _f;
    private readonly HowToBuildScreen.Built _screen;
    private readonly RaceScreenLooks _looks = new();
    private int _finished;

    public BuildGuideTests()
    {
        // The names of the videos are loaded before the screen is built, and the host they are
        // loaded into is the fixture's, so the fixture comes first.
        _f = new AnalyticsFixture(_endpoint, frameTime: 1f / 30f);
        GuideLanguage.Load(_f.Host);
        var canvas = GameObject.Create<RectTransform>("canvas");
        canvas.AddComponent<Canvas>();
        _screen = HowToBuildScreen.Build(canvas.Transform, _looks, () => _finished++);
    }

    public void Dispose()
    {
        // The fixture goes before the endpoint because it was built on that handler.
        _f.Dispose();
        _endpoint.Dispose();
    }

    private HowToBuildController Guide => _screen.Controller;

    private HowToBuildView View => Guide._guideView!;

    private Engine.Video.VideoPlayer Player => View.VideoPlayer!;

    private void Open(bool returning)
    {
        // The kind of player is stored before the panel is activated, so the opening guide finds
        // it. The step then lets the activated components run a frame.
        PlayerPrefs.SetInt(Config.IsReturningUserKey, returning ? 1 : 0);
        _screen.Panel.GameObject.SetActive(true);
        _f.Host.Step();
    }

    private List<JsonObject> Sent()
    {
        // The upload puts the pending records into the endpoint's bodies; without it a move just
        // made would be missing from the list.
        _f.Upload();
        return RecordBodies.GameRecords(_endpoint.Bodies);
    }

    /// <summary>
    /// Compares with the accent colour alone, so any other colour reads as "off". Chapters already
    /// passed stay lit: on the second of four the result is on, on, off, off.
    /// </summary>
    private string[] StepColors() => Guide._steps.Select(s => s.Color == RaceScreenLooks.Accent ? "on" : "off").ToArray();

    [Theory]
    [InlineData(false, "OnboardingStep")]
    [InlineData(true, "VideoComplete")]
    public void Next_with_time_left_skips_the_chapter_and_at_its_end_completes_it_recorded_by_the_kind_of_player(bool returning, string kind)
    {
        Open(returning);
        Assert.Equal(4, View.ClipCount);
        Assert.True(_screen.Back.Disabled);
        _f.Host.RunFor(1f);

        Guide.BtnEvent_Next();
        Assert.Equal(1, View.CurrentClipIdx);
        // The second chapter begins 2.5 s into the video, so next jumps there from the 1 s already
        // played.
        Assert.Equal(2.5, Player.Time, 2);
        Assert.False(_screen.Back.Disabled);
        Assert.Equal(["on", "on", "off", "off"], StepColors());

        // Played to its end the chapter stops on the replay icon; next then counts it complete.
        _f.Host.RunFor(3f);
        Assert.False(Player.IsPlaying);
        Assert.Equal(HowToBuildController.playProgress.finish, Guide._progress);
        Assert.Same(GuideIcons.Replay, Guide.PauseButtonIcon!.Sprite);
        Guide.BtnEvent_Next();

        var records = Sent();
        Assert.Equal([kind, kind], records.Select(r => (string)r["Event"]!));
        Assert.Equal(["Skipped", "Complete"], records.Select(r => (string)r["Status"]!));
        // A record carries the index of the chapter being left, not of the one arrived at: 0 for
        // the skip, then 1 for the completion.
        Assert.Equal([0, 1], records.Select(r => (int)r["Video_ID"]!));
        if (returning)
        {
            Assert.All(records, r => Assert.Equal("track-build", (string)r["Name"]!));
            Assert.Equal(1.0, (double)records[0]["Time _Spent"]!, 1);
        }
        else
        {
            Assert.All(records, r => Assert.False(r.ContainsKey("Time _Spent")));
        }
    }

    [Fact]
    public void Back_goes_to_the_chapter_before_records_it_incomplete_with_no_time_and_disables_itself_on_the_first()
    {
        Open(returning: true);
        Guide.BtnEvent_Next();
        _f.Host.RunFor(0.5f);

        Guide.BtnEvent_Back();
        _f.Host.Step();

        Assert.Equal(0, View.CurrentClipIdx);
        Assert.True(Player.IsPlaying);
        Assert.True(Player.Time < 0.2);
        Assert.True(_screen.Back.Disabled);
        Assert.Equal(["on", "off", "off", "off"], StepColors());
        // The first record belongs to the next that led to the second chapter; the last is the one
        // made by back, and it names the chapter returned to, 0.
        var back = Sent()[^1];
        Assert.Equal(("Incomplete", 0, 0.0), ((string)back["Status"]!, (int)back["Video_ID"]!, (double)back["Time _Spent"]!));
    }

    [Fact]
    public void Play_pause_pauses_and_resumes_and_at_a_chapters_end_replays_it_from_its_start()
    {
        Open(returning: false);
        _f.Host.RunFor(0.5f);
        Guide.BtnEvent_TogglePlay();
        double paused = Player.Time;
        _f.Host.RunFor(0.5f);
        // Exact equality is meant: fifteen frames pass while paused and the time may not move at
        // all.
        Assert.Equal(paused, Player.Time);
        Assert.Same(GuideIcons.Play, Guide.PauseButtonIcon!.Sprite);

        Guide.BtnEvent_TogglePlay();
        // With the 0.5 s before the pause this makes 3 s of play, past the chapter's end at 2.5 s.
        _f.Host.RunFor(2.5f);
        Assert.Equal(HowToBuildController.playProgress.finish, Guide._progress);

        Guide.BtnEvent_TogglePlay();
        Assert.Equal(0.0, Player.Time, 3);
        Assert.True(Player.IsPlaying);
        Assert.Equal(HowToBuildController.playProgress.play, Guide._progress);
    }

    [Fact]
    public void Next_on_the_last_chapter_finishes_the_guide_and_stays_and_a_second_visit_recolours_the_same_indicators()
    {
        Open(returning: false);
        for (int i = 0; i < 3; i++) Guide.BtnEvent_Next();
        Assert.Equal(3, View.CurrentClipIdx);
        Assert.Equal("ftue-track-build-done", Guide.NextButtonText!.Content);

        Guide.BtnEvent_Next();
        Assert.Equal(1, _finished);
        Assert.Equal(3, View.CurrentClipIdx);
        // Three moves and the finishing press make one record each.
        Assert.Equal(4, Sent().Count);

        var firstSteps = Guide._steps;
        _screen.Panel.GameObject.SetActive(false);
        _f.Host.Step();
        // Hiding the panel drops the view, while the indicators outlive it and are reused on the
        // next visit.
        Assert.Null(Guide._guideView);
        _screen.Panel.GameObject.SetActive(true);
        _f.Host.Step();

        Assert.Equal(0, View.CurrentClipIdx);
        Assert.Same(firstSteps, Guide._steps);
        Assert.Equal(4, Guide.GroupSteps!.ChildCount);
        Assert.Equal(["on", "off", "off", "off"], StepColors());
    }
}

/*
 * Checks the columns, order and values of the records the analytics service sends, and which of
 * its fields are reset afterwards. xUnit builds a new instance for each test case, so each starts
 * with its own fixture, service and in-process endpoint. A test sets fields on the service, calls
 * its EVT_TD methods and then calls Sent, which uploads the buffer and parses the captured bodies.
 * Time passes only when the host is stepped, which is why timer checks use RunFor.
 */
using System.Globalization;
using System.Text.Json.Nodes;
using Engine;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.Analytics;

public sealed class TreasureAnalyticsServiceTests : IDisposable
{
    private readonly CapturingHandler _endpoint = new();
    private readonly AnalyticsFixture _f;

    public TreasureAnalyticsServiceTests() => _f = new AnalyticsFixture(_endpoint);

    private TreasureAnalyticsService Service => _f.Service;

    /// <summary>
    /// The fixture goes first because shutting down its host can start a last upload, which still
    /// needs the endpoint.
    /// </summary>
    public void Dispose()
    {
        _f.Dispose();
        _endpoint.Dispose();
    }

    /// <summary>
    /// Parses the bodies captured so far, not just those of this upload, so tests call it once
    /// after recording everything.
    /// </summary>
    private List<JsonObject> Sent()
    {
        _f.Upload();
        return RecordBodies.GameRecords(_endpoint.Bodies);
    }

    /// <summary>
    /// Values are compared as JSON text, which keeps types apart: the number 0 becomes 0, the
    /// string "NULL" keeps its quotes, and null stays null.
    /// </summary>
    private static (string, string?) P(string key, object? value) => (key, JsonValue.Create(value)?.ToJsonString());

    /// <summary>
    /// Each row pairs a method name, which Send resolves, with the columns expected from a service
    /// whose fields were not touched. Most unset texts are sent as the word "NULL", while a null
    /// here means a column that is present with a JSON null.
    /// </summary>
    public static TheoryData<string, (string, string?)[]> FreshRecords() => new()
    {
        { nameof(TreasureAnalyticsService.EVT_TD_Navigation), [P("Event", "Navigation"), P("Nav_State", "NULL"), P("Nav_State_From", "NULL"), P("Time _Spent", 0f)] },
        { nameof(TreasureAnalyticsService.EVT_TD_ArConnection), [P("Event", "ArConnection"), P("Race_ID", "NULL"), P("Status", "NULL")] },
        { nameof(TreasureAnalyticsService.EVT_TD_ErrorMessage), [P("Event", "ErrorMessage"), P("Type", "NULL")] },
        { nameof(TreasureAnalyticsService.EVT_TD_OnboardingStep), [P("Event", "OnboardingStep"), P("Video_ID", 0), P("Status", "video_status: NULL")] },
        { nameof(TreasureAnalyticsService.EVT_TD_MinigameComplete), [P("Event", "MinigameComplete"), P("Type", "NULL"), P("Race_ID", "NULL"), P("Difficulty", "NULL"), P("Result", "NULL")] },
        { nameof(TreasureAnalyticsService.EVT_TD_VideoComplete), [P("Event", "VideoComplete"), P("Name", "video_name: NULL"), P("Video_ID", 0), P("Status", "video_status: NULL"), P("Time _Spent", 0d)] },
        { nameof(TreasureAnalyticsService.EVT_TD_VORNStatus), [P("Event", "Firmware Update"), P("Result", null)] },
        {
            nameof(TreasureAnalyticsService.EVT_TD_RaceRecap),
            [
                P("Event", "RaceRecap"), P("Race_ID", "NULL"), P("Type", "MultiPlayer"), P("Result", "NULL"), P("Second_Player_UUID", "User"),
                P("Loop_Count", 0), P("Attacks_Launched", 0), P("Attacks_Hit", 0), P("Attacks_Missed", 0),
                P("Defense_Kovarined", 0), P("Defense_Successful", 0), P("Defense_Failed", 0),
                P("Repair_Kovarined", 0), P("Repair_Successful", 0), P("Repair_Failed", 0), P("Charge_Count", 0), P("Lap_Count", 0),
                P("Track_ID", null), P("Difficulty", "NULL"), P("Red_Flag_Count", 0), P("Yellow_Flag_Count", 0),
            ]
        },
    };

    [Theory]
    [MemberData(nameof(FreshRecords))]
    public void A_record_from_fresh_fields_has_its_keys_in_order_with_the_creation_values(string sender, (string, string?)[] expected)
    {
        Send(sender);

        JsonObject record = Assert.Single(Sent());
        Assert.Equal(expected, RecordBodies.Leading(record, expected.Length));
        // The SDK appends its own columns after the game's, among them the per-record UUID.
        Assert.True(Guid.TryParse((string?)record["Player_ID"], out _));
        // The comparison above covers only the expected columns, so an extra game column after
        // them would pass it. Counting up to the first SDK column catches that: ArConnection must
        // have exactly 3.
        Assert.Equal(expected.Length, record.TakeWhile(p => !IsSdkColumn(p.Key)).Count());
    }

    [Fact]
    public void A_race_recap_carries_the_written_fields_and_the_next_one_the_reset_values()
    {
        var s = Service;
        s.race_id = "7";
        s.track_id = "AA:BB:CC:DD:EE:FF";
        s.tdIsSinglePlayer = true;
        s.race_result = "Win";
        (s.loop_completed_count, s.attack_launched_count, s.attack_hit_count, s.attack_missed_count) = (1, 2, 3, 4);
        (s.defense_kovarined_count, s.defense_successful_count, s.defense_failed_count) = (5, 6, 7);
        (s.repair_kovarined_count, s.repair_successful_count, s.repair_failed_count) = (8, 9, 10);
        (s.pit_count, s.lap_count) = (11, 12);
        s.AI_difficulty = "Hard";
        (s.red_flags_count, s.yellow_flags_count) = (13, 14);
        s.lap_settings = 5;
        s.remaining_battery = 200f;

        s.EVT_TD_RaceRecap();
        // Nothing is written between the two calls, so the second record shows what the first left
        // in the fields.
        s.EVT_TD_RaceRecap();

        List<JsonObject> sent = Sent();
        Assert.Equal(2, sent.Count);
        Assert.Equal(
            [
                P("Event", "RaceRecap"), P("Race_ID", "7"), P("Type", "Single Player"), P("Result", "Win"), P("Second_Player_UUID", "AI"),
                P("Loop_Count", 1), P("Attacks_Launched", 2), P("Attacks_Hit", 3), P("Attacks_Missed", 4),
                P("Defense_Kovarined", 5), P("Defense_Successful", 6), P("Defense_Failed", 7),
                P("Repair_Kovarined", 8), P("Repair_Successful", 9), P("Repair_Failed", 10), P("Charge_Count", 11), P("Lap_Count", 12),
                P("Track_ID", "AA:BB:CC:DD:EE:FF"), P("Difficulty", "Hard"), P("Red_Flag_Count", 13), P("Yellow_Flag_Count", 14),
            ],
            RecordBodies.Leading(sent[0], 21));
        // The track address is the one written value that survives in the record; the race id, the
        // texts and the counters are back at their creation values.
        Assert.Equal(
            [
                P("Event", "RaceRecap"), P("Race_ID", "NULL"), P("Type", "MultiPlayer"), P("Result", "NULL"), P("Second_Player_UUID", "User"),
                P("Loop_Count", 0), P("Attacks_Launched", 0), P("Attacks_Hit", 0), P("Attacks_Missed", 0),
                P("Defense_Kovarined", 0), P("Defense_Successful", 0), P("Defense_Failed", 0),
                P("Repair_Kovarined", 0), P("Repair_Successful", 0), P("Repair_Failed", 0), P("Charge_Count", 0), P("Lap_Count", 0),
                P("Track_ID", "AA:BB:CC:DD:EE:FF"), P("Difficulty", "NULL"), P("Red_Flag_Count", 0), P("Yellow_Flag_Count", 0),
            ],
            RecordBodies.Leading(sent[1], 21));
        // These two fields are not among the 21 columns, so they are checked on the service: the
        // lap setting is kept and the battery value is cleared.
        Assert.Equal(5, s.lap_settings);
        Assert.Equal(0f, s.remaining_battery);
    }

    [Fact]
    public void Minigame_and_video_records_carry_the_written_fields_then_clear_them()
    {
        var s = Service;
        s.race_id = "99";
        (s.miniGameType, s.miniGameDifficulty, s.miniGameResult) = ("Defense", "Easy", "Success");
        (s.video_name, s.video_id, s.video_status, s.timeWatched) = ("HowToBuild", 3, "Complete", 41.5);

        // Each kind is sent twice, so sent[0] and sent[1] hold the written values and sent[2] and
        // sent[3] what remained after the first round.
        s.EVT_TD_MinigameComplete();
        s.EVT_TD_VideoComplete();
        s.EVT_TD_MinigameComplete();
        s.EVT_TD_VideoComplete();

        List<JsonObject> sent = Sent();
        Assert.Equal([P("Event", "MinigameComplete"), P("Type", "Defense"), P("Race_ID", "99"), P("Difficulty", "Easy"), P("Result", "Success")], RecordBodies.Leading(sent[0], 5));
        Assert.Equal([P("Event", "VideoComplete"), P("Name", "HowToBuild"), P("Video_ID", 3), P("Status", "Complete"), P("Time _Spent", 41.5)], RecordBodies.Leading(sent[1], 5));
        // Race_ID stays "99" here, whereas a race recap resets it.
        Assert.Equal([P("Event", "MinigameComplete"), P("Type", "NULL"), P("Race_ID", "99"), P("Difficulty", "NULL"), P("Result", "NULL")], RecordBodies.Leading(sent[2], 5));
        // The name is kept; the status loses its "video_status: " start after the first video record.
        Assert.Equal([P("Event", "VideoComplete"), P("Name", "HowToBuild"), P("Video_ID", 0), P("Status", "NULL"), P("Time _Spent", 0d)], RecordBodies.Leading(sent[3], 5));
    }

    [Theory]
    [InlineData(null, "4242")]
    [InlineData("", "4242")]
    [InlineData("AA:BB:CC:DD:EE:FF", "AA:BB:CC:DD:EE:FF")]
    public void InitID_takes_the_stored_track_address_or_the_LAN_id(string? storedTrack, string expectedTrack)
    {
        // A null case leaves the preference unwritten and an empty one stores an empty text; both
        // must fall back to the id.
        if (storedTrack is not null) PlayerPrefs.SetString(TreasureAnalyticsService.TrackUniqueIdKey, storedTrack);
        // The id source is static and shared by all services, so it is put back in the finally
        // block even when an assertion fails.
        Func<int> before = TreasureAnalyticsService.IdentityId;
        TreasureAnalyticsService.IdentityId = () => 4242;
        try
        {
            long from = DateTime.UtcNow.Ticks;
            Service.InitID();
            long to = DateTime.UtcNow.Ticks;

            Assert.Equal(expectedTrack, Service.track_id);
            Assert.StartsWith("4242", Service.race_id);
            // The race id is the identity followed by UTC ticks. Cutting off "4242" leaves the
            // ticks, which must lie between the readings taken just before and after the call.
            long ticks = long.Parse(Service.race_id["4242".Length..], NumberStyles.None, CultureInfo.InvariantCulture);
            Assert.InRange(ticks, from, to);
            Assert.Equal(Service.UserId, Service._myUuid);
        }
        finally
        {
            TreasureAnalyticsService.IdentityId = before;
        }
    }

    [Fact]
    public void Navigation_carries_the_time_spent_on_the_screen_left()
    {
        var s = Service;
        s.RecordState(MobileAppState.Load, MobileAppState.Lobby);
        s.EVT_TD_Navigation();
        // The timer restarts on the frame after a screen change, so this wait is what the second
        // record reports. The range around 12.5 leaves room for a frame of 0.1 s and rounding.
        _f.Host.RunFor(12.5f);
        s.RecordState(MobileAppState.Lobby, MobileAppState.PlaceCars);
        s.EVT_TD_Navigation();
        _f.Host.RunFor(1f);

        List<JsonObject> sent = Sent();
        // Skipping the Event column leaves the two state columns; the time is checked separately
        // because it needs a range.
        Assert.Equal([P("Nav_State", "Lobby"), P("Nav_State_From", "Load")], RecordBodies.Leading(sent[0], 3).Skip(1).Take(2));
        Assert.Equal([P("Nav_State", "PlaceCars"), P("Nav_State_From", "Lobby")], RecordBodies.Leading(sent[1], 3).Skip(1).Take(2));
        Assert.InRange((float)sent[1]["Time _Spent"]!, 12.3f, 12.6f);
        // The frame after the change started the timer again.
        Assert.InRange(s.time_spent, 0.8f, 1.01f);
    }

    [Fact]
    public void Two_screen_changes_in_one_frame_do_not_restart_the_timer()
    {
        var s = Service;
        _f.Host.RunFor(2f);
        s.RecordState(MobileAppState.Home, MobileAppState.Players);
        // No frame runs between the two changes, so the timer goes on from 2 s to about 3 s
        // instead of restarting. The locations still follow the later change.
        s.RecordState(MobileAppState.Players, MobileAppState.Searching);
        _f.Host.RunFor(1f);

        Assert.True(s.isNextState);
        Assert.InRange(s.time_spent, 2.9f, 3.01f);
        Assert.Equal(("Players", "Searching"), (s.location_from, s.location_to));
    }

    [Fact]
    public void Quitting_adds_an_empty_record_and_uploads_and_disabling_ends_the_session()
    {
        Assert.NotNull(_f.Sdk.SessionId);
        // Disabling comes before the host is disposed, so the end of the session is seen apart
        // from quitting.
        Service.Enabled = false;
        Assert.Null(_f.Sdk.SessionId);

        _f.Host.Dispose();
        // Quitting starts its upload without waiting for it. Taking a turn behind it ensures that
        // the body has arrived, and adds none of its own, so Single still holds.
        _f.WaitForUploads();

        // The JSON is read directly because GameRecords would drop the quit record, which has no
        // Event column.
        JsonArray records = JsonNode.Parse(Assert.Single(_endpoint.Bodies))!["records"]!.AsArray();
        JsonObject last = records[^1]!.AsObject();
        Assert.Equal(("qx_velquar", "all_events_live"), ((string?)last["database"], (string?)last["table"]));
        Assert.All(last["values"]!.AsObject(), p => Assert.True(IsSdkColumn(p.Key), p.Key));
    }

    private void Send(string sender)
    {
        // This method takes an argument, so it is called directly; the others take none and are
        // found by name.
        if (sender == nameof(TreasureAnalyticsService.EVT_TD_OnboardingStep)) Service.EVT_TD_OnboardingStep(true);
        else typeof(TreasureAnalyticsService).GetMethod(sender)!.Invoke(Service, null);
    }

    /// <summary>
    /// Marks where the game's columns end. A column newly added by the SDK must be listed here, or
    /// the tests count it as one of the game's.
    /// </summary>
    private static bool IsSdkColumn(string key) => key is "session_id" or "device_model" or "os_version" or "app_version"
        or "locale_language" or "locale_country" or "Player_ID" or "install_id";
}

using System.Globalization;
using Engine;
using Platform.Analytics;
using VORN;

namespace Kovarin.Service;

/// <summary>
/// The working analytics service. Game code writes the public fields as things happen; each EVT_TD_ sender
/// builds one record from them and hands it to the analytics SDK, which buffers it until an upload.
/// </summary>
public sealed class TreasureAnalyticsService : AnalyticsService<TreasureAnalyticsService>
{
    public const string Database = "qx_velquar";
    public const string Table = "all_events_live";
    public const string PlayerIdColumn = "Player_ID";
    public const string TrackUniqueIdKey = "TRACK_UNIQUE_ID";
    public const string NullText = "NULL";

    private static bool _sessionOpened;

    // The screen flow's current state; not sent, read by other parts.
    public MobileAppState navState = MobileAppState.None;

    // Navigation.
    public string location_to = NullText;
    public string location_from = NullText;
    public float time_spent;
    public bool isNextState = true;

    // Race recap.
    public string race_id = NullText;
    public string? track_id;
    public bool tdIsSinglePlayer;
    public string race_result = NullText;
    public int loop_completed_count;
    public int attack_launched_count;
    public int attack_hit_count;
    public int attack_missed_count;
    public int defense_kovarined_count;
    public int defense_successful_count;
    public int defense_failed_count;
    public int repair_kovarined_count;
    public int repair_successful_count;
    public int repair_failed_count;
    public int pit_count;
    public int lap_count;
    public string AI_difficulty = NullText;
    public int red_flags_count;
    public int yellow_flags_count;

    // AR connection and errors.
    public string ar_Status = NullText;
    public string error_name = NullText;

    // Minigames.
    public string miniGameType = NullText;
    public string miniGameDifficulty = NullText;
    public string miniGameResult = NullText;

    // Guide videos.
    public string video_name = "video_name: NULL";
    public int video_id;
    public string video_status = "video_status: NULL";
    public double timeWatched;

    // Firmware update.
    public string? vorn_result;

    // Kept with the race but carried by no record.
    public int lap_settings;
    public float remaining_battery;
    public bool didSkipFirstBuild;
    public bool didSkipFirstPlay;
    public string second_player_uuid = NullText;
    public string error_Type = NullText;

    internal string? _myUuid = NullText;

    /// <summary>This phone's LAN identity id; the LAN link provides it.</summary>
    internal static Func<int> IdentityId { get; set; } = static () => Kovarin.Net.NetService.I?.Identity.Id ?? 0;

    /// <summary>
    /// Starts the SDK once per process. The game calls it after choosing the data folder and before loading
    /// the first scene.
    /// </summary>
    public static void EnsureSession()
    {
        if (_sessionOpened) return;
        _sessionOpened = true;
        OnRuntimeInitialization();
    }

    /// <summary>Configures the SDK and opens its global session; endpoint and keys come from the configuration.</summary>
    public static void OnRuntimeInitialization()
    {
        Debug.Log("Starting TD_Analytics");
        AnalyticsConfiguration configuration = AnalyticsConfiguration.Load();
        AnalyticsSdk sdk = AnalyticsSdk.Shared;
        sdk.Dispatcher = static action => MainQueue.Shared?.Execute(action);
        sdk.Initialize(configuration.IngestionEndpoint, configuration.WriteKey, Database);
        sdk.SetBufferEncryptionKey(configuration.BufferKey);
        sdk.EnableLogging();
        sdk.StartGlobalSession();
        sdk.SetDefaultTable(Table);
        sdk.EnableCustomEvents();
        sdk.EnableAppLifecycleEvents();
        sdk.EnableAutoAppendModelInformation();
        sdk.EnableAutoAppendAppInformation();
        sdk.EnableAutoAppendLocaleInformation();
        sdk.EnableAutoAppendRecordUuid(PlayerIdColumn);
        sdk.EnableAutoAppendInstallId();
    }

    protected override void OnUserIdInitialized()
    {
    }

    /// <summary>Called when a race starts.</summary>
    public void InitID()
    {
        string id = IdentityId().ToString(CultureInfo.InvariantCulture);
        string storedTrack = PlayerPrefs.GetString(TrackUniqueIdKey);
        track_id = string.IsNullOrEmpty(storedTrack) ? id : storedTrack;
        race_id = id + DateTime.UtcNow.Ticks.ToString(CultureInfo.InvariantCulture);
        _myUuid = UserId;
    }

    /// <summary>Notes the screen change; the navigation record sent next carries the time on the screen left.</summary>
    public void RecordState(MobileAppState prevState, MobileAppState nextstate)
    {
        location_from = prevState.ToString();
        location_to = nextstate.ToString();
        isNextState = !isNextState;
    }

    /// <summary>Asks the SDK to upload its buffered records; the outcome is logged on the main thread.</summary>
    /// <returns>Done when the SDK has its answer (the log line follows in a later frame).</returns>
    public Task UploadEvents()
    {
        // The SDK answers from a worker thread through the main-thread queue, which only the main thread can make.
        _ = MainQueue.Shared;
        return AnalyticsSdk.Shared.UploadAsync(
            static () => Debug.Log("UploadEvents Success!!! "),
            static (code, message) => Debug.LogWarning("UploadEvents Error!!! errorCode=" + code + ", errorMsg=" + message));
    }

    public void EVT_TD_Navigation() => Add(new()
    {
        ["Event"] = "Navigation",
        ["Nav_State"] = location_to,
        ["Nav_State_From"] = location_from,
        ["Time _Spent"] = time_spent,
    });

    public void EVT_TD_RaceRecap()
    {
        AnalyticsSdk.Shared.EnableAutoAppendRecordUuid(PlayerIdColumn);
        Add(new()
        {
            ["Event"] = "RaceRecap",
            ["Race_ID"] = race_id,
            ["Type"] = tdIsSinglePlayer ? "Single Player" : "MultiPlayer",
            ["Result"] = race_result,
            ["Second_Player_UUID"] = tdIsSinglePlayer ? "AI" : "User",
            ["Loop_Count"] = loop_completed_count,
            ["Attacks_Launched"] = attack_launched_count,
            ["Attacks_Hit"] = attack_hit_count,
            ["Attacks_Missed"] = attack_missed_count,
            ["Defense_Kovarined"] = defense_kovarined_count,
            ["Defense_Successful"] = defense_successful_count,
            ["Defense_Failed"] = defense_failed_count,
            ["Repair_Kovarined"] = repair_kovarined_count,
            ["Repair_Successful"] = repair_successful_count,
            ["Repair_Failed"] = repair_failed_count,
            ["Charge_Count"] = pit_count,
            ["Lap_Count"] = lap_count,
            ["Track_ID"] = track_id,
            ["Difficulty"] = AI_difficulty,
            ["Red_Flag_Count"] = red_flags_count,
            ["Yellow_Flag_Count"] = yellow_flags_count,
        });
        ResetRaceRecap();
    }

    public void EVT_TD_ArConnection()
    {
        AnalyticsSdk.Shared.EnableAutoAppendRecordUuid(PlayerIdColumn);
        Add(new()
        {
            ["Event"] = "ArConnection",
            ["Race_ID"] = race_id,
            ["Status"] = ar_Status,
        });
    }

    public void EVT_TD_ErrorMessage() => Add(new()
    {
        ["Event"] = "ErrorMessage",
        ["Type"] = error_name,
    });

    public void EVT_TD_OnboardingStep(bool isVideo) => Add(new()
    {
        ["Event"] = "OnboardingStep",
        ["Video_ID"] = video_id,
        ["Status"] = video_status,
    });

    public void EVT_TD_MinigameComplete()
    {
        AnalyticsSdk.Shared.EnableAutoAppendRecordUuid(PlayerIdColumn);
        Add(new()
        {
            ["Event"] = "MinigameComplete",
            ["Type"] = miniGameType,
            ["Race_ID"] = race_id,
            ["Difficulty"] = miniGameDifficulty,
            ["Result"] = miniGameResult,
        });
        ResetMinigame();
    }

    public void EVT_TD_VideoComplete()
    {
        Add(new()
        {
            ["Event"] = "VideoComplete",
            ["Name"] = video_name,
            ["Video_ID"] = video_id,
            ["Status"] = video_status,
            ["Time _Spent"] = timeWatched,
        });
        ResetVideo();
    }

    public void EVT_TD_VORNStatus() => Add(new()
    {
        ["Event"] = "Firmware Update",
        ["Result"] = vorn_result,
    });

    public void ResetRaceRecap()
    {
        tdIsSinglePlayer = false;
        remaining_battery = 0f;
        loop_completed_count = 0;
        attack_launched_count = 0;
        attack_hit_count = 0;
        attack_missed_count = 0;
        defense_kovarined_count = 0;
        defense_successful_count = 0;
        defense_failed_count = 0;
        repair_kovarined_count = 0;
        repair_successful_count = 0;
        repair_failed_count = 0;
        pit_count = 0;
        lap_count = 0;
        race_id = NullText;
        race_result = NullText;
        second_player_uuid = NullText;
        AI_difficulty = NullText;
        yellow_flags_count = 0;
        red_flags_count = 0;
    }

    public void ResetMinigame()
    {
        miniGameType = NullText;
        miniGameDifficulty = NullText;
        miniGameResult = NullText;
    }

    public void ResetVideo()
    {
        video_id = 0;
        video_status = NullText;
        timeWatched = 0d;
    }

    public void ResetNav()
    {
    }

    public void ResetArConnection()
    {
    }

    public void ResetErrorMessage()
    {
    }

    public void ResetOnboarding()
    {
    }

    /// <summary>The screen timer: the frame after a screen change starts again from 0.</summary>
    protected override void Update()
    {
        if (isNextState)
        {
            time_spent += Time.DeltaTime;
        }
        else
        {
            time_spent = 0f;
            isNextState = true;
        }
    }

    protected override void OnApplicationQuit()
    {
        AnalyticsSdk.Shared.AddRecord(Database, Table, new OrderedDictionary<string, object?>());
        _ = UploadEvents();
    }

    protected override void OnDisable() => AnalyticsSdk.Shared.EndGlobalSession();

    private static void Add(OrderedDictionary<string, object?> record)
    {
        AnalyticsSdk sdk = AnalyticsSdk.Shared;
        // Before the session is opened the SDK has no defaults yet; the records go where they would anyway.
        sdk.AddRecord(sdk.DefaultDatabase ?? Database, sdk.DefaultTable ?? Table, record);
    }
}

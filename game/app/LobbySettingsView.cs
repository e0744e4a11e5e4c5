using Engine;
using Kovarin.Net;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The lobby's race settings: carousels of the computer's difficulty, the host's lane colour and the laps to win.
/// Every visit starts on the first page of each; confirming writes the shown records into the race settings and
/// sends them to both phones.
/// </summary>
public sealed class LobbySettingsView : Behaviour
{
    public bool IsSinglePlayer;

    public List<DifficultyPageData> DifficultyOptions = new();
    public KovarinCarousel? DifficultyCarousel;
    public List<HostColorPageData> HostPlayerOptions = new();
    public KovarinCarousel? HostPlayerColorCarousel;
    public List<MaxLapsPageData> LapCountOptions = new();
    public KovarinCarousel? LapCountCarousel;

    protected override void Start()
    {
        DifficultyCarousel?.BuildCarousel(DifficultyOptions.Cast<KovarinCarousel_PageData>().ToList());
        HostPlayerColorCarousel?.BuildCarousel(HostPlayerOptions.Cast<KovarinCarousel_PageData>().ToList());
        LapCountCarousel?.BuildCarousel(LapCountOptions.Cast<KovarinCarousel_PageData>().ToList());
    }

    protected override void OnEnable() => Reset();

    /// <summary>Every carousel back on its first page.</summary>
    public void Reset()
    {
        DifficultyCarousel?.ResetToFirstPage();
        HostPlayerColorCarousel?.ResetToFirstPage();
        LapCountCarousel?.ResetToFirstPage();
    }

    public void BtnEvent_ConfirmRaceSettings()
    {
        var settings = RaceSettings.I;
        settings.IsSinglePlayer = IsSinglePlayer;
        if (Front<DifficultyPageData>(DifficultyCarousel) is { } difficulty) settings.AIDifficulty = difficulty.Difficulty;
        if (Front<HostColorPageData>(HostPlayerColorCarousel) is { } color) settings.HostColor = color.PlayerColor;
        if (Front<MaxLapsPageData>(LapCountCarousel) is { } laps) settings.LapCount = laps.MaxLaps;
        if (NetService.I is { } net) net.Send(new SetRaceSettingsMessage(settings), true);
    }

    private static T? Front<T>(KovarinCarousel? carousel) where T : LobbySettingsPageData =>
        carousel?.GetFrontElement()?.Data as T;
}

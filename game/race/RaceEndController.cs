using System.Globalization;
using Engine;
using Engine.UI;
using Engine.Rendering;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The end-of-race screen: winner and loser rows, the local player's statistics, the winner's clip, fireworks
/// and holographic car, and the buttons that lead on. Filled by <see cref="Initialize"/>, cleared by
/// <see cref="ResetEndGame"/>.
/// </summary>
public partial class RaceEndController : Behaviour
{
    /// <summary>Seconds until the first switch between the laps and the statistics view, then between switches.</summary>
    public const float PanelFirstSwitch = 3f;
    public const float PanelSwitchInterval = 4f;

    /// <summary>Seconds before the statistics rows are written.</summary>
    public const float StatsDelay = 0.05f;

    /// <summary>Seconds from the tower's game-over animation to the winning car's appearance.</summary>
    public const float WinningCarDelay = 3.2f;

    private const int StatCount = 7;

    public Transform?[] FireworkSpawns = [];
    public Prefab? FireworkOrangePrefab;
    public Prefab? FireworkBluePrefab;
    public GameObject? HoloCarOrange;
    public GameObject? HoloCarBlue;
    public GameObject? ButtonHostHome;
    public GameObject? ButtonHostPlayAgain;
    public GameObject? ButtonGuestHome;
    public RaceController? RaceController;
    public RaceStatsController? RaceStatsController;
    public ColorController? ColorController;

    /// <summary>The stadium billboards, which show the winner's clip.</summary>
    public IBillboardVideo? Billboards;

    public GameObject? PopupBackgroundPanel;
    public Animator? AnimationController;
    public Animator? TowerAnimationController;
    public Animator? headerAnim;
    public float Exposure = 1f;
    public Image? ImgWinLoseContainer;
    public Text? TxtWinLose;
    public Sprite? OrangeCar;
    public Sprite? BlueCar;
    public Text? TxtLapsWinner;
    public Text? TxtLapsLoser;
    public Text? TxtYouWinner;
    public Text? TxtYouLoser;
    public Text? LapsResultsText;
    public Transform? resultsTr;
    public Image? ImgContainerWinner;
    public Image? ImgContainerLoser;
    public Image? ImgCarWinner;
    public Image? ImgCarLoser;

    private readonly List<GameObject> _fireworks = new();
    private RaceStat[] _raceStats = [];
    private RaceStat _currentStat;
    private int _currentStatIndex;
    private GameObject? _winningCar;
    private readonly Color _colorOrange = new Color32(255, 95, 0, 255);
    private readonly Color _colorBlue = new Color32(38, 141, 196, 255);
    private readonly Color _textColorOrange = new Color32(255, 192, 93, 255);
    private readonly Color _textColorBlue = new Color32(158, 231, 255, 255);
    private readonly bool _winLoseContainerStart = true;
    private bool _winnerIsOrange;

    // Counts the screens shown; a delayed step of an earlier one that was reset meanwhile does nothing.
    private int _showing;

    /// <summary>The row <see cref="CycleRaceStats"/> last picked.</summary>
    public RaceStat CurrentStat => _currentStat;

    /// <summary>Fills and starts the end screen for this phone's player.</summary>
    public void Initialize(bool isWinner)
    {
        int showing = ++_showing;
        bool localIsOrange = RaceSettings.I.IsOrange;
        _winnerIsOrange = isWinner == localIsOrange;

        Billboards?.PlayVideo(_winnerIsOrange ? VideoClipType.WinnerOrangeIntro : VideoClipType.WinnerBlueIntro, true);

        bool isHost = HostRole.IsHost();
        ButtonHostHome?.SetActive(isHost);
        ButtonHostPlayAgain?.SetActive(isHost);
        ButtonGuestHome?.SetActive(!isHost);
        PopupBackgroundPanel?.SetActive(false);

        // The winner's colour, like the fireworks and the winner row.
        if (ImgWinLoseContainer is { } container) container.Color = ColorOf(_winnerIsOrange);

        SetText(TxtWinLose, L(isWinner ? "race-end-winner" : "race-end-loser"));

        FillLapRows(isWinner, localIsOrange);

        if (_winLoseContainerStart)
        {
            SetText(LapsResultsText, L("race-end-results"));
            CancelInvoke(nameof(AnimatePanel));
            InvokeRepeating(nameof(AnimatePanel), PanelFirstSwitch, PanelSwitchInterval);
        }

        ColorController?.UpdateWinningColors(_winnerIsOrange);

        RunSequence(new WaitFor(StatsDelay), FillRaceStats);

        SpawnFireworks();

        _winningCar = _winnerIsOrange ? HoloCarOrange : HoloCarBlue;
        TowerAnimationController?.SetSignal("DoGameOver");
        RunSequence(new WaitFor(WinningCarDelay), () =>
        {
            if (showing == _showing) ShowWinningCar();
        });
    }

    /// <summary>Clears the end screen for the next race or the home screen.</summary>
    public void ResetEndGame()
    {
        _showing++;
        CancelInvoke(nameof(AnimatePanel));
        RaceStatsController?.ResetStats();
        AnimationController?.SetBool("DimBackground", false);
        if (_winningCar.Alive())
        {
            _winningCar.SetActive(false);
            _winningCar.GetComponent<Animator>()?.Rebind();
        }
        TowerAnimationController?.Rebind();
        Billboards?.StopVideo();
        ClearFireworks();
        headerAnim?.SetBool("Visible", false);
    }

    /// <summary>Leaves the end screen as if the host pressed home.</summary>
    public void DoTimeout()
    {
        ResetEndGame();
        ButtonHostHome?.GetComponent<KovarinButton>()?.OnUp.Invoke();
    }

    /// <summary>Moves <see cref="CurrentStat"/> to the next statistics row, wrapping at the end.</summary>
    public void CycleRaceStats()
    {
        if (_raceStats.Length == 0) return;
        if (_currentStatIndex >= _raceStats.Length) _currentStatIndex = 0;
        _currentStat = _raceStats[_currentStatIndex];
        _currentStatIndex = (_currentStatIndex + 1) % _raceStats.Length;
    }

    /// <summary>Switches the panel between the laps view and the statistics view; called by name.</summary>
    public void AnimatePanel()
    {
        if (AnimationController is not { } panel) return;
        bool wasEnabled = panel.GetBool("Enabled");
        panel.SetBool("Enabled", !wasEnabled);
        SetText(LapsResultsText, L(wasEnabled ? "race-end-results" : "race-end-laps"));
    }

    protected override void Start() => AnimationController?.SetBool("DimBackground", true);

    protected override void OnEnable() => headerAnim?.SetBool("Visible", true);

    protected override void LateUpdate() => Shader.SetGlobalFloat(RenderService.VideoBackgroundBrightnessName, Exposure);

    protected override void OnDisable()
    {
        Billboards?.StopVideo();
        PopupBackgroundPanel?.SetActive(true);
    }

    protected override void OnDestroy() => Shader.SetGlobalFloat(RenderService.VideoBackgroundBrightnessName, 1f);

    private void FillLapRows(bool isWinner, bool localIsOrange)
    {
        int mine = RaceController?.MyLapCount ?? 0;
        int theirs = RaceController?.OpponentLapCount ?? 0;
        SetText(TxtLapsWinner, (isWinner ? mine : theirs).ToString(CultureInfo.InvariantCulture));
        SetText(TxtLapsLoser, (isWinner ? theirs : mine).ToString(CultureInfo.InvariantCulture));

        if (ImgContainerWinner is { } winnerRow) winnerRow.Color = ColorOf(_winnerIsOrange);
        if (ImgCarWinner is { } winnerCar) winnerCar.Sprite = _winnerIsOrange ? OrangeCar : BlueCar;
        if (ImgContainerLoser is { } loserRow) loserRow.Color = ColorOf(!_winnerIsOrange);
        if (ImgCarLoser is { } loserCar) loserCar.Sprite = _winnerIsOrange ? BlueCar : OrangeCar;

        Text? you = isWinner ? TxtYouWinner : TxtYouLoser;
        Text? other = isWinner ? TxtYouLoser : TxtYouWinner;
        if (you.Alive())
        {
            you.GameObject.SetActive(true);
            you.Color = localIsOrange ? _textColorOrange : _textColorBlue;
        }
        if (other.Alive()) other.GameObject.SetActive(false);
    }

    private void FillRaceStats()
    {
        if (RaceStatsController is not { } stats) return;
        _raceStats =
        [
            new RaceStat(L("race-end-stat-total-time"), RaceStatsController.ConvertTime(stats._raceTime)),
            new RaceStat(L("race-end-stat-time-charging"), RaceStatsController.ConvertTime(stats._timeSpentCharging)),
            new RaceStat(L("race-end-stat-saved-time"), RaceStatsController.ConvertTime(stats._penaltyTimeSaved)),
            new RaceStat(L("race-end-stat-average-lap-time"), RaceStatsController.ConvertTime(stats._averageLapTime)),
            new RaceStat(L("race-end-stat-time-penalty"), RaceStatsController.ConvertTime(stats._timeSpentInPenalties)),
            new RaceStat(L("race-end-stat-defense-successes"), stats._defenseGameSuccesses.ToString(CultureInfo.InvariantCulture)),
            new RaceStat(L("race-end-stat-attacks-collected"), stats._attacksCollectedMine.ToString(CultureInfo.InvariantCulture)),
        ];
        Debug.Log("Race statistics: " + string.Join(", ", _raceStats.Select(s => s.Title + " " + s.Value)));
        if (!resultsTr.Alive()) return;
        int rows = Math.Min(resultsTr.ChildCount, StatCount);
        for (int i = 0; i < rows; i++)
        {
            Transform row = resultsTr.GetChild(i);
            SetText(row.Find("Title")?.GetComponent<Text>(), _raceStats[i].Title);
            SetText(row.Find("Value")?.GetComponent<Text>(), _raceStats[i].Value);
        }
    }

    private void ShowWinningCar()
    {
        GameObject? other = _winnerIsOrange ? HoloCarBlue : HoloCarOrange;
        if (!_winningCar.Alive()) return;
        _winningCar.SetActive(true);
        if (other.Alive()) other.SetActive(false);
        _winningCar.GetComponent<Animator>()?.SetSignal("Enable");
    }

    // On the coroutine service, so the steps outlive this screen's object being switched off; on this object
    // when the scene has no such service.
    private void RunSequence(params Action?[] steps)
    {
        if (CoroutineService.I is { } routines) routines.RunActionSequence(steps);
        else StartCoroutine(CoroutineService.Co_RunActionSequence(steps));
    }

    private Color ColorOf(bool orange) => orange ? _colorOrange : _colorBlue;

    private static void SetText(Text? text, string content)
    {
        if (text.Alive()) text.Content = content;
    }

    private static string L(string key) => LocalizationService.I?.Get(key) ?? key;
}

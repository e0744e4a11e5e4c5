using System.Globalization;
using Engine;
using Engine.UI;
using Kovarin.Net;
using Kovarin.Utils;

namespace Kovarin.Service;

/// <summary>
/// Answers an attack on this phone's player: the defence game, and after a lost defence the repair game of the
/// attack's family, whose end releases the locked pit. At most one minigame runs at a time.
/// </summary>
public partial class MinigameService : Service<MinigameService>
{
    /// <summary>Where repair games are placed.</summary>
    public Transform? Track;

    public Prefab? DefenseMinigamePrefab;

    public DefenseGameView? DefenseMinigameView;

    public ScanningController? ScanningController;

    public RaceController? RaceController;

    /// <summary>The repair game of elemental attacks.</summary>
    public Prefab? RepairGamePrefab;

    /// <summary>The repair game of disrupt attacks.</summary>
    public Prefab? RebootGamePrefab;

    /// <summary>The race screen's image of the minigame render target while a repair game runs.</summary>
    public RawImage? GameRenderImage;

    public Text? CountdownText;

    /// <summary>Fills from the left as far as its right anchor.</summary>
    public Image? CountdownFillImage;

    /// <summary>The repair countdown panel; the repair games give it "DoWin".</summary>
    public Animator? CountdownAnimator;

    /// <summary>The stadium billboards: a clip of the attack while its minigame runs.</summary>
    public IBillboardVideo? Billboards;

    /// <summary>The race screen's presentation booleans, set by the app when the race screen comes up.</summary>
    public IRaceAnimator? Animator;

    /// <summary>The running minigame, or none.</summary>
    internal MinigameController? _currentGame;

    /// <summary>
    /// Seeds the minigames' own generator, so a seeded race plays its minigames the same way each time; none takes a
    /// seed from the clock. The race's shared generator is not used: only the phone under attack plays.
    /// </summary>
    public int? RandomSeed;

    private RandomGenerator? _random;

    /// <summary>True from the start of a repair game to its end.</summary>
    public bool FixActive { get; private set; }

    /// <summary>Whether a minigame is current.</summary>
    public bool ActiveMinigame() => _currentGame is not null;

    /// <summary>Whether a repair game runs.</summary>
    public bool PenaltyGameActive() => _currentGame is not null and not DefenseGamePrototypeController;

    protected override void InitService()
    {
    }

    /// <summary>Starts the defence game against an incoming attack, unless a minigame runs, the track is not tracked or no race runs.</summary>
    public void StartDefenseMinigame(AttackType type)
    {
        if (TreasureAnalyticsService.I is { } analytics) analytics.miniGameDifficulty = type.ToString();
        if (_currentGame is not null) return;
        if (ScanningController is not { IsConnected: true }) return;
        if (RaceController is not { IsRacing: true }) return;
        if (DefenseMinigamePrefab is null)
        {
            Debug.LogError("The minigame service has no defence minigame template.");
            return;
        }
        Billboards?.PlayVideo(VideoClipType.UnderAttackIntro, true);
        var instance = DefenseMinigamePrefab.Instantiate();
        instance.Name = DefenseMinigamePrefab.Name;
        var game = instance.GetComponent<DefenseGamePrototypeController>()
            ?? throw new InvalidOperationException("The defence minigame template has no defence controller.");
        game.Random = _random ??= new RandomGenerator(RandomSeed ?? Environment.TickCount);
        DefenseMinigameView?.SetupView(game);
        game.StartGame(result => EndDefenseMinigame(result, type), type);
        if (Animator is not null) Animator.IsDefenseMinigame = true;
        _currentGame = game;
    }

    /// <summary>Ends the running minigame with <see cref="GameResult.Aborted"/>; nothing without one.</summary>
    public void AbortGame() => _currentGame?.AbortGame();

    internal void EndDefenseMinigame(GameResult result, AttackType type)
    {
        if (_currentGame is not { } game) return;
        if (result != GameResult.Aborted)
        {
            SendAttackEvent(result == GameResult.Success ? AttackEventType.DefendedAttack : AttackEventType.SufferedAttack, type);
            Billboards?.StopVideoLooping();
        }
        _currentGame = null;
        if (Animator is not null) Animator.IsDefenseMinigame = false;
        DefenseMinigameView?.SetupView(null);
        var routines = CoroutineService.I;
        void After()
        {
            if (game.GameObject.Alive()) Destroy(game.GameObject);
            switch (result)
            {
                case GameResult.Failure:
                    StartGame(type);
                    AudioService.I?.PlayVoiceOver(SFXType.DefenseLoss);
                    break;
                case GameResult.Success:
                    AudioService.I?.PlayVoiceOver(SFXType.DefenseSuccess);
                    break;
            }
        }
        if (routines is null) After();
        else routines.RunActionSequence(new WaitFor(0.5f), After);
    }

    /// <summary>Starts the repair game of the attack's family.</summary>
    internal void StartGame(AttackType type)
    {
        var target = RenderService.I?.MinigameRenderTarget;
        if (GameRenderImage is not null)
        {
            GameRenderImage.Texture = target;
            GameRenderImage.GameObject.SetActive(true);
        }
        target?.Clear(clearDepth: true, clearColor: true);
        if (Animator is not null) Animator.IsRaceGame = true;
        FixActive = true;
        Prefab? template;
        switch (type)
        {
            case AttackType.Elemental_Weak or AttackType.Elemental_Medium or AttackType.Elemental_Strong:
                template = RepairGamePrefab;
                Billboards?.PlayVideo(VideoClipType.RepairDamageIntro, true);
                break;
            case AttackType.Disrupt_Weak or AttackType.Disrupt_Medium or AttackType.Disrupt_Strong:
                template = RebootGamePrefab;
                Billboards?.PlayVideo(VideoClipType.RebuildCarIntro, true);
                CoroutineService.I?.RunActionSequence(new WaitFor(1f), () => AudioService.I?.PlayVoiceOver(SFXType.TireDamage));
                break;
            default:
                throw new ArgumentException("This attack starts no minigame: " + type, nameof(type));
        }
        if (template is null)
        {
            Debug.LogError("The minigame service has no repair template for " + type + "; the pit is released at once.");
            EndGame(GameResult.Failure, type);
            return;
        }
        var instance = template.Instantiate(Track);
        instance.Name = template.Name;
        var game = instance.GetComponent<MinigameController>()
            ?? throw new InvalidOperationException("The repair template " + template.Name + " has no minigame.");
        // The rebuild game plays through the AR camera; made by a builder, the instance takes it before it starts.
        if (game is RebuildGameController rebuild) rebuild.SetARCamera(Kovarin.Service.MainCameraService.MainCameraService.I?.Camera ?? rebuild.ARCamera);
        _currentGame = game;
        if (CountdownText is not null) CountdownText.Transform.Parent?.GameObject.SetActive(true);
        TrackService.I?.TurnOffPit();
        game.StartGame(UpdateTimer, result => EndGame(result, type));
    }

    /// <summary>The repair countdown: whole seconds left, and the share of time left.</summary>
    internal void UpdateTimer(float timeLeft, float timeLeftRatio)
    {
        if (CountdownText is not null) CountdownText.Content = timeLeft.ToString("F0", CultureInfo.InvariantCulture);
        if (CountdownFillImage is not null)
        {
            var rect = (RectTransform)CountdownFillImage.Transform;
            rect.AnchorMax = new Vector2(Mathf.Clamp01(timeLeftRatio), rect.AnchorMax.y);
        }
    }

    internal void EndGame(GameResult result, AttackType type)
    {
        if (result != GameResult.Aborted) Billboards?.StopVideoLooping();
        if (_currentGame is { } game && game.GameObject.Alive()) Destroy(game.GameObject);
        _currentGame = null;
        if (result != GameResult.Aborted) SendAttackEvent(AttackEventType.RecoveredFromAttack, type);
        if (Animator is not null) Animator.IsRaceGame = false;
        FixActive = false;
        if (GameRenderImage is not null) GameRenderImage.GameObject.SetActive(false);
        if (CountdownText is not null) CountdownText.Transform.Parent?.GameObject.SetActive(false);
    }

    private static void SendAttackEvent(AttackEventType eventType, AttackType type)
    {
        if (NetService.I is not { } net) return;
        net.Send(new AttackEventMessage(eventType, type, RaceSettings.I.IsOrange, net.Identity.Id), true);
    }
}

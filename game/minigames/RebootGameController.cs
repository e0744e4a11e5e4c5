/*
 * Runs a timed tapping game in which Update drains the charge and drives the bar, drone and button
 * animations from it. StartGame stores the two callbacks, resets the state and sets _playing,
 * without which Update does nothing. The charge button raises _chargeLevel and the clear button
 * spends it. Timeout, a winning clear and an abort all go through FinishGame, which reports the
 * result and then updates the analytics counts.
 */
using Engine;
using Engine.Rendering;
using Engine.UI;
using Kovarin.Service;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// A repair game of buttons only: tapping charges the drone, the charge drains by itself, and one clear with
/// enough charge wins; 10 s at most.
/// </summary>
public partial class RebootGameController : MinigameController
{
    /// <summary>
    /// One tap adds 0.05 while 0.15 drains per second, so three taps a second only hold the level.
    /// From empty and ignoring the drain, 13 taps give 0.65, just short of MinClearCharge, and the
    /// 14th gives 0.70.
    /// </summary>
    public const float ChargeUpAmount = 0.05f;
    public const float ChargeDepletionRate = 0.15f;
    public const float MinClearCharge = 0.652f;
    public const float RedChargeThreshold = 0.2f;
    public const int ChargesToWin = 1;
    public const float MaxGameTime = 10f;

    public Animator? DroneAnimator;

    public Camera? Camera;

    public Camera? CameraUI;

    public Camera? CameraUIBG;

    public GameObject? CarView_Orange;

    public GameObject? CarView_Blue;

    /// <summary>Fills from the left as far as its right anchor.</summary>
    public Image? ChargeView;

    public KovarinButton? ClearButton;

    public KovarinButton? ChargeButton;

    private float _chargeLevel;
    private int _charges;
    private bool _playing;
    private float _gameTimer;
    /// <summary>
    /// Both callbacks start as empty actions, so they can be invoked without a null check before
    /// StartGame supplies real ones.
    /// </summary>
    private Action<GameResult> _onComplete = static _ => { };
    private Action<float, float> _onTimerUpdate = static (_, _) => { };

    public float ChargeLevel => _chargeLevel;

    public bool IsPlaying => _playing;

    protected override void Awake()
    {
        ChargeButton?.OnUp.AddListener(ButtonEvt_ChargeUp);
        ClearButton?.OnUp.AddListener(ButtonEvt_CLEAR);
    }

    protected override void OnEnable()
    {
        SetButtonsShown(true);
        CoroutineService.I?.RunActionSequence(null, () =>
        {
            // The button is checked when the action runs, not when it is queued.
            if (ChargeButton.Alive()) SetButtonPulse(ChargeButton, true);
            SetClearButtonColor(ClearColor.Red);
        });
    }

    protected override void OnDisable() => SetButtonsShown(false);

    protected override void OnDestroy()
    {
        ChargeButton?.OnUp.RemoveListener(ButtonEvt_ChargeUp);
        ClearButton?.OnUp.RemoveListener(ButtonEvt_CLEAR);
    }

    private void SetButtonsShown(bool shown)
    {
        // Switches the charge button's parent object, so whatever else sits under that parent is
        // shown and hidden with it.
        if (ChargeButton.Alive()) ChargeButton.Transform.Parent?.GameObject.SetActive(shown);
    }

    public override void StartGame(Action<float, float> onTimerUpdate, Action<GameResult> onEndedCallback)
    {
        ArgumentNullException.ThrowIfNull(onTimerUpdate);
        ArgumentNullException.ThrowIfNull(onEndedCallback);
        _chargeLevel = 0f;
        _charges = 0;
        _onTimerUpdate = onTimerUpdate;
        _onComplete = onEndedCallback;
        _playing = true;
        _gameTimer = MaxGameTime;
        // Without a render service the target is null, and the cameras are given that null as
        // their target texture.
        var target = RenderService.I?.MinigameRenderTarget;
        foreach (var camera in new[] { CameraUIBG, Camera, CameraUI })
        {
            if (camera is not null) camera.TargetTexture = target;
        }
        bool orange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        CarView_Orange?.SetActive(orange);
        CarView_Blue?.SetActive(!orange);
    }

    protected override void Update()
    {
        if (!_playing) return;
        float dt = Time.DeltaTime;
        _gameTimer -= dt;
        // The time is reported before the end test, so the last report can fall slightly below
        // zero: 0.01 s left and a 0.02 s frame give -0.01 and -0.001.
        _onTimerUpdate(_gameTimer, _gameTimer / MaxGameTime);
        // A timeout does not leave the method: FinishGame has emptied the charge, so the lines
        // below still put the bar, drone and clear button into their empty state for this last
        // frame.
        if (_gameTimer <= 0f) FinishGame(GameResult.Failure);
        // Taps add to the level without a limit, and this clamp brings it back into 0..1 on the
        // next frame.
        _chargeLevel = Mathf.Clamp01(_chargeLevel - ChargeDepletionRate * dt);
        if (ChargeView is not null)
        {
            var rect = (RectTransform)ChargeView.Transform;
            // The bar never gets narrower than 5% of its range, even at zero charge.
            rect.AnchorMax = new Vector2(Math.Clamp(_chargeLevel, 0.05f, 1f), rect.AnchorMax.y);
        }
        if (ClearButton.Alive()) SetButtonPulse(ClearButton, _chargeLevel > MinClearCharge);
        SetDroneToCharging(_chargeLevel >= RedChargeThreshold);
        // The highest threshold is tested first: 0.7 gives green, 0.3 yellow and 0.1 red.
        SetClearButtonColor(_chargeLevel >= MinClearCharge ? ClearColor.Green
            : _chargeLevel >= RedChargeThreshold ? ClearColor.Yellow : ClearColor.Red);
    }

    public void ButtonEvt_ChargeUp() => _chargeLevel += ChargeUpAmount;

    public void ButtonEvt_CLEAR()
    {
        // The drone plays its clear animation on each press, whether or not the charge suffices.
        SetDroneToClear();
        if (IsChargedEnough())
        {
            _charges++;
            if (_charges >= ChargesToWin) FinishGame(GameResult.Success);
        }
        // A press costs the whole charge even when it was too low, so clearing too early means
        // tapping up from zero again.
        _chargeLevel = 0f;
    }

    /// <summary>
    /// Counts a clear without testing the charge or triggering the drone's animation.
    /// </summary>
    public void CLEAR()
    {
        _charges++;
        if (_charges >= ChargesToWin) FinishGame(GameResult.Success);
        _chargeLevel = 0f;
    }

    public void DEPLETE() => _chargeLevel = 0f;

    public bool IsChargedEnough() => _chargeLevel > MinClearCharge;

    public void SetButtonPulse(KovarinButton button, bool pulsing) => button.GetComponent<Animator>()?.SetBool("IsPulsing", pulsing);

    public void SetDroneToCharging(bool charging) => DroneAnimator?.SetBool("IsCharging", charging);

    public void SetDroneToClear() => DroneAnimator?.SetTrigger("DoClear");

    public void SetClearButtonColor(ClearColor col)
    {
        if (ClearButton.Alive()) ClearButton.GetComponent<Animator>()?.SetInteger("NumColor", (int)col);
    }

    /// <summary>Ends the game once; a press or an abort after the end changes nothing.</summary>
    public void FinishGame(GameResult result)
    {
        if (!_playing) return;
        // Cleared before the callback runs, so a call back into FinishGame from there stops at the
        // guard above.
        _playing = false;
        _chargeLevel = 0f;
        _onComplete(result);
        if (TreasureAnalyticsService.I is not { } analytics) return;
        // An aborted game raises this total but neither the failed nor the successful count.
        analytics.repair_kovarined_count += 1;
        if (result == GameResult.Failure) analytics.repair_failed_count += 1;
        else if (result == GameResult.Success) analytics.repair_successful_count += 1;
    }

    public override void AbortGame() => FinishGame(GameResult.Aborted);
}

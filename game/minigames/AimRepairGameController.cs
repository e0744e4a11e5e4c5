/*
 * Runs a timed painting round from StartGame to the completion callback. StartGame stores the
 * callbacks, picks the car and places the drone; half a second later _playing turns on and Update
 * begins to count down, aim, paint, refresh the masks and test for a win. FinishGame turns
 * _playing off again, which stops that loop. Success and failure reach the callback through the
 * Outro coroutine, while an abort reports at once.
 */
using System.Collections;
using Engine;
using Engine.Rendering;
using Kovarin.MeshPainting;
using Kovarin.Service;
using Kovarin.Service.MainCameraService;
using Kovarin.UI;

namespace Kovarin;

/// <summary>
/// The repair game of elemental attacks: the player's car burns, and the laser drone paints it clean wherever the
/// centre of the camera's view points; more than 99.5 per cent painted within 10 s wins.
/// </summary>
public class AimRepairGameController : MinigameController
{
    public const float MaxGameTime = 10f;
    public const float WinThreshold = 0.995f;

    public GameObject? CarView_Orange;

    public GameObject? CarView_Blue;

    public LaserDroneView? Drone;

    /// <summary>Where the drone hovers, in the AR camera's local space.</summary>
    public Vector3 DroneCameraSpaceGoal = new(0f, -0.02f, 0.12f);

    public Transform? laserStart;

    public LaserView? Laser;

    public Camera? CameraUI;

    public float Exposure = 1f;

    /// <summary>The burning-car views of each car, which show its paint mask as the charred areas.</summary>
    public FlameView[] OrangeTargets = [];

    public FlameView[] BlueTargets = [];

    internal Camera? _arCamera;
    private PaintableGroup? _paintableCar;
    private FlameView[] _currentTargets = [];
    /// <summary>
    /// Empty delegates until StartGame replaces them, so the callbacks can be invoked without a
    /// null check.
    /// </summary>
    private Action<float, float> _onTimerUpdate = static (_, _) => { };
    private Action<GameResult> _onComplete = static _ => { };
    private bool _playing;
    private float _gameTimer;
    private Coroutine? _waitForOutro;
    private AudioSource? _audioSource;

    public bool IsPlaying => _playing;

    public float TimeLeft => _gameTimer;

    public PaintableGroup? PaintableCar => _paintableCar;

    protected override void Awake() => _audioSource = AudioService.I?.PlaySFX(SFXType.RepairBGM);

    /// <summary>
    /// Stops the sound through the handle kept by Awake.
    /// </summary>
    protected override void OnDisable() => AudioService.I?.StopSFX(_audioSource);

    public override void StartGame(Action<float, float> onTimerUpdate, Action<GameResult> onEndedCallback)
    {
        ArgumentNullException.ThrowIfNull(onTimerUpdate);
        ArgumentNullException.ThrowIfNull(onEndedCallback);
        // Until the delay has passed Update returns at once, so the timer stays at its full 10 s.
        CoroutineService.I?.RunActionSequence(new WaitFor(0.5f), () => _playing = true);
        _gameTimer = MaxGameTime;
        _onTimerUpdate = onTimerUpdate;
        _onComplete = onEndedCallback;
        _onTimerUpdate(MaxGameTime, 1f);
        if (CameraUI is not null) CameraUI.TargetTexture = RenderService.I?.MinigameRenderTarget;
        bool orange = RaceSettings.I.IsOrange;
        CarView_Orange?.SetActive(orange);
        CarView_Blue?.SetActive(!orange);
        var car = orange ? CarView_Orange : CarView_Blue;
        _paintableCar = car?.GetComponent<PaintableGroup>();
        _currentTargets = orange ? OrangeTargets : BlueTargets;
        // Shows the mask during the start delay too, when Update does not refresh it yet.
        UpdateTargetView();
        _arCamera ??= MainCameraService.I?.Camera;
        if (Drone is not null && _arCamera is not null)
        {
            // Starts the drone 0.2 to the side of its hover point along the camera's x axis. The
            // spring gets the same position so that the two agree before HandleDrone sets the
            // goal.
            Drone.Transform.SetPositionAndRotation(_arCamera.Transform.TransformPoint(DroneCameraSpaceGoal + new Vector3(0.2f, 0f, 0f)), Quaternion.Identity);
            Drone.PositionSpring.Position = Drone.Transform.Position;
        }
        HandleDrone();
    }

    protected override void Update()
    {
        if (!_playing) return;
        _gameTimer -= Time.DeltaTime;
        // Reports seconds left and their share of the whole: 4 s left gives 4 and 0.4.
        _onTimerUpdate(_gameTimer, _gameTimer / MaxGameTime);
        // Time is checked before painting, so the frame that runs out loses, and the return keeps
        // CheckWinCondition from finishing the game a second time.
        if (_gameTimer <= 0f)
        {
            FinishGame(GameResult.Failure);
            return;
        }
        HandleDrone();
        HandleGaze();
        UpdateTargetView();
        CheckWinCondition();
    }

    public void HandleDrone()
    {
        if (Drone is null || _arCamera is null) return;
        Drone.GoalPos = _arCamera.Transform.TransformPoint(DroneCameraSpaceGoal);
        Drone.LaserStart = laserStart;
    }

    public void HandleGaze()
    {
        if (_arCamera is null || Drone is null || Laser is null) return;
        var eye = _arCamera.Transform;
        // The camera's ray only chooses where the drone should look; on a miss the previous
        // LookAtGoal stays.
        bool aimed = Physics.Raycast(eye.Position, eye.Forward, out var hit);
        if (aimed) Drone.LookAtGoal = hit.Point;
        var from = Drone.Transform.Position;
        // Paint lands where a second ray, from the drone towards its LookAtPos, first hits. The
        // hit must be on the paintable group's own transform, so an object in between blocks the
        // paint.
        if (_paintableCar is not null && Physics.Raycast(from, Drone.LookAtPos - from, out var onCar)
            && onCar.Transform == _paintableCar.Transform)
        {
            _paintableCar.Paint(onCar.Point, new BrushParams(Laser.Width * 1.5f, 0.2f, 0f));
        }
        if (aimed) Laser.Activate();
        else Laser.Deactivate();
        Laser.UpdateLinePositions(laserStart?.Position ?? from, Drone.LookAtPos);
    }

    /// <summary>Every flame view of the shown car shows its paint mask.</summary>
    public void UpdateTargetView()
    {
        if (_paintableCar is null) return;
        foreach (var target in _currentTargets) target?.SetMask(_paintableCar.PaintedMask);
    }

    public void CheckWinCondition()
    {
        // The comparison is strict: a ratio of exactly 0.995 does not win yet.
        if (_paintableCar is not null && _paintableCar.GetCoverageRatio() > WinThreshold) FinishGame(GameResult.Success);
    }

    public float GetValueToReduceBy() => Time.DeltaTime * 0.8f;

    protected override void LateUpdate() => SetExposure(Exposure);

    /// <summary>
    /// The brightness is a global shader value that outlives this object, so it is put back to 1
    /// here.
    /// </summary>
    protected override void OnDestroy() => SetExposure(1f);

    public static void SetExposure(float exposure) => Shader.SetGlobalFloat(RenderService.VideoBackgroundBrightnessName, exposure);

    public void FinishGame(GameResult result)
    {
        // Cleared first, which also freezes _gameTimer at the value reported to the race
        // statistics below.
        _playing = false;
        var analytics = TreasureAnalyticsService.I;
        if (result == GameResult.Aborted)
        {
            RepairGameRecord.Aborted(analytics);
            _onComplete(GameResult.Aborted);
        }
        else
        {
            // The handle lets AbortGame stop the outro before it reports its result.
            _waitForOutro = StartCoroutine(Outro(result));
        }
        RaceStatsController.RaiseMinigameFinish(_gameTimer);
        RepairGameRecord.Ended(analytics, result);
    }

    private IEnumerator Outro(GameResult result)
    {
        if (result == GameResult.Success)
        {
            AudioService.I?.PlayRaceSFX(SFXType.EngineRev);
            MinigameService.I?.CountdownAnimator?.SetTrigger(WinSignal);
        }
        Laser?.Deactivate();
        // Update no longer refreshes the masks once play has ended, so this coroutine does it
        // alongside the half-second wait.
        StartCoroutine(RefreshMasks(0.5f));
        yield return new WaitForSeconds(0.5f);
        if (Drone is not null && _arCamera is not null)
        {
            // A fifth of the spring factor weakens the pull towards the exit point, which lies 0.4
            // along the camera's x axis at the hover height and depth.
            Drone.PositionSpring.SpringFactor *= 0.2f;
            Drone.GoalPos = _arCamera.Transform.TransformPoint(new Vector3(0.4f, DroneCameraSpaceGoal.y, DroneCameraSpaceGoal.z));
        }
        yield return new WaitForSeconds(0.5f);
        // Cleared before the callback, so an AbortGame called from there finds no outro to stop.
        _waitForOutro = null;
        _onComplete(result);
    }

    public const string WinSignal = "DoWin";

    private IEnumerator RefreshMasks(float seconds)
    {
        for (float t = 0f; t < seconds; t += Time.DeltaTime)
        {
            UpdateTargetView();
            yield return null;
        }
    }

    public override void OnInvisible()
    {
        base.OnInvisible();
        PopupService.I?.ShowToast(PopupType.BottomToast, PopupContentType.LostTracking, true, "REPAIR");
        Debug.LogError("ShowingToast");
    }

    public override void OnVisible() => PopupService.I?.CloseToast(PopupType.BottomToast);

    public override void AbortGame()
    {
        // Without this, an abort during the outro would be followed by a second completion call
        // carrying the earlier result.
        if (_waitForOutro is not null) StopCoroutine(_waitForOutro);
        _waitForOutro = null;
        FinishGame(GameResult.Aborted);
    }
}

using System.Collections;
using Engine;
using Engine.Rendering;
using Kovarin.Service;
using Kovarin.Service.MainCameraService;
using Kovarin.UI;
using Kovarin.Utils;

namespace Kovarin;

/// <summary>
/// The repair game of disrupt attacks: the car has lost its wheels; the wheels appear one after another and follow
/// the laser point over the ground or the car body, and a wheel held against a free wheel place for 0.75 s attaches
/// there. Every place holding a wheel within 10 s wins.
/// </summary>
public partial class RebuildGameController : MinigameController
{
    public const float AttachLength = 0.75f;
    public const string IsPlayingBool = "IsPlaying";
    public const string WinSignal = "DoWin";
    public const string BackSceneName = "MinigameSelector";

    /// <summary>Where an attached wheel sits under its place.</summary>
    public static readonly Vector3 AttachedLocalPosition = new(0f, -7f, 0f);

    /// <summary>The car body's collider, which the laser point slides over.</summary>
    public Transform? CarBase;

    /// <summary>Whose children are the wheel places of each car.</summary>
    public Transform? WheelParentOrange;

    public Transform? WheelParentBlue;

    public Transform? Ground;

    public GameObject? CarOrange;

    public GameObject? CarBlue;

    /// <summary>The wheel places by name, in the order of the holograms.</summary>
    public GameObject[] WheelParentsOrange = [];

    public GameObject[] WheelParentsBlue = [];

    /// <summary>One hologram wheel per place, in the order of the places.</summary>
    public GameObject[] HoloWheelsOrange = [];

    public GameObject[] HoloWheelsBlue = [];

    /// <summary>The wheels, in the order they appear; each carries a <see cref="Part"/>.</summary>
    public Prefab[] PrefabsToSpawn = [];

    public LaserDroneView? Drone;

    /// <summary>Where the drone hovers, in the AR camera's local space.</summary>
    public Vector3 DroneCameraSpaceGoal = new(0f, -0.02f, 0.12f);

    public Transform? laserStart;

    public LaserView? Laser;

    public float Exposure = 1f;

    /// <summary>The attach progress bar, shown while a wheel touches a free place.</summary>
    public GameObject? ProgressGroup;

    /// <summary>The bar; its width is its local x scale, growing from its left end.</summary>
    public Transform? ProgressBar;

    public SpringFloat ProgressSpring = new() { SpringFactor = 200f, DampingFactor = 25f };

    /// <summary>Raised by a wheel touching a wheel place: (the place, the wheel).</summary>
    public static event CollisionEvent? OnCollision;

    internal Camera? ARCamera;
    internal readonly List<GameObject> parts = [];
    private GameObject? _selectedObject;
    private int _spawnCount;
    private readonly float _movementSpeed = 0.9f;
    private bool _dimBackground = true;
    private readonly float _gameLength = 10f;
    private float _attachTimer;
    private bool _canAttach;
    private float _maxProgressWidth;
    private Coroutine? _waitForOutro;
    private Animator? _animator;
    private AudioSource? _audioSource;
    private Action<float, float> _onTimerUpdate = static (_, _) => { };
    private Action<GameResult> _onComplete = static _ => { };
    private bool _playing;
    private float _gameTimer;
    private bool _subscribed;
    private bool _finished;

    public bool IsPlaying
    {
        get => _animator is not null && _animator.GetBool(IsPlayingBool);
        set => _animator?.SetBool(IsPlayingBool, value);
    }

    public bool Playing => _playing;

    public float TimeLeft => _gameTimer;

    /// <summary>The wheel following the laser, or none.</summary>
    public GameObject? SelectedObject => _selectedObject;

    public float AttachTimer => _attachTimer;

    internal static void RaiseCollision(GameObject place, GameObject wheel) => OnCollision?.Invoke(place, wheel);

    public void SetARCamera(Camera? camera) => ARCamera = camera;

    protected override void Awake() => _animator = GetComponent<Animator>();

    protected override void Start()
    {
        ProgressGroup?.SetActive(false);
        _maxProgressWidth = ProgressBar?.LocalScale.x ?? 0f;
        _audioSource = AudioService.I?.PlaySFX(SFXType.RebuildBGM);
        parts.Clear();
        OnCollision += OnCollisionEvent;
        _subscribed = true;
        _gameTimer = _gameLength;
        bool orange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        CarOrange?.SetActive(orange);
        CarBlue?.SetActive(!orange);
        var car = orange ? CarOrange : CarBlue;
        car?.AddComponent<MinigameView>(v => v.MinigameController = this);
    }

    protected override void OnDisable()
    {
        if (_subscribed) OnCollision -= OnCollisionEvent;
        _subscribed = false;
        AudioService.I?.StopSFX(_audioSource);
    }

    public override void StartGame(Action<float, float> onTimerUpdate, Action<GameResult> onEndedCallback)
    {
        ArgumentNullException.ThrowIfNull(onTimerUpdate);
        ArgumentNullException.ThrowIfNull(onEndedCallback);
        CoroutineService.I?.RunActionSequence(new WaitFor(1f), () =>
        {
            if (!this.Alive()) return;
            _playing = true;
            SpawnParts();
        });
        _onTimerUpdate = onTimerUpdate;
        _onComplete = onEndedCallback;
        _onTimerUpdate(_gameLength, 1f);
        ARCamera ??= MainCameraService.I?.Camera;
        if (Drone is not null && ARCamera is not null)
        {
            Drone.Transform.SetPositionAndRotation(ARCamera.Transform.TransformPoint(DroneCameraSpaceGoal + new Vector3(0.2f, 0f, 0f)), Quaternion.Identity);
            Drone.PositionSpring.Position = Drone.Transform.Position;
        }
        HandleDrone();
    }

    protected override void Update()
    {
        IsPlaying = _dimBackground;
        if (_playing)
        {
            HandleDrone();
            HandleAttachTimer();
            if (_gameTimer <= 0f)
            {
                _gameTimer = 0f;
                OnGameOver();
            }
            else
            {
                _gameTimer -= Time.DeltaTime;
            }
        }
        _onTimerUpdate(_gameTimer, _gameTimer / _gameLength);
        if (_selectedObject.Alive()) TryMatch();
    }

    private Ray CentreRay(Camera camera) => camera.ScreenPointToRay(new Vector3(Screen.Width / 2, Screen.Height / 2, 0f));

    public void HandleDrone()
    {
        if (Drone is null || ARCamera is null) return;
        Drone.GoalPos = ARCamera.Transform.TransformPoint(DroneCameraSpaceGoal);
        Drone.LaserStart = laserStart;
        if (Physics.Raycast(CentreRay(ARCamera), out var hit) && _playing)
        {
            Drone.LookAtGoal = hit.Point;
            Laser?.Activate();
        }
        Laser?.UpdateLinePositions(laserStart?.Position ?? Drone.Transform.Position, Drone.LookAtPos);
    }

    public void HandleAttachTimer()
    {
        _canAttach = _attachTimer >= AttachLength;
        if (_selectedObject.Alive() && _selectedObject.GetComponent<Part>() is { Colliding: true }) _attachTimer += Time.DeltaTime;
        else _attachTimer = 0f;
    }

    public void TryMatch()
    {
        if (ARCamera is null || Drone is null || _selectedObject is null) return;
        foreach (var hit in Physics.RaycastAll(CentreRay(ARCamera)))
        {
            if (hit.Transform != Ground && hit.Transform != CarBase) continue;
            Drone.LookAtGoal = hit.Point;
            var wheel = _selectedObject.Transform;
            wheel.Position = Vector3.MoveTowards(wheel.Position, Drone.LookAtPos, Time.DeltaTime * _movementSpeed);
        }
    }

    public void SpawnParts()
    {
        if (_spawnCount >= PrefabsToSpawn.Length) return;
        var wheel = PrefabsToSpawn[_spawnCount].Instantiate();
        _selectedObject = wheel;
        _spawnCount++;
        parts.Add(wheel);
    }

    public void OnCollisionEvent(GameObject parent, GameObject child)
    {
        // The event is shared: a game forgotten without being disabled (a reset engine) must not take another's wheels.
        if (!this.Alive() || !parts.Contains(child)) return;
        ParentObject(parent, child);
    }

    public void ParentObject(GameObject parent, GameObject child)
    {
        bool occupied = PositionOccupied(parent);
        if (occupied)
        {
            ProgressGroup?.SetActive(false);
            SetProgressWidth(0f);
        }
        else
        {
            ProgressGroup?.SetActive(true);
            float share = Mathf.Clamp01(ProgressSpring.MoveTowards(ProgressSpring.Position, Mathf.Clamp01(_attachTimer / AttachLength)));
            SetProgressWidth(_maxProgressWidth * share);
        }
        if (occupied || !_canAttach) return;

        child.Transform.SetParent(parent.Transform, worldPositionStays: false);
        child.Transform.SetLocalPositionAndRotation(AttachedLocalPosition, Quaternion.Identity);
        child.Transform.LocalScale = Vector3.One;
        // Part of the car now: it no longer touches its place, which would hide the bar of the next wheel.
        foreach (var collider in child.GetComponentsInChildren<Collider>()) collider.Enabled = false;
        AudioService.I?.PlayRaceSFX(SFXType.TireAttach);
        _selectedObject = null;
        // The hold belonged to this wheel: the next one must not find it on the clock and fit at its first touch.
        _attachTimer = 0f;
        _canAttach = false;

        bool orange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        var places = orange ? WheelParentsOrange : WheelParentsBlue;
        var holograms = orange ? HoloWheelsOrange : HoloWheelsBlue;
        int index = Array.FindIndex(places, p => p.Alive() && p.Name == parent.Name);
        if (index >= 0 && index < holograms.Length && holograms[index].Alive()) holograms[index].SetActive(false);

        if (AllPositionsFilled() && _playing) OnGameOver();
        else SpawnParts();
    }

    private void SetProgressWidth(float width)
    {
        if (ProgressBar is null) return;
        var scale = ProgressBar.LocalScale;
        ProgressBar.LocalScale = new Vector3(width, scale.y, scale.z);
    }

    /// <summary>Whether the wheel place holds a wheel.</summary>
    public bool PositionOccupied(GameObject parent) => parent.Transform.ChildCount > 0;

    public bool AllPositionsFilled()
    {
        var places = RaceSettings.I.IsOwnerOrange(Ownership.Mine) ? WheelParentOrange : WheelParentBlue;
        if (places is null) return false;
        for (int i = 0; i < places.ChildCount; i++)
        {
            if (places.GetChild(i).ChildCount == 0) return false;
        }
        return true;
    }

    public void OnGameOver()
    {
        FinishGame(AllPositionsFilled() ? GameResult.Success : GameResult.Failure);
        _dimBackground = false;
        _playing = false;
    }

    public void CleanupParts()
    {
        if (_selectedObject.Alive()) Destroy(_selectedObject);
        _selectedObject = null;
        foreach (var wheel in parts)
        {
            if (wheel.Alive()) Destroy(wheel);
        }
        parts.Clear();
    }

    public void FinishGame(GameResult result)
    {
        var analytics = TreasureAnalyticsService.I;
        if (result == GameResult.Aborted)
        {
            RepairGameRecord.Aborted(analytics);
            _onComplete(GameResult.Aborted);
        }
        else
        {
            _waitForOutro = StartCoroutine(Outro(result));
        }
        // An abort during the outro of a won or lost game reports the abort, but the time left and the game were
        // counted when it ended.
        if (_finished) return;
        _finished = true;
        RaceStatsController.RaiseMinigameFinish(_gameTimer);
        RepairGameRecord.Ended(analytics, result);
    }

    private IEnumerator Outro(GameResult result)
    {
        if (result == GameResult.Success)
        {
            AudioService.I?.PlayVoiceOver(SFXType.MinigameTireWin);
            MinigameService.I?.CountdownAnimator?.SetTrigger(WinSignal);
        }
        Laser?.Deactivate();
        yield return new WaitForSeconds(0.5f);
        CleanupParts();
        _waitForOutro = null;
        _onComplete(result);
    }

    public override void AbortGame()
    {
        if (_waitForOutro is not null) StopCoroutine(_waitForOutro);
        _waitForOutro = null;
        CleanupParts();
        FinishGame(GameResult.Aborted);
    }

    protected override void LateUpdate() => SetExposure(Exposure);

    protected override void OnDestroy() => SetExposure(1f);

    public static void SetExposure(float exposure) => Shader.SetGlobalFloat(RenderService.VideoBackgroundBrightnessName, exposure);

    public override void OnInvisible()
    {
        base.OnInvisible();
        PopupService.I?.ShowToast(PopupType.BottomToast, PopupContentType.LostTracking, true, "REBUILD");
        Debug.LogError("ShowingToast");
    }

    public override void OnVisible() => PopupService.I?.CloseToast(PopupType.BottomToast);

    /// <summary>The bench's back button.</summary>
    public void OnPressBack()
    {
        Debug.Log("pressed");
        if (SceneManager.Exists(BackSceneName)) SceneManager.LoadScene(BackSceneName);
        else Debug.LogError("There is no scene " + BackSceneName + " to go back to.");
    }
}

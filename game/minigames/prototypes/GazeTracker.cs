using System.Collections;
using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>Checks once per interval whether the camera it sits on can see its target, and how far it must turn to face it.</summary>
public class GazeTracker : Behaviour
{
    public const string TrackerName = "GazeTracker";

    public Transform? Target;

    public float _interval = 1f;

    private Camera? _camera;
    private Transform? _tracker;
    private Coroutine? _checking;

    /// <summary>Own local Euler angles minus the tracker child's after it turned to the target.</summary>
    public Vector3 Offset { get; private set; }

    public bool CanSee { get; private set; }

    public event Action<bool>? CanSeeUpdated;

    protected override void Awake()
    {
        var tracker = new GameObject(TrackerName, Transform);
        tracker.Transform.SetPositionAndRotation(Transform.Position, Transform.Rotation);
        _tracker = tracker.Transform;
        _camera = GetComponent<Camera>();
    }

    protected override void OnEnable() => _checking = StartCoroutine(Check());

    protected override void OnDisable()
    {
        StopCoroutine(_checking);
        _checking = null;
    }

    private IEnumerator Check()
    {
        while (Enabled)
        {
            if (Target is not null && _tracker is not null && _camera is not null)
            {
                _tracker.LookAt(Target);
                Offset = Transform.LocalEulerAngles - _tracker.LocalEulerAngles;
                var viewport = _camera.WorldToViewportPoint(Target.Position);
                CanSee = viewport.x is >= 0f and <= 1f && viewport.y is >= 0f and <= 1f && viewport.z >= 0f;
                CanSeeUpdated?.Invoke(CanSee);
            }
            yield return new WaitForSeconds(_interval);
        }
    }
}

/*
 * Each frame, Update picks the pit and laser target for the local player's colour, then either
 * deploys the drone or returns it to its idle path. IsCarCharging is stored in the animator rather
 * than in a field, so without an Animator it reads false and setting it does nothing. LateUpdate
 * then fixes the drone's scale.
 */
using Engine;
using Kovarin.Service;

namespace Kovarin;

/// <summary>
/// The drone that flies to the local car while it charges in its pit and points its laser at it; otherwise it
/// idles on its path with the laser off.
/// </summary>
public class RepairDroneController : Behaviour
{
    public const string IsCarChargingParameter = "IsCarCharging";

    /// <summary>The object whose position is the drone's idle path.</summary>
    public GameObject? BezierMover;

    public Transform? PitOrangeCarTransform;

    public Transform? PitBlueCarTransform;

    public Transform? LaserEndOrangeCarTransform;

    public Transform? LaserEndBlueCarTransform;

    /// <summary>
    /// Units per second: at 0.08, a 0.02 second frame moves the drone 0.0016 units.
    /// </summary>
    public float droneSpeed = 0.08f;

    public Transform? LaserPosition;

    public LaserView? Laser;

    public Animator? Animator;

    public laserController? LaserController;

    /// <summary>The race whose running state lets the drone deploy.</summary>
    public RaceController? RaceController;

    private Transform? _ownerTransform;
    private Transform? _laserEndTransform;

    public bool IsCarCharging
    {
        get => Animator?.GetBool(IsCarChargingParameter) ?? false;
        set => Animator?.SetBool(IsCarChargingParameter, value);
    }

    protected override void Update()
    {
        bool orange = RaceSettings.I.IsOwnerOrange(Ownership.Mine);
        _ownerTransform = orange ? PitOrangeCarTransform : PitBlueCarTransform;
        _laserEndTransform = orange ? LaserEndOrangeCarTransform : LaserEndBlueCarTransform;
        // Without both targets the frame ends here, leaving position, laser and charging flag as
        // they were.
        if (_ownerTransform is null || _laserEndTransform is null) return;
        bool inPit = TrackService.I?.GetIsInPit(Ownership.Mine) ?? false;
        bool racing = RaceController is { IsRacing: true };
        bool minigame = MinigameService.I?.ActiveMinigame() ?? false;
        if (inPit && racing && !minigame)
        {
            Transform.Position = Vector3.MoveTowards(Transform.Position, _ownerTransform.Position, droneSpeed * Time.DeltaTime);
            Transform.LookAt(_laserEndTransform);
            LaserController?.GameObject.SetActive(true);
            // Compares squared distances, so 1e-10 means within 0.00001 units. MoveTowards stops
            // at the target instead of overshooting, so this can be met.
            if ((Transform.Position - _ownerTransform.Position).SqrMagnitude() < 1e-10f) IsCarCharging = true;
            // The laser waits for the controller's flag, not for the arrival test above.
            if (LaserController is { IsDroneDeployed: true })
            {
                Laser?.Activate();
                LaserController.SetDroneDeployed();
            }
        }
        else if (Animator is not null && Animator.GameObject.ActiveInHierarchy)
        {
            if (BezierMover is not null) Transform.Position = BezierMover.Transform.Position;
            IsCarCharging = false;
            Laser?.Deactivate();
            LaserController?.GameObject.SetActive(false);
        }
        // Runs after either branch, so the line's ends follow this frame's movement.
        Laser?.UpdateLinePositions(LaserPosition?.Position ?? Transform.Position, _laserEndTransform.Position);
        Transform.LookAt(_laserEndTransform);
    }

    protected override void LateUpdate() => Transform.LocalScale = new Vector3(0.01f, 0.01f, 0.01f);
}

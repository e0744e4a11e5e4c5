using Engine;
using Platform.Ble;
using Platform.TrackSim;

namespace Platform.AR;

/// <summary>
/// The physical track that the phone camera films: a model on its own layer whose two cars are put, every frame,
/// where the simulated track has them: along their lane's centre line, round their loop, or on their pit's dock.
/// The lanes, pits and loops are marker objects of the track model.
/// </summary>
[ExecutionOrder(-1200)]
public sealed class PhysicalTrack : Behaviour
{
    public const string LayerName = "PhysicalTrack";

    /// <summary>The track the cars follow; the BLE plug-in's when left empty.</summary>
    public SimulatedTrack? Track;

    public Transform? OrangeCar;
    public Transform? BlueCar;

    /// <summary>Each lane's centre line, in order of travel from the lap sensor: the car faces along it.</summary>
    public Transform[] OrangeLane = [];
    public Transform[] BlueLane = [];

    /// <summary>Where each car stands on its dock, facing along travel.</summary>
    public Transform? OrangePit;
    public Transform? BluePit;

    /// <summary>The centre of each lane's loop, facing along travel; the car goes round it at <see cref="LoopRadius"/>, from the bottom.</summary>
    public Transform? OrangeLoop;
    public Transform? BlueLoop;

    public float LoopRadius = 0.026f;

    protected override void Update()
    {
        SimulatedTrack track = Track ?? BlePlugin.Track;
        Place(OrangeCar, track.GetCar(TrackLane.Orange), OrangeLane, OrangePit, OrangeLoop);
        Place(BlueCar, track.GetCar(TrackLane.Blue), BlueLane, BluePit, BlueLoop);
    }

    /// <summary>The car's pose for a state of the simulated track, in world space; null when there is nowhere to put it.</summary>
    public (Vector3 Position, Quaternion Rotation)? PoseFor(TrackCarState car, Transform[] lane, Transform? pit, Transform? loop)
    {
        ArgumentNullException.ThrowIfNull(lane);
        if (car.Place != CarPlace.OnTrack) return pit.Alive() ? (pit.Position, pit.Rotation) : null;
        if (car.LoopProgress >= 0f && loop.Alive())
        {
            // Round the ring: up, over and back down in the plane of travel.
            float a = car.LoopProgress * 2f * MathF.PI;
            Vector3 local = new(0f, -LoopRadius * MathF.Cos(a), LoopRadius * MathF.Sin(a));
            Quaternion pitch = Quaternion.AngleAxis(-car.LoopProgress * 360f, Vector3.Right);
            return (loop.TransformPoint(local), loop.Rotation * pitch);
        }
        if (lane.Length == 0) return null;
        float along = (car.Position - MathF.Floor(car.Position)) * lane.Length;
        int i = Math.Min((int)along, lane.Length - 1);
        Transform from = lane[i], to = lane[(i + 1) % lane.Length];
        float t = along - i;
        if (!from.Alive() || !to.Alive()) return null;
        return (Vector3.Lerp(from.Position, to.Position, t), Quaternion.Slerp(from.Rotation, to.Rotation, t));
    }

    private void Place(Transform? car, TrackCarState state, Transform[] lane, Transform? pit, Transform? loop)
    {
        if (!car.Alive()) return;
        if (PoseFor(state, lane, pit, loop) is { } pose) car.SetPositionAndRotation(pose.Position, pose.Rotation);
    }
}

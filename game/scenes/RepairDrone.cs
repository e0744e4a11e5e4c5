/*
 * Assembles the pit drone under the track in one pass and returns its controller wired to
 * everything it works with. The track model is read only for its pit nodes, whose positions place
 * the markers for the two lanes. Drone, beam and markers are siblings under the track, so their
 * local positions share one space and can be copied or compared directly.
 */
using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>The pit drone over the track: its idle point above the middle, and a hover point and laser end at each pit.</summary>
internal static class RepairDrone
{
    public static RepairDroneController Build(Transform track, RaceController race)
    {
        var model = RepairStage.LoadModel("track");
        // When the model failed to load or has no such node, the pit falls back to zero, so that
        // lane's markers gather at the track's origin instead of throwing.
        Vector3 Pit(string lane) => model?.FindNode("Pit." + lane)?.LocalPosition ?? Vector3.Zero;
        Transform Marker(string name, Vector3 local)
        {
            var go = new GameObject(name, track);
            go.Transform.LocalPosition = local;
            return go.Transform;
        }
        var idle = Marker("DroneIdle", new Vector3(0f, 0.16f, 0f));
        var drone = new GameObject("RepairDrone", track);
        drone.Transform.LocalPosition = idle.LocalPosition;
        var body = WorldMeshes.Material(BuiltinShaders.LitName, "PitDrone", new Color(0.75f, 0.77f, 0.82f, 1f));
        WorldMeshes.Place("Body", drone.Transform, WorldMeshes.Box(new Vector3(1.4f, 0.4f, 1.4f)), body, Vector3.Zero);
        var muzzle = new GameObject("LaserStart", drone.Transform);
        var beam = new GameObject("Laser", track);
        beam.AddComponent<LineRenderer>(l =>
        {
            l.StartWidth = l.EndWidth = 0.25f;
            // Multiplies the start and end widths: 0.25 × 0.012 gives a beam 0.003 wide.
            l.WidthMultiplier = 0.012f;
            l.StartColor = l.EndColor = new Color(0.3f, 1f, 0.5f, 1f);
            l.SharedMaterial = WorldMeshes.Material(BuiltinShaders.AdditiveName, "PitLaser", Color.White);
        });
        var laser = beam.AddComponent<LaserView>();
        // The deployment flag is raised as soon as the drone is switched on over the pit.
        var deployed = beam.AddComponent<laserController>(c => c.IsDroneDeployed = true);
        // The parameter takes its name from the controller's own constant, so the two cannot drift
        // apart.
        var animator = drone.AddComponent<Animator>(a => a.Controller = new AnimatorController("pit-drone").AddBool(RepairDroneController.IsCarChargingParameter));
        return drone.AddComponent<RepairDroneController>(d =>
        {
            d.BezierMover = idle.GameObject;
            // Hover points sit 0.06 above the pit and laser ends 0.008 above it, leaving 0.052 of
            // height between the two markers of a lane.
            d.PitOrangeCarTransform = Marker("PitOrangeDrone", Pit("Orange") + new Vector3(0f, 0.06f, 0f));
            d.PitBlueCarTransform = Marker("PitBlueDrone", Pit("Blue") + new Vector3(0f, 0.06f, 0f));
            d.LaserEndOrangeCarTransform = Marker("LaserEndOrange", Pit("Orange") + new Vector3(0f, 0.008f, 0f));
            d.LaserEndBlueCarTransform = Marker("LaserEndBlue", Pit("Blue") + new Vector3(0f, 0.008f, 0f));
            d.LaserPosition = muzzle.Transform;
            d.Laser = laser;
            d.Animator = animator;
            d.LaserController = deployed;
            d.RaceController = race;
        });
    }
}

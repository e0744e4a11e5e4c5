using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin.Scenes;

/// <summary>
/// The pit views on the front straight: for each lane a gate that lowers while the car charges and rises when it
/// may leave, and a battery over the pits. All hidden until the track service shows this phone's own pit.
/// </summary>
public static class WorldPits
{
    public const string GateName = "Gate";
    public const string ClosingState = "Closing";
    public const string OpeningState = "Opening";

    /// <summary>Seconds the gate takes to lower or rise.</summary>
    public const float GateTime = 1f;

    /// <summary>Where the pits stand along the front straight, and the gate's height when raised.</summary>
    public const float PitX = 0.1f, RaisedY = 0.04f;

    /// <summary>The two gates and the battery, built inactive under <paramref name="world"/>.</summary>
    public sealed record Parts(GameObject OrangeCarPit, GameObject BlueCarPit, GameObject Battery);

    public static Parts Build(Transform world)
    {
        ArgumentNullException.ThrowIfNull(world);
        var orange = Pit("OrangeCarPit", world, WorldScene.OrangeLaneRadius, WorldScene.Orange);
        var blue = Pit("BlueCarPit", world, WorldScene.BlueLaneRadius, WorldScene.Blue);
        var material = WorldMeshes.Material(BuiltinShaders.UnlitTransparentName, "PitBattery", new Color(0.3f, 1f, 0.4f, 0.8f));
        float between = -(WorldScene.OrangeLaneRadius + WorldScene.BlueLaneRadius) / 2f;
        var battery = WorldMeshes.Place("Battery", world, WorldMeshes.Box(new Vector3(0.015f, 0.03f, 0.015f)), material, new Vector3(PitX, 0.08f, between)).GameObject;
        battery.SetActive(false);
        return new Parts(orange, blue, battery);
    }

    /// <summary>Hands the pit views to the track service, which shows them when this phone's car is in its pit.</summary>
    public static void Bind(TrackService track, Parts pits)
    {
        ArgumentNullException.ThrowIfNull(track);
        ArgumentNullException.ThrowIfNull(pits);
        track.OrangeCarPit = pits.OrangeCarPit;
        track.BlueCarPit = pits.BlueCarPit;
        track.Battery = pits.Battery;
    }

    /// <summary>The gate's controller: lowering while "IsCarCharging" is set, rising when it clears.</summary>
    public static AnimatorController Controller()
    {
        var controller = new AnimatorController("PitGate").AddBool("IsCarCharging");
        var layer = controller.BaseLayer;
        var closing = layer.AddState(ClosingState, Move("pit-closing", RaisedY, 0f));
        var opening = layer.AddState(OpeningState, Move("pit-opening", 0f, RaisedY));
        closing.AddTransition(opening).WhenFalse("IsCarCharging");
        opening.AddTransition(closing).WhenTrue("IsCarCharging");
        return controller;
    }

    private static AnimationClip Move(string name, float from, float to) =>
        new AnimationClip(name).SetCurve<Transform>(GateName, "LocalPosition.y", AnimationCurve.EaseInOut(0f, from, GateTime, to));

    private static GameObject Pit(string name, Transform world, float lane, Color color)
    {
        var pit = new GameObject(name, world);
        pit.Transform.LocalPosition = new Vector3(PitX, 0f, -lane);
        var material = WorldMeshes.Material(BuiltinShaders.LitName, name, color);
        WorldMeshes.Place(GateName, pit.Transform, WorldMeshes.Box(new Vector3(0.006f, 0.03f, 0.05f)), material, new Vector3(0f, RaisedY, 0f));
        pit.AddComponent<Animator>(a => a.Controller = Controller());
        pit.SetActive(false);
        return pit;
    }
}

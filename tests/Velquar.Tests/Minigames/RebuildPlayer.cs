using Engine;
using Kovarin;
using Kovarin.Scenes;

namespace Velquar.Tests.Minigames;

/// <summary>Where a player of the rebuild game points the camera: the ground beside a wheel place, on the camera's side of the car.</summary>
internal static class RebuildPlayer
{
    public static GameObject[] OwnPlaces(RebuildGameController game) =>
        RaceSettings.I.IsOrange ? game.WheelParentsOrange : game.WheelParentsBlue;

    /// <summary>The ground point whose wheel there touches <paramref name="place"/>, in world space.</summary>
    public static Vector3 Beside(RebuildGameController game, GameObject place)
    {
        var hub = place.Transform.TransformPoint(RebuildGameController.AttachedLocalPosition);
        var centre = game.Transform.TransformPoint(new Vector3(0f, RebuildStage.GroundHeight, 0f));
        float side = hub.x < centre.x ? -1f : 1f;
        return new Vector3(hub.x + side * 0.009f, centre.y, hub.z - 0.004f);
    }

    /// <summary>A point on the ground well away from the car and its places.</summary>
    public static Vector3 AwayFromTheCar(RebuildGameController game) => game.Transform.TransformPoint(new Vector3(-0.2f, RebuildStage.GroundHeight, -0.1f));
}

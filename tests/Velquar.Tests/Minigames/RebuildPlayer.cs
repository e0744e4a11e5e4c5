using Engine;
using Kovarin;
using Kovarin.Scenes;

namespace Velquar.Tests.Minigames;

/// <summary>Where a player of the rebuild game points the camera: the ground beside a wheel place, on the camera's side of the car.</summary>
internal static class RebuildPlayer
{
    public static GameObject[] OwnPlaces(RebuildGameController game) =>
        RaceSettings.I.IsOrange ? game.WheelParentsOrange : game.WheelParentsBlue;

    /// <summary>The ground point whose wheel there touches <paramref name="place"/>, in world space: just outside the car's side.</summary>
    public static Vector3 Beside(RebuildGameController game, GameObject place)
    {
        var hub = place.Transform.TransformPoint(RebuildGameController.AttachedLocalPosition);
        var body = game.CarBase!;
        float side = body.InverseTransformPoint(hub).x < 0f ? -1f : 1f;
        var point = hub + body.Right * (side * 0.009f);
        return new Vector3(point.x, game.Transform.TransformPoint(new Vector3(0f, RebuildStage.GroundHeight, 0f)).y, point.z);
    }

    /// <summary>A point on the ground well away from the car and its places.</summary>
    public static Vector3 AwayFromTheCar(RebuildGameController game) => game.Transform.TransformPoint(new Vector3(-0.15f, RebuildStage.GroundHeight, -0.1f));
}

using Engine.Rendering;

namespace Kovarin;

/// <summary>What the followers of the AR camera copy of it: projection, local rotation and, when asked, local position.</summary>
internal static class CameraFollower
{
    public static void Follow(Camera? camera, bool position)
    {
        Camera? ar = Service.MainCameraService.MainCameraService.I?.Camera;
        if (camera is null || ar is null || ar.IsDestroyed || ReferenceEquals(ar, camera)) return;
        camera.ProjectionMatrix = ar.ProjectionMatrix;
        if (position) camera.Transform.LocalPosition = ar.Transform.LocalPosition;
        camera.Transform.LocalRotation = ar.Transform.LocalRotation;
    }
}

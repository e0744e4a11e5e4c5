using Engine;
using MainCamera = Kovarin.Service.MainCameraService.MainCameraService;

namespace Kovarin.Utils;

/// <summary>Turns its object to face the way the main camera faces, optionally dropping rotation about chosen axes.</summary>
public class Billboard : Behaviour
{
    public bool LockX;
    public bool LockY;
    public bool LockZ;

    protected override void FixedUpdate()
    {
        var camera = MainCamera.I?.Camera;
        if (!camera.Alive()) return;
        Transform.Rotation = camera.Transform.Rotation;
        var local = Transform.LocalRotation;
        if (LockX) local.x = 0f;
        if (LockY) local.y = 0f;
        if (LockZ) local.z = 0f;
        Transform.LocalRotation = local;
    }
}

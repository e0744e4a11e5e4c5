using Engine;
using Kovarin.Utils;

namespace Kovarin.Gyro;

/// <summary>
/// Eases the reticle canvas's rotation towards the UI camera's every frame (0.1 s about x and y, 1 s about z). On a
/// phone it first switches the gyroscope on; the desktop has none to switch on.
/// </summary>
public class MobileAppGyro : Behaviour
{
    private static readonly Vector3 Smoothing = new(0.1f, 0.1f, 1f);

    public Transform? UICameraTransform;
    public Transform? ReticleCanvas;

    protected override void Update()
    {
        if (ReticleCanvas is null || UICameraTransform is null || ReticleCanvas.IsDestroyed || UICameraTransform.IsDestroyed) return;
        ReticleCanvas.SetRotationWithSmoothing(UICameraTransform, Smoothing);
    }
}

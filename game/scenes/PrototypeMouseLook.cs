using Engine;

namespace Kovarin.Scenes;

/// <summary>
/// The desktop's stand-in for pointing the phone in the AR prototypes: the camera turns towards the mouse, so the view's
/// centre follows the pointer across the window.
/// </summary>
public sealed class PrototypeMouseLook : Behaviour
{
    /// <summary>Degrees the camera turns from the window's centre to its edge.</summary>
    public float Range = 25f;

    private Quaternion _rest = Quaternion.Identity;

    protected override void Start() => _rest = Transform.LocalRotation;

    protected override void Update()
    {
        if (Screen.Width <= 0 || Screen.Height <= 0) return;
        Vector2 mouse = Input.MousePosition;
        float x = Mathf.Clamp(mouse.x / Screen.Width - 0.5f, -0.5f, 0.5f) * 2f;
        float y = Mathf.Clamp(mouse.y / Screen.Height - 0.5f, -0.5f, 0.5f) * 2f;
        Transform.LocalRotation = _rest * Quaternion.Euler(-y * Range, x * Range, 0f);
    }
}

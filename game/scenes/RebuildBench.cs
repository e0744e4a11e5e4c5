using Engine;
using Engine.Rendering;

namespace Kovarin.Scenes;

/// <summary>
/// Starts the rebuild game of the bench scene and stands in for the phone: the camera turns, from where it stands,
/// towards the ground point under the mouse, so the view's centre follows the pointer.
/// </summary>
public sealed class RebuildBench : Behaviour
{
    public RebuildGameController? Game;

    public Camera? Camera;

    public Vector3 Eye = new(0f, 0.45f, -0.6f);

    public Vector3 LookAt = Vector3.Zero;

    public float GroundHeight;

    protected override void Start()
    {
        Game?.StartGame(static (_, _) => { }, static _ => { });
        Aim();
    }

    protected override void Update() => Aim();

    private void Aim()
    {
        if (Camera is null) return;
        // The pointer is read against the camera at rest, so turning the camera does not move the point it aims at.
        Camera.Transform.SetPositionAndRotation(Eye, Quaternion.LookRotation(LookAt - Eye, Vector3.Up));
        var mouse = Input.MousePosition;
        if (mouse.x < 0f || mouse.y < 0f || mouse.x > Screen.Width || mouse.y > Screen.Height) return;
        var ray = Camera.ScreenPointToRay(new Vector3(mouse.x, mouse.y, 0f));
        if (ray.Direction.y >= -1e-4f) return;
        float t = (GroundHeight - ray.Origin.y) / ray.Direction.y;
        Camera.Transform.Rotation = Quaternion.LookRotation(ray.GetPoint(t) - Eye, Vector3.Up);
    }
}

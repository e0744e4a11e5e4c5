using Engine;

namespace Kovarin;

/// <summary>Makes its camera take the AR camera's projection and rotation; it keeps its own position.</summary>
public class MatchCamera : Behaviour
{
    protected override void LateUpdate() => CameraFollower.Follow(GetComponent<Engine.Rendering.Camera>(), position: false);
}

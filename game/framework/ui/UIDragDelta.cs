using Engine;
using Engine.Rendering;
using Engine.UI;

namespace Kovarin.UI;

/// <summary>Turns a pointer movement into world units with the camera of the press, at depth 0.</summary>
internal static class UIDragDelta
{
    /// <summary>
    /// Maps a screen point to the world through a canvas camera. Without it, or for an overlay canvas (no
    /// camera), a screen pixel is a world unit.
    /// </summary>
    public static Func<object, Vector3, Vector3>? ScreenToWorldPoint { get; set; } =
        static (camera, point) => camera is Camera c ? c.ScreenToWorldPoint(point) : point;

    public static Vector2 ToWorld(PointerEventData eventData)
    {
        Vector2 delta = eventData.Delta;
        if (eventData.PressEventCamera is not { } camera || ScreenToWorldPoint is not { } convert) return delta;
        Vector3 moved = convert(camera, new Vector3(delta.x, delta.y, 0f));
        Vector3 origin = convert(camera, Vector3.Zero);
        return new Vector2(moved.x - origin.x, moved.y - origin.y);
    }

    /// <summary>Blends a velocity towards the one of this frame's movement; a frame without time keeps it.</summary>
    public static float BlendVelocity(float velocity, float moved, float frameTime)
    {
        if (frameTime <= 0f) return velocity;
        return Mathf.Lerp(velocity, moved / frameTime, Mathf.Min(frameTime / 0.05f, 1f));
    }
}

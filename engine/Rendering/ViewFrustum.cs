namespace Engine.Rendering;

/// <summary>
/// The six planes of what a camera sees, taken from its projection times its world-to-camera matrix (GL clip
/// space, −w..w on every axis), each facing inwards. Works for any projection, set or computed.
/// </summary>
internal readonly struct ViewFrustum
{
    private readonly Vector4 _left, _right, _bottom, _top, _near, _far;

    public ViewFrustum(in Matrix4x4 worldToClip)
    {
        Vector4 x = worldToClip.GetRow(0), y = worldToClip.GetRow(1), z = worldToClip.GetRow(2), w = worldToClip.GetRow(3);
        _left = w + x;
        _right = w - x;
        _bottom = w + y;
        _top = w - y;
        _near = w + z;
        _far = w - z;
    }

    /// <summary>
    /// False only when the box lies wholly outside one of the planes; a box across the edge, or one this test
    /// cannot judge (not a number), counts as seen.
    /// </summary>
    public bool Intersects(in Bounds bounds)
    {
        Vector3 c = bounds.Center, e = bounds.Extents;
        return Inside(_left, c, e) && Inside(_right, c, e) && Inside(_bottom, c, e)
            && Inside(_top, c, e) && Inside(_near, c, e) && Inside(_far, c, e);
    }

    // The box's corner farthest along the plane's normal is outside only when the whole box is.
    private static bool Inside(Vector4 plane, Vector3 c, Vector3 e) =>
        !(plane.x * c.x + plane.y * c.y + plane.z * c.z + plane.w
          + MathF.Abs(plane.x) * e.x + MathF.Abs(plane.y) * e.y + MathF.Abs(plane.z) * e.z < 0f);
}

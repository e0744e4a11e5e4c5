namespace Engine.Rendering;

/// <summary>
/// Once per frame, after the late updates: which watched renderers lie inside the view of an enabled camera that
/// draws their layer. A renderer that changes side tells the visibility receivers on its object. The test is
/// against the renderer's world box, whether or not the frame is drawn, so headless runs see the same.
/// </summary>
internal static class Visibility
{
    private static readonly List<Camera> Cameras = new();
    private static readonly List<Renderer> Renderers = new();
    private static readonly List<IVisibilityReceiver> Receivers = new();
    private static readonly List<Matrix4x4> ViewProjections = new();

    public static void Update(List<Behaviour> watchers)
    {
        if (watchers.Count == 0) return;
        Camera.InRenderOrder(Cameras);
        ViewProjections.Clear();
        foreach (var camera in Cameras) ViewProjections.Add(camera.ProjectionMatrix * camera.WorldToCameraMatrix);
        for (int i = 0; i < watchers.Count; i++)
        {
            var watcher = watchers[i];
            if (watcher.IsDestroyed || !watcher.IsActiveAndEnabled) continue;
            Renderers.Clear();
            watcher.GameObject.GetComponents(Renderers);
            foreach (var renderer in Renderers)
            {
                bool seen = renderer.IsActiveAndEnabled && Seen(renderer);
                if (seen == renderer.IsVisible) continue;
                renderer.IsVisible = seen;
                Tell(renderer.GameObject, seen);
            }
        }
    }

    private static bool Seen(Renderer renderer)
    {
        int layerBit = 1 << (renderer.GameObject.Layer & 31);
        var bounds = renderer.Bounds;
        for (int c = 0; c < Cameras.Count; c++)
        {
            if ((Cameras[c].CullingMask & layerBit) == 0) continue;
            if (Inside(ViewProjections[c], bounds)) return true;
        }
        return false;
    }

    /// <summary>False only when all eight corners of the box lie beyond one clip plane.</summary>
    internal static bool Inside(Matrix4x4 viewProjection, Bounds bounds)
    {
        Vector3 lo = bounds.Min, hi = bounds.Max;
        int outside = 0b111111;
        for (int i = 0; i < 8; i++)
        {
            var corner = new Vector4((i & 1) == 0 ? lo.x : hi.x, (i & 2) == 0 ? lo.y : hi.y, (i & 4) == 0 ? lo.z : hi.z, 1f);
            Vector4 p = viewProjection * corner;
            int beyond = 0;
            if (p.x < -p.w) beyond |= 1;
            if (p.x > p.w) beyond |= 2;
            if (p.y < -p.w) beyond |= 4;
            if (p.y > p.w) beyond |= 8;
            if (p.z < -p.w) beyond |= 16;
            if (p.z > p.w) beyond |= 32;
            outside &= beyond;
            if (outside == 0) return true;
        }
        return false;
    }

    private static void Tell(GameObject go, bool seen)
    {
        Receivers.Clear();
        go.GetComponents(Receivers);
        foreach (var receiver in Receivers.ToArray())
        {
            if (receiver is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (seen) receiver.OnBecameVisible();
                else receiver.OnBecameInvisible();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

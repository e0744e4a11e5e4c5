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
    private static readonly List<ViewFrustum> Frustums = new();

    public static void Update(List<Behaviour> watchers)
    {
        if (watchers.Count == 0) return;
        Camera.InRenderOrder(Cameras);
        Frustums.Clear();
        // The same test the cameras cull their draws by.
        foreach (var camera in Cameras) Frustums.Add(new ViewFrustum(camera.ProjectionMatrix * camera.WorldToCameraMatrix));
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
            if (Frustums[c].Intersects(bounds)) return true;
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

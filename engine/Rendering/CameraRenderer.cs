namespace Engine.Rendering;

/// <summary>
/// Renders cameras: pre-cull hooks, the choice of renderers by layer and by the view frustum, pre-render hooks, the clear, the draws
/// (by render queue; from the transparent queue on, farthest first), the depth texture, post-render hooks.
/// </summary>
internal static class CameraRenderer
{
    public const string DepthTextureName = "_CameraDepthTexture";

    private readonly record struct DrawItem(Renderer Renderer, Mesh Mesh, int SubMesh, Material Material, int Queue, float Distance, int Order);

    private static readonly List<DrawItem> Items = new();
    private static readonly List<Camera> Cameras = new();
    private static readonly List<IRenderHooks> RenderHooks = new();
    private static readonly List<IPreCullHook> CullHooks = new();
    private static readonly IComparer<DrawItem> ByQueueThenDistance = Comparer<DrawItem>.Create(CompareItems);
    private static int _depth;

    /// <summary>Renders every camera; true when one of them drew to the screen.</summary>
    public static bool RenderAll()
    {
        bool drewScreen = false;
        Camera.InRenderOrder(Cameras);
        foreach (var camera in Cameras)
        {
            if (!camera.IsActiveAndEnabled) continue; // a hook of an earlier camera may have switched it off
            drewScreen |= Render(camera, scheduled: true);
        }
        return drewScreen;
    }

    /// <summary>
    /// Renders one camera with its hooks; true when it drew to the screen. A camera of the frame's own pass
    /// (<paramref name="scheduled"/>) that a hook switches off is skipped; one rendered on demand renders even when disabled.
    /// </summary>
    public static bool Render(Camera camera, bool scheduled = false)
    {
        // A camera rendered from inside another's hook (a blur of the AR view) must not disturb the outer one's list.
        if (_depth > 4) throw new InvalidOperationException("Cameras render each other too deeply (" + camera.Name + ").");
        _depth++;
        try
        {
            RunPreCull(camera);
            if (scheduled && !camera.IsActiveAndEnabled) return false;
            RunHooks(camera, pre: true);
            if (scheduled && !camera.IsActiveAndEnabled) return false;
            RenderTexture? target = camera.TargetTexture;
            bool drewScreen = false;
            if (target is { IsDestroyed: true })
            {
                Debug.LogWarning(camera.Name + " renders into a destroyed texture; skipped");
            }
            else
            {
                drewScreen = target is null;
                Draw(camera, target);
            }
            RunHooks(camera, pre: false);
            return drewScreen;
        }
        finally
        {
            _depth--;
        }
    }

    private static void Draw(Camera camera, RenderTexture? target)
    {
        RenderTexture.PushActive(target);
        int start = Items.Count;
        try
        {
            switch (camera.ClearFlags)
            {
                case CameraClearFlags.Skybox:
                case CameraClearFlags.SolidColor:
                    Graphics.Clear(clearDepth: true, clearColor: true, camera.BackgroundColor);
                    break;
                case CameraClearFlags.Depth:
                    Graphics.Clear(clearDepth: true, clearColor: false, camera.BackgroundColor);
                    break;
            }
            Collect(camera);
            int count = Items.Count - start;
            if (count > 0)
            {
                Items.Sort(start, count, ByQueueThenDistance);
                Matrix4x4 view = camera.WorldToCameraMatrix;
                Matrix4x4 projection = camera.ProjectionMatrix;
                for (int i = start; i < Items.Count; i++)
                {
                    DrawItem item = Items[i];
                    Matrix4x4 model = item.Renderer.DrawMatrix;
                    for (int pass = 0; pass < item.Material.PassCount; pass++)
                    {
                        Graphics.Backend.DrawMesh(item.Mesh, item.SubMesh, item.Material, pass, model, view, projection);
                    }
                }
            }
            if (camera.DepthTextureMode != DepthTextureMode.None && target is { Depth: > 0 })
            {
                Shader.SetGlobalTexture(DepthTextureName, target.DepthTexture);
            }
        }
        finally
        {
            Items.RemoveRange(start, Items.Count - start);
            RenderTexture.PopActive();
        }
    }

    /// <summary>Leaves out renderers whose bounds lie wholly outside the camera's view; off only to measure what that saves.</summary>
    internal static bool FrustumCulling { get; set; } = true;

    private static void Collect(Camera camera)
    {
        Vector3 eye = camera.Transform.Position;
        int mask = camera.CullingMask;
        var frustum = new ViewFrustum(camera.ProjectionMatrix * camera.WorldToCameraMatrix);
        bool cull = FrustumCulling;
        var renderers = Renderer.AllEnabled;
        for (int r = 0; r < renderers.Count; r++)
        {
            Renderer renderer = renderers[r];
            if (!renderer.IsActiveAndEnabled) continue;
            if ((mask & (1 << (renderer.GameObject.Layer & 31))) == 0) continue;
            IReadOnlyList<Material?> materials = renderer.MaterialList;
            if (materials.Count == 0) continue;
            Mesh? mesh;
            try
            {
                mesh = renderer.MeshFor(camera);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                continue;
            }
            if (mesh is null || mesh.VertexCount == 0) continue;
            Bounds bounds = renderer.Bounds;
            if (cull && !frustum.Intersects(bounds)) continue;
            float distance = Vector3.SqrMagnitude(bounds.Center - eye);
            for (int m = 0; m < materials.Count; m++)
            {
                Material? material = materials[m];
                if (material is null || material.IsDestroyed) continue;
                int subMesh = Math.Min(m, mesh.SubMeshCount - 1);
                if (mesh.SubMeshIndices(subMesh).Count == 0) continue;
                Items.Add(new DrawItem(renderer, mesh, subMesh, material, material.RenderQueue, distance, Items.Count));
            }
        }
    }

    private static int CompareItems(DrawItem a, DrawItem b)
    {
        int queue = a.Queue.CompareTo(b.Queue);
        if (queue != 0) return queue;
        if (a.Queue >= Shader.TransparentQueue)
        {
            int distance = b.Distance.CompareTo(a.Distance);
            if (distance != 0) return distance;
        }
        return a.Order.CompareTo(b.Order);
    }

    private static void RunPreCull(Camera camera)
    {
        int start = CullHooks.Count;
        camera.GameObject.GetComponents(CullHooks);
        for (int i = start; i < CullHooks.Count; i++)
        {
            IPreCullHook hook = CullHooks[i];
            if (hook is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                hook.OnPreCull();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        CullHooks.RemoveRange(start, CullHooks.Count - start);
    }

    private static void RunHooks(Camera camera, bool pre)
    {
        // Hooks may render other cameras, so each call keeps its own stretch of the shared list.
        int start = RenderHooks.Count;
        camera.GameObject.GetComponents(RenderHooks);
        for (int i = start; i < RenderHooks.Count; i++)
        {
            IRenderHooks hook = RenderHooks[i];
            if (hook is Behaviour { IsActiveAndEnabled: false }) continue;
            try
            {
                if (pre) hook.OnPreRender();
                else hook.OnPostRender();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        RenderHooks.RemoveRange(start, RenderHooks.Count - start);
    }
}

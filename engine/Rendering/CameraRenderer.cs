namespace Engine.Rendering;

/// <summary>Renders the enabled cameras of a frame in order. There are no meshes yet, so a camera clears its target and runs its hooks.</summary>
internal static class CameraRenderer
{
    /// <summary>Renders every camera; true when one of them drew to the screen.</summary>
    public static bool RenderAll()
    {
        bool drewScreen = false;
        foreach (var camera in Camera.InRenderOrder())
        {
            if (!camera.IsActiveAndEnabled) continue; // a hook of an earlier camera may have switched it off
            RunHooks(camera, pre: true);
            if (!camera.IsActiveAndEnabled) continue;
            RenderTexture? target = camera.TargetTexture;
            if (target is { IsDestroyed: true })
            {
                Debug.LogWarning(camera.Name + " renders into a destroyed texture; skipped");
            }
            else
            {
                drewScreen |= target is null;
                Render(camera, target);
            }
            RunHooks(camera, pre: false);
        }
        return drewScreen;
    }

    private static void Render(Camera camera, RenderTexture? target)
    {
        RenderTexture.PushActive(target);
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
        }
        finally
        {
            RenderTexture.PopActive();
        }
    }

    private static void RunHooks(Camera camera, bool pre)
    {
        foreach (var hook in camera.GameObject.GetComponents<IRenderHooks>())
        {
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
    }
}

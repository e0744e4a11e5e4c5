/*
 * Copies the AR camera's pose and projection in LateUpdate, then binds the HDR target's buffers
 * just before each render and lets go of them after it.
 */
using Engine;
using Engine.Rendering;
using Kovarin.Service;

namespace Kovarin;

/// <summary>The world camera: follows the AR camera and renders into the render service's HDR target.</summary>
public class HdrRenderer : Behaviour, IRenderHooks
{
    public bool RenderDepthBuffer;

    public bool MatchARCam = true;

    private Camera? _camera;

    protected override void Start()
    {
        _camera = GetComponent<Camera>();
        if (RenderDepthBuffer && _camera is not null) _camera.DepthTextureMode = DepthTextureMode.Depth;
    }

    protected override void LateUpdate()
    {
        if (MatchARCam) CameraFollower.Follow(GetComponent<Camera>(), position: true);
    }

    public void OnPreRender()
    {
        // Looked up for each render, so a replaced target is picked up; without one the camera
        // keeps its current target.
        var target = RenderService.I?.HdRrenderTarget;
        if (_camera is null || target is null) return;
        _camera.SetTargetBuffers(target.ColorBuffer, target.DepthBuffer);
    }

    public void OnPostRender()
    {
        if (_camera is not null) _camera.TargetTexture = null;
    }
}

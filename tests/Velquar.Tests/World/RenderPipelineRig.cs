/*
 * Sets up a post-processing scene without a window for tests that inspect draw calls. The
 * constructor builds the host, the render service and the camera with its bloom renderer, steps
 * one frame so they start, and only then begins the recording that tests read. Disposing the rig
 * disposes the host.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin;
using Kovarin.Service;

namespace Velquar.Tests.World;

/// <summary>A headless render service and a post camera with its bloom renderer, started and recording draws.</summary>
internal sealed class RenderPipelineRig : IDisposable
{
    public RenderPipelineRig(int width = 1920, int height = 1080, Action<BloomRenderer>? configure = null, RenderTexture? postTarget = null)
    {
        Host = new HeadlessHost(1f / 60f, capDelta: false);
        Screen.SetSize(width, height);
        Service = new GameObject("RenderService").AddComponent<RenderService>();
        var post = new GameObject("post camera");
        Camera = post.AddComponent<Camera>(c => { c.TargetTexture = postTarget; c.CullingMask = 0; });
        Bloom = post.AddComponent<BloomRenderer>(b =>
        {
            b.BloomThresholdMaterial = BloomShaders.Threshold();
            b.BloomCompositeMaterial = BloomShaders.Composite();
            b.BloomMaterial = BloomShaders.Bloom();
            b.CopyMaterial = BloomShaders.Copy();
            // Runs after the four shaders are assigned, so a test can replace or clear any of
            // them.
            configure?.Invoke(b);
        });
        // This frame comes before the recording, so draws made during start-up are not in it.
        Host.Step();
        Recording = Graphics.StartRecording();
    }

    public HeadlessHost Host { get; }

    public RenderService Service { get; }

    public Camera Camera { get; }

    public BloomRenderer Bloom { get; }

    public RenderRecording Recording { get; }

    public RenderTexture Hdr => Service.HdRrenderTarget!;

    public void Dispose() => Host.Dispose();
}

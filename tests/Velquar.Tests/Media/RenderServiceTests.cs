/*
 * Checks what RenderService sets up when it is added and what it writes each frame. On creation it
 * reads the screen size, works out a capped resolution and makes two render targets; the screen
 * size therefore has to be set before the component is added. On each step it passes its exposure,
 * brightness and emission values to global shader values and to shared copies of the emissive
 * materials.
 */
using Engine;
using Engine.Hosting;
using Engine.Rendering;
using Kovarin.Service;

namespace Velquar.Tests.Media;

public sealed class RenderServiceTests
{
    /// <summary>
    /// The rows fit one rule: a height up to 1080 is kept, a greater one becomes 768, and the width
    /// is that height times the aspect ratio, cut to a whole number. For 2560 x 1440 that is 768 *
    /// 1.778 = 1365.3, so 1365. The rows with heights 1080 and 1081 mark the border.
    /// </summary>
    [Theory]
    [InlineData(1920, 1080, 1920, 1080)]
    [InlineData(1080, 2160, 384, 768)]
    [InlineData(1280, 720, 1280, 720)]
    [InlineData(720, 1280, 432, 768)]
    [InlineData(2560, 1440, 1365, 768)]
    [InlineData(1080, 1080, 1080, 1080)]
    [InlineData(1080, 1081, 767, 768)]
    [InlineData(2340, 1080, 2340, 1080)]
    [InlineData(1455, 601, 1454, 601)] // single precision: 1455f / 601f * 601f is just below 1455
    public void TheCappedResolutionFollowsTheScreen(int width, int height, int maxX, int maxY)
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        Screen.SetSize(width, height);

        var service = new GameObject("RenderService").AddComponent<RenderService>();

        // No frame has run yet, so the service is ready as soon as it is added.
        Assert.True(service.IsReady);
        Assert.Equal((maxX, maxY), (service.MaxResolutionX, service.MaxResolutionY));
    }

    [Fact]
    public void TheTargetsAreScreenSizedWithDepthInTheirFormats()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        Screen.SetSize(1920, 1080);

        var service = new GameObject("RenderService").AddComponent<RenderService>();

        var hdr = service.HdRrenderTarget!;
        var minigame = service.MinigameRenderTarget!;
        Assert.Equal((1920, 1080, 24, RenderTextureFormat.DefaultHDR), (hdr.Width, hdr.Height, hdr.Depth, hdr.Format));
        Assert.Equal((1920, 1080, 24, RenderTextureFormat.Default), (minigame.Width, minigame.Height, minigame.Depth, minigame.Format));
        Assert.True(hdr.IsCreated() && minigame.IsCreated());
        Assert.Equal(1f, Shader.GetGlobalFloat(RenderService.VideoBackgroundBrightnessName));

        // A later change of screen size leaves the targets as they were made.
        Screen.SetSize(800, 600);
        host.Step();
        Assert.Equal((1920, 1080), (service.HdRrenderTarget!.Width, service.HdRrenderTarget.Height));
    }

    [Fact]
    public void EveryFrameTheGlobalsAndTheSharedEmissiveCopiesGetTheSceneValues()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var services = new GameObject("Services");
        // The material service comes first, so the render service can get its shared copies from
        // it.
        var materials = new GameObject("MaterialService", services.Transform).AddComponent<MaterialService>();
        var neon = TestMaterials.Make("Neon");
        var service = new GameObject("RenderService", services.Transform).AddComponent<RenderService>(s =>
        {
            s.Exposure = 1.2f;
            s.Emission = 3f;
            s.BrightMin = 0.1f;
            s.BrightMax = 0.9f;
            s.EmissiveMaterials = [neon, null];
        });

        host.Step();

        // The service has replaced its array entries with the group 0 copies and kept the null
        // slot. Emission fills all four channels, alpha included, and the source material never
        // gets the property.
        var shared = service.EmissiveMaterials;
        Assert.Same(materials.GetSharedInstancedMaterial(neon, 0), shared[0]);
        Assert.Null(shared[1]);
        Assert.Equal(new Color(3f, 3f, 3f, 3f), shared[0]!.GetColor("_EmissionColor"));
        Assert.False(neon.HasProperty("_EmissionColor"));
        Assert.Equal((1.2f, 0.1f, 0.9f), (Shader.GetGlobalFloat("_Exposure"), Shader.GetGlobalFloat("_BrightMin"), Shader.GetGlobalFloat("_BrightMax")));

        // The array was read before this change, so the new colour in it shows that the values are
        // written again each frame to the materials already linked.
        service.Exposure = 0.5f;
        service.Emission = 0.25f;
        host.Step();

        Assert.Equal(0.5f, Shader.GetGlobalFloat("_Exposure"));
        Assert.Equal(new Color(0.25f, 0.25f, 0.25f, 0.25f), shared[0]!.GetColor("_EmissionColor"));
    }
}

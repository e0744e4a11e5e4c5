/*
 * Checks that MaterialLinker swaps the materials below its object for the copies MaterialService
 * shares within a group. Each test builds a small hierarchy, adds the linker last and steps the
 * host once, then compares the result with what the service returns for the same material and
 * group. The group comes from a TestGroupOwner on the linker's object, or is 0 without one.
 */
using Engine;
using Engine.Hosting;
using Kovarin;
using Kovarin.Service;
using Velquar.Tests.Services;

namespace Velquar.Tests.Media;

public sealed class MaterialLinkerTests
{
    [Fact]
    public void LinkersShareGroupZeroCopiesAndAnOwnerGetsItsOwnGroup()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var service = new GameObject("Services").AddComponent<MaterialService>();
        var glow = TestMaterials.Make("Glow");
        var paint = TestMaterials.Make("Paint");

        // Builds a root with one child renderer whose middle material slot is null. The owner, the
        // renderer and the child's inactive state are all in place before the linker is added, so
        // it finds them however early it links.
        TestRenderer Linked(string name, int? group, bool inactiveChild = false)
        {
            var root = new GameObject(name);
            if (group is { } g) root.AddComponent<TestGroupOwner>(o => o.GroupId = g);
            var child = new GameObject(name + " mesh", root.Transform);
            var renderer = child.AddComponent<TestRenderer>(r => r.SharedMaterials = [glow, null, paint]);
            if (inactiveChild) child.SetActive(false);
            root.AddComponent<MaterialLinker>();
            return renderer;
        }
        var barrierA = Linked("barrier A", group: null);
        var barrierB = Linked("barrier B", group: null, inactiveChild: true);
        var trail = Linked("trail", group: 7);

        host.Step();

        var shared = barrierA.SharedMaterials;
        Assert.Same(service.GetSharedInstancedMaterial(glow, 0), shared[0]);
        Assert.Null(shared[1]);
        Assert.Same(service.GetSharedInstancedMaterial(paint, 0), shared[2]);
        // Barrier B's child was inactive, so equal materials show that the linker also reaches
        // inactive children.
        Assert.Equal(shared, barrierB.SharedMaterials);
        Assert.Same(service.GetSharedInstancedMaterial(glow, 7), trail.SharedMaterials[0]);
        Assert.NotSame(shared[0], trail.SharedMaterials[0]);
    }

    [Fact]
    public void UiGraphicsBelowTheLinkerGetTheGroupsCopy()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var service = new GameObject("Services").AddComponent<MaterialService>();
        var glow = TestMaterials.Make("Glow");
        var root = new GameObject("Panel");
        root.AddComponent<TestGroupOwner>(o => o.GroupId = 3);
        var label = GameObject.Create<Engine.UI.RectTransform>("Label", root.Transform);
        // The label is off when the linker is added, and its image must still get the copy of
        // group 3, which the owner sets on the panel above.
        label.SetActive(false);
        var image = label.AddComponent<Engine.UI.Image>(i => i.Material = glow);
        root.AddComponent<MaterialLinker>();

        host.Step();

        Assert.Same(service.GetSharedInstancedMaterial(glow, 3), image.Material);
        Assert.NotSame(glow, image.Material);
    }

    [Fact]
    public void WithoutTheServiceTheRendererKeepsItsMaterials()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        using var log = new LogCapture();
        var glow = TestMaterials.Make("Glow");
        var go = new GameObject("barrier");
        var renderer = go.AddComponent<TestRenderer>(r => r.SharedMaterial = glow);
        go.AddComponent<MaterialLinker>();

        host.Step();

        Assert.Same(glow, renderer.SharedMaterial);
        // The whole list is compared, so the linker has to report the missing service exactly once
        // and log no other error.
        Assert.Equal(["MaterialLinker: no MaterialService; barrier keeps its materials"], log.Messages(LogType.Error));
    }
}

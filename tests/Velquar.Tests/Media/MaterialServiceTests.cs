/*
 * Pins down how MaterialService hands out material copies: one per pair of source material and
 * group, the same object on each request. Renderers that ask with the same pair therefore share
 * later changes, while the source and other groups stay as they were. The tests compare object
 * identity first, then write a property to one copy and read it from the others.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Service;

namespace Velquar.Tests.Media;

public sealed class MaterialServiceTests
{
    [Fact]
    public void OneCopyPerMaterialAndGroup()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var service = new GameObject("Services").AddComponent<MaterialService>();
        var fence = TestMaterials.Make("Fence");
        fence.SetFloat("_Glow", 1f);

        var group0 = service.GetSharedInstancedMaterial(fence, 0);
        var group7 = service.GetSharedInstancedMaterial(fence, 7);

        Assert.NotNull(group0);
        Assert.NotSame(fence, group0);
        Assert.Same(group0, service.GetSharedInstancedMaterial(fence, 0));
        Assert.NotSame(group0, group7);
        Assert.Same(group7, service.GetSharedInstancedMaterial(fence, 7));
        Assert.Null(service.GetSharedInstancedMaterial(null, 0));

        // Writing to group 7 must reach neither the source nor group 0. The 1 read from group 0
        // also shows that a copy starts with its source's values.
        group7!.SetFloat("_Glow", 5f);
        Assert.Equal(1f, fence.GetFloat("_Glow"));
        Assert.Equal(1f, group0!.GetFloat("_Glow"));
    }

    /// <summary>
    /// The service treats its own copy as a new source, so asking again with a copy breaks the
    /// sharing. Callers have to pass the source material to reach the common copy.
    /// </summary>
    [Fact]
    public void TheSharedCopyOfASharedCopyIsAFurtherCopy()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var service = new GameObject("Services").AddComponent<MaterialService>();
        var copy = service.GetSharedInstancedMaterial(TestMaterials.Make("Barrier"), 0);

        var copyOfCopy = service.GetSharedInstancedMaterial(copy, 0);

        Assert.NotSame(copy, copyOfCopy);
        Assert.Same(copyOfCopy, service.GetSharedInstancedMaterial(copy, 0));
    }

    /// <summary>
    /// Two pairs can have equal group ^ hash values. With hashes 3 and 9 and group 5, the first key
    /// is 5 ^ 3 = 6; group 6 ^ 9 = 15 gives the second pair 15 ^ 9 = 6 as well. A cache keyed on
    /// that int alone would return the trail's copy for the fence.
    /// </summary>
    [Fact]
    public void PairsWhoseGroupXorHashKeysCoincideGetTheirOwnCopies()
    {
        using var host = new HeadlessHost(1f / 60f, capDelta: false);
        var service = new GameObject("Services").AddComponent<MaterialService>();
        var orangeTrail = TestMaterials.Make("Trail");
        var blueFence = TestMaterials.Make("Fence");
        orangeTrail.SetColor("_Color", Color.Red);
        blueFence.SetColor("_Color", Color.Blue);
        const int trailGroup = 12345;
        // The group that folds onto the same int as (orangeTrail, trailGroup).
        int fenceGroup = trailGroup ^ orangeTrail.GetHashCode() ^ blueFence.GetHashCode();
        Assert.Equal(trailGroup ^ orangeTrail.GetHashCode(), fenceGroup ^ blueFence.GetHashCode());

        var trailCopy = service.GetSharedInstancedMaterial(orangeTrail, trailGroup);
        var fenceCopy = service.GetSharedInstancedMaterial(blueFence, fenceGroup);

        Assert.NotSame(trailCopy, fenceCopy);
        Assert.Equal(Color.Red, trailCopy!.GetColor("_Color"));
        Assert.Equal(Color.Blue, fenceCopy!.GetColor("_Color"));
    }
}

/*
 * Tests the small extension helpers for hierarchies, bounds, streams, lists, layers, transforms,
 * matrices and UI colour. Tests that need game objects create a HeadlessHost first and mostly
 * build the same small tree through Tree(); the others work on plain values. Expected results are
 * worked out by hand or, for the shuffle, replayed from the same random seed.
 */
using Engine;
using Engine.Hosting;
using Kovarin.Utils;
using Velquar.Tests.Services;

namespace Velquar.Tests.Util;

public class ExtensionsTests
{
    /// <summary>root { a { a1 { a1x }, a2 }, b }</summary>
    private static GameObject Tree()
    {
        var root = new GameObject("root");
        var a = new GameObject("a", root.Transform);
        var a1 = new GameObject("a1", a.Transform);
        new GameObject("a1x", a1.Transform);
        new GameObject("a2", a.Transform);
        new GameObject("b", root.Transform);
        return root;
    }

    [Fact]
    public void ChildrenComeAfterTheirOwnDescendantsInSiblingOrder()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var root = Tree();
        // The walk lists a node after everything below it: a1x before a1, and a after both of its
        // children. The root itself is left out, here and in the count of 5.
        Assert.Equal(new[] { "a1x", "a1", "a2", "a", "b" }, root.GetChildren().Select(t => t.GameObject.Name));
        Assert.Equal(5, root.GetChildCountRecursive(0));

        var leaf = root.Transform.Find("b")!.GameObject;
        Assert.Empty(leaf.GetChildren());
        Assert.Equal(0, leaf.GetChildCountRecursive(0));

        var a = root.Transform.Find("a")!;
        // Child 1 of a is a2. Moving it to index 0 puts it ahead of a1 and its subtree, so the
        // walk follows the current sibling order, not the order of creation.
        a.GetChild(1).SiblingIndex = 0;
        Assert.Equal(new[] { "a2", "a1x", "a1" }, a.GameObject.GetChildren().Select(t => t.GameObject.Name));
    }

    [Fact]
    public void BoxCornersComeMaxFirstXThenYThenZ()
    {
        // Bounds takes a centre and a full size, so the half size is (1, 2, 3) and the box spans x
        // 0 to 2, y 0 to 4 and z 0 to 6. In the expected list z changes fastest and x slowest.
        var box = new Bounds(new Vector3(1f, 2f, 3f), new Vector3(2f, 4f, 6f));
        var expected = new[]
        {
            new Vector3(2f, 4f, 6f), new Vector3(2f, 4f, 0f), new Vector3(2f, 0f, 6f), new Vector3(2f, 0f, 0f),
            new Vector3(0f, 4f, 6f), new Vector3(0f, 4f, 0f), new Vector3(0f, 0f, 6f), new Vector3(0f, 0f, 0f),
        };
        Assert.Equal(expected, box.GetPoints());
    }

    [Fact]
    public void DestroyChildrenTakesEveryChildAtTheEndOfTheFrame()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var root = Tree();
        // Taken before the destruction, so the five descendants can still be asked about their
        // state once they have left the tree.
        var children = root.GetChildren();
        root.Transform.DestroyChildren();
        // Destruction is deferred: until the frame is stepped, both direct children are still
        // attached and alive. Code that counts children right after the call sees the old number.
        Assert.Equal(2, root.Transform.ChildCount);
        Assert.All(children, t => Assert.False(t.GameObject.IsDestroyed));

        host.Step();
        Assert.Equal(0, root.Transform.ChildCount);
        // The grandchildren go along with their parents, while the root stays.
        Assert.All(children, t => Assert.True(t.GameObject.IsDestroyed));
        Assert.False(root.IsDestroyed);
    }

    [Theory]
    [InlineData(0, 7)]
    [InlineData(5, 3)]
    [InlineData(40000, 7)]
    [InlineData(40000, 20000)]
    public void CopyToCopiesEverythingThroughShortReads(int length, int perRead)
    {
        // The cast keeps the low byte, so i = 9 gives 279 and is stored as 23.
        var data = Enumerable.Range(0, length).Select(i => (byte)(i * 31)).ToArray();
        var input = new TrickleStream(data, perRead);
        var output = new MemoryStream();
        // Written as a static call because input.CopyTo(output) would pick Stream's own method
        // over the extension.
        Extensions.CopyTo(input, output);
        Assert.Equal(data, output.ToArray());
        // The copy never asks for more than 16384 bytes at once, so 40000 bytes need at least
        // three reads. Even the empty stream is asked once, which is how the end is found.
        Assert.Equal(16384, input.LargestRequest);
    }

    [Fact]
    public void ShuffleSwapsARandomItemIntoEachPlaceFromTheEnd()
    {
        // Rng is shared static state. The replay below holds only if nothing else draws from it
        // between this seeding and the shuffle.
        Extensions.Rng.InitState(20240611);
        var shuffled = Enumerable.Range(0, 10).ToList();
        shuffled.Shuffle();

        var rng = new RandomGenerator(20240611);
        var expected = Enumerable.Range(0, 10).ToArray();
        for (int n = expected.Length; n > 1;)
        {
            // The upper bound is exclusive: with n = 10, k is 0 to 9 and the item is swapped into
            // place 9. The draw must come before n is lowered, and k may equal the new n, which
            // leaves the item where it is. Ten items take nine draws; a different number or order
            // of draws in Shuffle would break the match.
            int k = rng.Range(0, n);
            n--;
            (expected[k], expected[n]) = (expected[n], expected[k]);
        }
        Assert.Equal(expected, shuffled);
        // Guards against a seed that happens to leave the list in its first order, which would
        // make the check above weak.
        Assert.NotEqual(Enumerable.Range(0, 10), shuffled);

        var single = new List<string> { "only" };
        single.Shuffle();
        Assert.Equal(new[] { "only" }, single);
    }

    [Fact]
    public void SetLayerByNumberOrNameReachesChildrenOnlyWhenAsked()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        using var logs = new LogCapture();
        var root = Tree();
        var descendants = root.GetChildren();

        root.SetLayer("Water", includeChildren: false);
        // The name "Water" resolves to layer 4; the descendants stay on layer 0, where new objects
        // start.
        Assert.Equal(4, root.Layer);
        Assert.All(descendants, t => Assert.Equal(0, t.GameObject.Layer));

        root.SetLayer(5, includeChildren: true);
        Assert.All(descendants.Append(root.Transform), t => Assert.Equal(5, t.GameObject.Layer));

        // A name can be used once it has been registered to a number.
        LayerMask.Register(9, "Cars");
        root.SetLayer("Cars", includeChildren: true);
        Assert.All(descendants.Append(root.Transform), t => Assert.Equal(9, t.GameObject.Layer));

        // An unknown name logs one error and leaves the layer at 9 instead of throwing or falling
        // back to 0. The single error also shows that the earlier calls logged none.
        root.SetLayer("No Such Layer", includeChildren: true);
        Assert.Equal(9, root.Layer);
        Assert.Single(logs.Messages(LogType.Error));
    }

    [Fact]
    public void SetToCopiesTheWorldPoseAndSetToLocalTheLocalOne()
    {
        using var host = new HeadlessHost(0.1f, capDelta: false);
        var parentA = new GameObject("pa").Transform;
        // The parent is moved and turned so that a's local pose and world pose differ; otherwise
        // the two methods could not be told apart.
        parentA.Position = new Vector3(5f, 0f, 0f);
        parentA.Rotation = Quaternion.Euler(0f, 90f, 0f);
        var a = new GameObject("a", parentA).Transform;
        var b = new GameObject("b").Transform;
        b.Position = new Vector3(1f, 2f, 3f);
        b.Rotation = Quaternion.Euler(10f, 20f, 30f);
        b.LocalScale = new Vector3(2f, 2f, 2f);

        a.SetTo(b, setScale: false);
        Assert.True(Vector3.Distance(b.Position, a.Position) < 1e-4f);
        Assert.True(Quaternion.Angle(b.Rotation, a.Rotation) < 0.01f);
        // With setScale off, b's scale of 2 is not taken over.
        Assert.Equal(Vector3.One, a.LocalScale);

        a.SetToLocal(b, setScale: true);
        Assert.Equal(b.LocalPosition, a.LocalPosition);
        Assert.True(Quaternion.Angle(b.LocalRotation, a.LocalRotation) < 0.01f);
        Assert.Equal(b.LocalScale, a.LocalScale);
        // Local values now match, but the parent's offset and turn put a somewhere else in the
        // world.
        Assert.False(Vector3.Distance(b.Position, a.Position) < 1f);
    }

    /// <summary>
    /// The second row mirrors the x axis. A matrix alone cannot tell which axis was flipped, so the
    /// test fixes the rule that the sign comes back on x and the rotation stays the one that went
    /// in.
    /// </summary>
    [Theory]
    [InlineData(2f, 3f, 4f)]
    [InlineData(-2f, 3f, 4f)]
    public void MatrixComesApartIntoTranslationRotationAndSignedScale(float sx, float sy, float sz)
    {
        var rotation = Quaternion.Euler(30f, -45f, 10f);
        var m = Matrix4x4.TRS(new Vector3(1f, -2f, 7f), rotation, new Vector3(sx, sy, sz));
        Assert.Equal(new Vector3(1f, -2f, 7f), m.ExtractTranslationFromMatrix());
        Assert.True(Quaternion.Angle(rotation, m.ExtractRotationFromMatrix()) < 0.05f);
        Vector3 scale = m.ExtractScaleFromMatrix();
        Assert.Equal(sx, scale.x, 1e-4f);
        Assert.Equal(sy, scale.y, 1e-4f);
        Assert.Equal(sz, scale.z, 1e-4f);
    }

    [Fact]
    public void SetAlphaKeepsTheColour()
    {
        using var host = new HeadlessHost();
        var image = GameObject.Create<Engine.UI.RectTransform>("Image").AddComponent<Engine.UI.Image>(i => i.Color = new Color(0.2f, 0.4f, 0.6f, 1f));
        image.SetAlpha(0.25f);
        Assert.Equal(new Color(0.2f, 0.4f, 0.6f, 0.25f), image.Color);
    }
}

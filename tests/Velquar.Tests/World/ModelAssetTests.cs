/*
 * Loads the shipped models and checks the properties that other code can rely on: size, named
 * nodes, winding, colours and heading. Asset finds files below the test's output directory, and
 * Surround walks a model's node tree to get its box in model space. The track is measured against
 * the tracking database, so the two files must be changed together.
 */
using System.Xml.Linq;
using Engine;
using Engine.Models;
using Engine.Rendering;

namespace Velquar.Tests.World;

public sealed class ModelAssetTests
{
    private static string Asset(params string[] parts) => Path.Combine([AppContext.BaseDirectory, "StreamingAssets", .. parts]);

    [Fact]
    public void TheTrackModelHasTheSizeOfTheTargetDatabaseAndItsMarkers()
    {
        var target = XDocument.Load(Asset("ARTracking", "orlund-velquar-track.xml")).Root!.Element("ModelTarget")!;
        // The size is three numbers separated by spaces, in x, y, z order. The invariant culture
        // keeps the decimal point valid whatever the machine's locale.
        float[] size = target.Attribute("size")!.Value.Split(' ').Select(v => float.Parse(v, System.Globalization.CultureInfo.InvariantCulture)).ToArray();

        var model = Model.Load(Asset("Models", "track.glb"));

        Bounds all = Surround(model);
        Assert.Equal(size[0], all.Size.x, 2);
        Assert.Equal(size[2], all.Size.z, 2);
        // The height only has to stay within the target's, with a millesimal margin, while width
        // and length must match to two decimals.
        Assert.InRange(all.Size.y, 0.01f, size[1] + 1e-3f);
        Assert.Equal(0f, all.Center.x, 2);
        Assert.Equal(0f, all.Center.z, 2);
        // The lowest vertex lies at y = 0, so the model rests on its own origin plane.
        Assert.Equal(0f, all.Min.y, 3);
        foreach (string marker in new[] { "Start", "Pit.Orange", "Pit.Blue", "Loop.Orange", "Loop.Blue" }) Assert.NotNull(model.FindNode(marker));
        Assert.Equal(64, model.FindNode("Lane.Orange")!.Children.Count);
        Assert.Equal(64, model.FindNode("Lane.Blue")!.Children.Count);
        // The orange lane is the outer one; the lane points start on the front straight and run towards +x.
        var orange = model.FindNode("Lane.Orange")!.Children;
        Assert.True(orange[0].LocalPosition.z < -0.2f);
        Assert.True(orange[1].LocalPosition.x > orange[0].LocalPosition.x);
        // A lane point's rotation turns forward along the lane: an x above 0.99 allows about 8
        // degrees off the +x axis.
        Assert.True((orange[0].LocalRotation * Vector3.Forward).x > 0.99f);
    }

    [Theory]
    [InlineData("track.glb")]
    [InlineData("car-orange.glb")]
    [InlineData("car-blue.glb")]
    [InlineData("fence.glb")]
    [InlineData("barrier.glb")]
    [InlineData("tower.glb")]
    [InlineData("billboard-frame.glb")]
    public void EveryModelLoadsWithFrontFacesWindingTheWayItsNormalsPoint(string file)
    {
        var model = Model.Load(Asset("Models", file));

        Assert.NotEmpty(model.Meshes);
        foreach (var mesh in model.Meshes)
        {
            Vector3[] stored = mesh.Normals;
            var copy = new Mesh();
            // Scaled up: the faces of the thinnest parts are too small for the normaliser's threshold.
            copy.SetVertices(mesh.Vertices.Select(v => v * 100f).ToArray());
            // The submesh count is set before the triangles, because SetTriangles addresses
            // submeshes by index. Vertex order is kept too, so normal i of the copy belongs to
            // stored normal i.
            copy.SubMeshCount = mesh.SubMeshCount;
            for (int s = 0; s < mesh.SubMeshCount; s++) copy.SetTriangles(mesh.GetTriangles(s), s);
            copy.RecalculateNormals();
            Vector3[] fromWinding = copy.Normals;
            // A positive dot product means less than 90 degrees apart. Smoothed normals may differ
            // from the face normals, but reversed winding would make it negative.
            int agree = stored.Where((n, i) => Vector3.Dot(n, fromWinding[i]) > 0f).Count();
            // Five percent may disagree, which leaves room for vertices where the two calculations
            // differ.
            Assert.True(agree > stored.Length * 0.95, $"{file}/{mesh.Name}: {agree} of {stored.Length} normals agree with the winding");
        }
    }

    [Fact]
    public void TheCarsAreTheirTeamColoursAndFaceForward()
    {
        var orange = Model.Load(Asset("Models", "car-orange.glb"));
        var blue = Model.Load(Asset("Models", "car-blue.glb"));

        // The colour is tested by its strong and weak channels, not by exact values, so a slight
        // change of shade still passes.
        Assert.Contains(orange.Materials, m => m.Name == "Orange" && m.Color.r > 0.9f && m.Color.b < 0.2f);
        Assert.Contains(blue.Materials, m => m.Name == "Blue" && m.Color.b > 0.9f && m.Color.r < 0.2f);
        Bounds car = Surround(orange);
        Assert.True(car.Size.z > car.Size.x * 1.5f, "a car is longer along z than it is wide");
    }

    /// <summary>
    /// Returns the box around all vertices, in the model's own space. The starting infinities give
    /// way to the first vertex, so the model must have at least one.
    /// </summary>
    private static Bounds Surround(Model model)
    {
        Vector3 min = Vector3.PositiveInfinity, max = Vector3.NegativeInfinity;
        void Walk(ModelNode node, Matrix4x4 parent)
        {
            // The parent's matrix stands on the left, so a vertex goes through its own node's
            // transform first and then up to the root.
            Matrix4x4 m = parent * Matrix4x4.TRS(node.LocalPosition, node.LocalRotation, node.LocalScale);
            if (node.Mesh is not null)
            {
                foreach (var v in node.Mesh.Vertices)
                {
                    // Transforming each vertex, not the corners of a mesh's box, keeps the result
                    // tight for rotated nodes.
                    Vector3 p = m.MultiplyPoint3x4(v);
                    min = Vector3.Min(min, p);
                    max = Vector3.Max(max, p);
                }
            }
            foreach (var child in node.Children) Walk(child, m);
        }
        foreach (var root in model.Roots) Walk(root, Matrix4x4.Identity);
        return new Bounds((min + max) * 0.5f, max - min);
    }
}

/*
 * Checks that BoxMesh builds a box standing on its origin, with four vertices and two triangles
 * per face, all facing outwards. AddFaces is tried with and without the bottom, and Create is
 * checked through the mesh bounds.
 */
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class BoxMeshTests
{
    [Theory]
    [InlineData(true, 6)]
    [InlineData(false, 5)]
    public void TheBoxStandsOnItsOriginAndEveryFaceWindsOutwards(bool bottom, int faces)
    {
        var size = new Vector3(2f, 1f, 4f);
        var vertices = new List<Vector3>();
        var triangles = new List<int>();
        BoxMesh.AddFaces(vertices, triangles, size, bottom);

        Assert.Equal(faces * 4, vertices.Count);
        Assert.Equal(faces * 6, triangles.Count);
        // The box rises from y = 0 to its height of 1, so its centre is at 0.5.
        var centre = new Vector3(0f, 0.5f, 0f);
        for (int i = 0; i < triangles.Count; i += 3)
        {
            Vector3 a = vertices[triangles[i]], b = vertices[triangles[i + 1]], c = vertices[triangles[i + 2]];
            // Clockwise seen from outside: the left-handed cross product points away from the centre.
            Assert.True(Vector3.Dot(Vector3.Cross(b - a, c - a), (a + b + c) / 3f - centre) > 0f, "triangle " + i / 3 + " faces inwards");
        }

        Mesh mesh = BoxMesh.Create("Box", size);
        Assert.Equal(new Vector3(-1f, 0f, -2f), mesh.Bounds.Min);
        Assert.Equal(new Vector3(1f, 1f, 2f), mesh.Bounds.Max);
    }
}

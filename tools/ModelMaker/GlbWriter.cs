/*
 * Turns a tree of ModelPiece objects into a glTF scene and saves it as one GLB. Write recurses
 * through the tree with Add, which makes a node for each piece and a mesh where the piece has
 * parts, and AddPrimitive converts each part's vertices and indices. The mirroring touches four
 * things that must stay in agreement: node positions, yaw, vertex data and triangle winding.
 * Materials are made on first use and shared by name.
 */
using System.Numerics;
using System.Runtime.InteropServices;
using SharpGLTF.Schema2;

namespace ModelMaker;

/// <summary>
/// Writes pieces as a binary glTF 2.0 file. The game's left-handed frame becomes glTF's right-handed one by
/// mirroring x, which reverses the winding, so each triangle's last two corners are swapped to keep fronts
/// counter-clockwise as glTF wants them.
/// </summary>
internal static class GlbWriter
{
    /// <summary>
    /// Every material a part names must have an entry in looks, or this throws. Saving is the last
    /// step, so a failure while building writes nothing to the path.
    /// </summary>
    public static void Write(string path, ModelPiece root, IReadOnlyDictionary<string, Look> looks)
    {
        var model = ModelRoot.CreateModel();
        var scene = model.UseScene("scene");
        var materials = new Dictionary<string, Material>();

        // Returns the material already made under this name, or builds it from its look:
        // non-metallic, fairly rough, and emissive only if the look's emission isn't zero.
        Material MaterialOf(string name)
        {
            if (materials.TryGetValue(name, out var made)) return made;
            if (!looks.TryGetValue(name, out var look)) throw new InvalidOperationException("No look for the material " + name);
            made = model.CreateMaterial(name);
            made.InitializePBRMetallicRoughness();
            var baseColor = made.FindChannel("BaseColor")!.Value;
            baseColor.Color = look.Color;
            var metal = made.FindChannel("MetallicRoughness")!.Value;
            metal.SetFactor("MetallicFactor", 0f);
            metal.SetFactor("RoughnessFactor", 0.8f);
            if (look.Emission != Vector3.Zero)
            {
                var emissive = made.FindChannel("Emissive")!.Value;
                emissive.Color = new Vector4(look.Emission, 1f);
            }
            // glTF materials are opaque by default and ignore alpha, so a see-through colour needs
            // blending switched on.
            if (look.Color.W < 1f) made.Alpha = AlphaMode.BLEND;
            materials[name] = made;
            return made;
        }

        // The create delegate decides the parent: the scene for the root, the enclosing node for a
        // child. Positions and yaws are thus relative to the parent piece.
        void Add(ModelPiece piece, Func<string, Node> create)
        {
            Node node = create(piece.Name);
            // For example, a piece at (2, 0, 1) with a yaw of 90 degrees becomes a node at (-2, 0,
            // 1) turned by -90.
            node.LocalTransform = new SharpGLTF.Transforms.AffineTransform(
                Vector3.One,
                // A yaw in the left-handed frame is the opposite turn once x is mirrored.
                Quaternion.CreateFromAxisAngle(Vector3.UnitY, -piece.Yaw * MathF.PI / 180f),
                new Vector3(-piece.Position.X, piece.Position.Y, piece.Position.Z));
            // A piece without parts stays a bare node that only places its children.
            if (piece.Parts.Count > 0)
            {
                var mesh = model.CreateMesh(piece.Name);
                foreach (var part in piece.Parts) AddPrimitive(model, mesh, part, MaterialOf(part.Material));
                node.Mesh = mesh;
            }
            foreach (var child in piece.Children) Add(child, node.CreateNode);
        }

        Add(root, scene.CreateNode);
        // Each accessor brought its own byte array, while a GLB carries a single binary chunk, so
        // the buffers are merged before saving.
        model.MergeBuffers();
        model.SaveGLB(path);
    }

    private static void AddPrimitive(ModelRoot model, Mesh mesh, Part part, Material material)
    {
        // Indices are written as 16 bits. With at most 65535 vertices the highest index is 65534,
        // leaving out 65535, which glTF reserves.
        if (part.Positions.Count > ushort.MaxValue) throw new InvalidOperationException(part.Material + " has too many vertices");
        var positions = part.Positions.Select(static p => new Vector3(-p.X, p.Y, p.Z)).ToArray();
        var normals = part.Normals.Select(static n => new Vector3(-n.X, n.Y, n.Z)).ToArray();
        var indices = new ushort[part.Indices.Count];
        // Triangle 0, 1, 2 is written as 0, 2, 1. The index count must be a multiple of three.
        for (int i = 0; i < indices.Length; i += 3)
        {
            indices[i] = (ushort)part.Indices[i];
            indices[i + 1] = (ushort)part.Indices[i + 2];
            indices[i + 2] = (ushort)part.Indices[i + 1];
        }
        var primitive = mesh.CreatePrimitive();
        primitive.SetVertexAccessor("POSITION", VertexAccessor(model, positions));
        primitive.SetVertexAccessor("NORMAL", VertexAccessor(model, normals));
        // Texture coordinates are optional, but a part that has them needs one for each vertex, as
        // glTF attributes of a primitive share one count.
        if (part.Uvs.Count > 0)
        {
            if (part.Uvs.Count != part.Positions.Count) throw new InvalidOperationException(part.Material + " has texture coordinates for only some vertices");
            // glTF's v runs down the image.
            var uvs = part.Uvs.Select(static t => new Vector2(t.X, 1f - t.Y)).ToArray();
            var uvView = model.UseBufferView(MemoryMarshal.AsBytes(uvs.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
            var uvAccessor = model.CreateAccessor();
            uvAccessor.SetVertexData(uvView, 0, uvs.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC2, EncodingType.FLOAT, false));
            primitive.SetVertexAccessor("TEXCOORD_0", uvAccessor);
        }
        var view = model.UseBufferView(MemoryMarshal.AsBytes(indices.AsSpan()).ToArray(), 0, null, 0, BufferMode.ELEMENT_ARRAY_BUFFER);
        var indexAccessor = model.CreateAccessor();
        indexAccessor.SetIndexData(view, 0, indices.Length, IndexEncodingType.UNSIGNED_SHORT);
        primitive.SetIndexAccessor(indexAccessor);
        primitive.Material = material;
    }

    /// <summary>
    /// Stores the vectors tightly packed, 12 bytes each, in a buffer view of their own.
    /// UpdateBounds records the minimum and maximum, which glTF requires for positions.
    /// </summary>
    private static Accessor VertexAccessor(ModelRoot model, Vector3[] values)
    {
        var view = model.UseBufferView(MemoryMarshal.AsBytes(values.AsSpan()).ToArray(), 0, null, 0, BufferMode.ARRAY_BUFFER);
        var accessor = model.CreateAccessor();
        accessor.SetVertexData(view, 0, values.Length, new SharpGLTF.Memory.AttributeFormat(DimensionType.VEC3, EncodingType.FLOAT, false));
        accessor.UpdateBounds();
        return accessor;
    }
}

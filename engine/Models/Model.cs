using Engine.Rendering;
using SharpGLTF.Schema2;

namespace Engine.Models;

using GltfMaterial = SharpGLTF.Schema2.Material;
using GltfMesh = SharpGLTF.Schema2.Mesh;
using Material = Engine.Rendering.Material;
using Mesh = Engine.Rendering.Mesh;

/// <summary>
/// A glTF 2.0 model (.glb or .gltf) read into engine meshes and materials, with no GPU needed. glTF is
/// right-handed; the engine is left-handed: x is mirrored, triangle winding reversed and texture rows flipped,
/// so a model looks in the engine as it does in any glTF viewer. Triangle primitives only; every primitive of a
/// glTF mesh becomes a sub-mesh. Materials use the lit mesh shader (the unlit one for unlit materials, the
/// see-through one for blended alpha) with the base colour as "_Color" and the emissive colour as "_EmissionColor".
/// </summary>
public sealed class Model
{
    private static readonly Dictionary<string, Model> Packaged = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Task<Model>> Preloads = new(StringComparer.Ordinal);

    private Model(string name, IReadOnlyList<ModelNode> roots, IReadOnlyList<Mesh> meshes, IReadOnlyList<Material> materials)
    {
        Name = name;
        Roots = roots;
        Meshes = meshes;
        Materials = materials;
    }

    public string Name { get; }

    public IReadOnlyList<ModelNode> Roots { get; }

    public IReadOnlyList<Mesh> Meshes { get; }

    public IReadOnlyList<Material> Materials { get; }

    /// <summary>Reads a model file; a missing or malformed file throws <see cref="InvalidDataException"/> naming it.</summary>
    public static Model Load(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        try
        {
            return FromGltf(Path.GetFileNameWithoutExtension(path), ModelRoot.Load(path), static name => Shader.Find(name)!);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("The model " + path + " could not be read: " + e.Message, e);
        }
    }

    /// <summary>
    /// A model shipped with the game: read once per process and shared by every caller, who must leave its meshes
    /// and materials as they are (copy a material to change it). Read without the library's validation pass, which
    /// costs more than the read itself: the asset tests validate the shipped files, and a file that cannot be read
    /// still throws <see cref="InvalidDataException"/> naming it (and is tried again at the next call). Any thread.
    /// A read that <see cref="PreloadPackaged"/> started is waited for, not repeated.
    /// </summary>
    public static Model LoadPackaged(string path)
    {
        ArgumentException.ThrowIfNullOrEmpty(path);
        string key = Path.GetFullPath(path);
        Task<Model>? started;
        lock (Packaged)
        {
            if (Packaged.TryGetValue(key, out Model? known)) return known;
            Preloads.Remove(key, out started);
        }
        Model model = started is not null ? started.GetAwaiter().GetResult() : ReadPackaged(path, static name => Shader.Find(name)!);
        lock (Packaged)
        {
            // Two threads may read the same file at once; the first one kept is the one everyone gets.
            if (Packaged.TryGetValue(key, out Model? first)) return first;
            Packaged.Add(key, model);
        }
        return model;
    }

    /// <summary>
    /// Starts reading shipped models on worker threads, so that a scene that needs them later finds them read, or
    /// waits less. The mesh shaders the models may use are looked up here, on the calling thread (the shader
    /// registry belongs to the main thread); a read that fails throws at the <see cref="LoadPackaged"/> that asks for it.
    /// </summary>
    public static void PreloadPackaged(params string[] paths)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var shaders = new Dictionary<string, Shader>(StringComparer.Ordinal);
        foreach (string name in (string[])[BuiltinShaders.LitName, BuiltinShaders.UnlitName, BuiltinShaders.UnlitTransparentName])
        {
            shaders[name] = Shader.Find(name)!;
        }
        foreach (string path in paths)
        {
            ArgumentException.ThrowIfNullOrEmpty(path);
            string key = Path.GetFullPath(path);
            lock (Packaged)
            {
                if (Packaged.ContainsKey(key) || Preloads.ContainsKey(key)) continue;
                Preloads.Add(key, Task.Run(() => ReadPackaged(path, name => shaders[name])));
            }
        }
    }

    private static Model ReadPackaged(string path, Func<string, Shader> shaderOf)
    {
        try
        {
            return FromGltf(Path.GetFileNameWithoutExtension(path), ModelRoot.Load(path, new ReadSettings { Validation = SharpGLTF.Validation.ValidationMode.Skip }), shaderOf);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("The model " + path + " could not be read: " + e.Message, e);
        }
    }

    /// <summary>Reads a binary glTF (.glb) from a stream.</summary>
    public static Model LoadGlb(Stream stream, string name)
    {
        ArgumentNullException.ThrowIfNull(stream);
        try
        {
            return FromGltf(name, ModelRoot.ReadGLB(stream), static shader => Shader.Find(shader)!);
        }
        catch (Exception e) when (e is not InvalidDataException)
        {
            throw new InvalidDataException("The model " + name + " could not be read: " + e.Message, e);
        }
    }

    /// <summary>The first node of that name anywhere in the model, or null.</summary>
    public ModelNode? FindNode(string name)
    {
        var pending = new Stack<ModelNode>(Roots.Reverse());
        while (pending.Count > 0)
        {
            ModelNode node = pending.Pop();
            if (node.Name == name) return node;
            for (int i = node.Children.Count - 1; i >= 0; i--) pending.Push(node.Children[i]);
        }
        return null;
    }

    /// <summary>
    /// Builds the model as objects: one root object named after the model, one child per node with a mesh
    /// filter and renderer where the node has a mesh. The meshes and materials are shared by every instance.
    /// </summary>
    public GameObject Instantiate(Transform? parent = null)
    {
        var root = new GameObject(Name);
        if (parent is not null) root.Transform.SetParent(parent, worldPositionStays: false);
        foreach (var node in Roots) Build(node, root.Transform);
        return root;
    }

    private static void Build(ModelNode node, Transform parent)
    {
        var go = new GameObject(node.Name);
        go.Transform.SetParent(parent, worldPositionStays: false);
        go.Transform.LocalPosition = node.LocalPosition;
        go.Transform.LocalRotation = node.LocalRotation;
        go.Transform.LocalScale = node.LocalScale;
        go.Layer = parent.GameObject.Layer;
        if (node.Mesh is not null)
        {
            go.AddComponent<MeshFilter>(f => f.SharedMesh = node.Mesh);
            go.AddComponent<MeshRenderer>(r => r.SharedMaterials = [.. node.Materials]);
        }
        foreach (var child in node.Children) Build(child, go.Transform);
    }

    private static Model FromGltf(string name, ModelRoot root, Func<string, Shader> shaderOf)
    {
        var materials = new Dictionary<GltfMaterial, Material>();
        var meshes = new Dictionary<GltfMesh, (Mesh Mesh, Material[] Materials)>();
        Material? fallback = null;

        Material MaterialOf(GltfMaterial? source)
        {
            if (source is null) return fallback ??= new Material(shaderOf(BuiltinShaders.LitName)) { Name = "default" };
            if (materials.TryGetValue(source, out var made)) return made;
            made = ToMaterial(source, shaderOf);
            materials[source] = made;
            return made;
        }

        (Mesh, Material[]) MeshOf(GltfMesh source)
        {
            if (meshes.TryGetValue(source, out var made)) return made;
            made = ToMesh(source, MaterialOf);
            meshes[source] = made;
            return made;
        }

        ModelNode ToNode(Node node)
        {
            var t = node.LocalTransform;
            System.Numerics.Vector3 p = t.Translation, s = t.Scale;
            System.Numerics.Quaternion q = t.Rotation;
            Mesh? mesh = null;
            Material[] nodeMaterials = [];
            if (node.Mesh is not null) (mesh, nodeMaterials) = MeshOf(node.Mesh);
            return new ModelNode
            {
                Name = node.Name ?? "",
                // Mirroring x keeps a rotation's angle about x and negates it about y and z.
                LocalPosition = new Vector3(-p.X, p.Y, p.Z),
                LocalRotation = new Quaternion(q.X, -q.Y, -q.Z, q.W),
                LocalScale = new Vector3(s.X, s.Y, s.Z),
                Mesh = mesh,
                Materials = nodeMaterials,
                Children = node.VisualChildren.Select(ToNode).ToList(),
            };
        }

        SharpGLTF.Schema2.Scene? scene = root.DefaultScene ?? root.LogicalScenes.FirstOrDefault();
        var roots = scene is null ? new List<ModelNode>() : scene.VisualChildren.Select(ToNode).ToList();
        return new Model(name, roots, meshes.Values.Select(static m => m.Mesh).ToList(), materials.Values.ToList());
    }

    private static (Mesh, Material[]) ToMesh(GltfMesh source, Func<GltfMaterial?, Material> materialOf)
    {
        var positions = new List<Vector3>();
        var normals = new List<Vector3>();
        var uvs = new List<Vector2>();
        var colors = new List<Color>();
        var subMeshes = new List<List<int>>();
        var subMaterials = new List<Material>();
        bool allNormals = true, allUvs = true, allColors = true;
        foreach (var primitive in source.Primitives)
        {
            if (primitive.DrawPrimitiveType != PrimitiveType.TRIANGLES)
            {
                Debug.LogWarning("Model mesh " + source.Name + ": a " + primitive.DrawPrimitiveType + " primitive was skipped (only triangles are drawn)");
                continue;
            }
            var position = primitive.GetVertexAccessor("POSITION") ?? throw new InvalidDataException("A primitive of " + source.Name + " has no POSITION.");
            int first = positions.Count;
            foreach (var v in position.AsVector3Array()) positions.Add(new Vector3(-v.X, v.Y, v.Z));
            int count = positions.Count - first;
            var normal = primitive.GetVertexAccessor("NORMAL");
            if (normal is not null && normal.Count == count) foreach (var n in normal.AsVector3Array()) normals.Add(new Vector3(-n.X, n.Y, n.Z));
            else allNormals = false;
            var uv = primitive.GetVertexAccessor("TEXCOORD_0");
            if (uv is not null && uv.Count == count) foreach (var t in uv.AsVector2Array()) uvs.Add(new Vector2(t.X, 1f - t.Y));
            else allUvs = false;
            var color = primitive.GetVertexAccessor("COLOR_0");
            if (color is not null && color.Count == count) foreach (var c in color.AsColorArray(1f)) colors.Add(new Color(c.X, c.Y, c.Z, c.W));
            else allColors = false;

            var indices = new List<int>();
            foreach (var (a, b, c) in primitive.GetTriangleIndices())
            {
                if (a >= count || b >= count || c >= count) throw new InvalidDataException("A triangle of " + source.Name + " points past its vertices.");
                // Mirroring reverses the winding; swapping two corners restores clockwise fronts.
                indices.Add(first + a);
                indices.Add(first + c);
                indices.Add(first + b);
            }
            subMeshes.Add(indices);
            subMaterials.Add(materialOf(primitive.Material));
        }
        var mesh = new Mesh { Name = source.Name ?? "mesh" };
        mesh.SetVertices(positions);
        if (allNormals) mesh.SetNormals(normals);
        if (allUvs) mesh.SetUVs(uvs);
        if (allColors) mesh.SetColors(colors);
        mesh.SubMeshCount = Math.Max(1, subMeshes.Count);
        for (int i = 0; i < subMeshes.Count; i++) mesh.SetTriangles(subMeshes[i], i);
        if (!allNormals && positions.Count > 0) mesh.RecalculateNormals();
        return (mesh, subMaterials.ToArray());
    }

    private static Material ToMaterial(GltfMaterial source, Func<string, Shader> shaderOf)
    {
        string shader = source.Unlit ? BuiltinShaders.UnlitName
            : source.Alpha == AlphaMode.BLEND ? BuiltinShaders.UnlitTransparentName
            : BuiltinShaders.LitName;
        var material = new Material(shaderOf(shader)) { Name = source.Name ?? "material" };
        if (source.FindChannel("BaseColor") is { } baseColor)
        {
            var c = baseColor.Color;
            material.Color = new Color(c.X, c.Y, c.Z, c.W);
        }
        if (source.FindChannel("Emissive") is { } emissive)
        {
            var e = emissive.Color;
            material.SetColor("_EmissionColor", new Color(e.X, e.Y, e.Z, 1f));
        }
        return material;
    }
}

namespace Engine.Rendering;

/// <summary>
/// An ordered list of GLSL 330 passes found by name. Keywords enabled on a material become <c>#define</c> lines
/// after each pass's <c>#version</c> line. Values set with the global setters reach every shader that declares a
/// uniform of that name, unless the material being drawn sets its own.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string BlitCopyName = "Hidden/BlitCopy";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Texture?> GlobalTextures = new(StringComparer.Ordinal);

    /// <summary>Render queue of opaque geometry.</summary>
    public const int GeometryQueue = 2000;

    /// <summary>Render queue of see-through geometry, drawn after the opaque, farthest first.</summary>
    public const int TransparentQueue = 3000;

    private Shader(string name, IReadOnlyList<ShaderPass> passes, int renderQueue)
    {
        Name = name;
        Passes = passes;
        RenderQueue = renderQueue;
    }

    public IReadOnlyList<ShaderPass> Passes { get; }

    public int PassCount => Passes.Count;

    /// <summary>Order among the renderers of a camera: lower first; from <see cref="TransparentQueue"/> on, back to front.</summary>
    public int RenderQueue { get; }

    /// <summary>The first pass's vertex source.</summary>
    public string VertexSource => Passes[0].VertexSource;

    /// <summary>The first pass's fragment source.</summary>
    public string FragmentSource => Passes[0].FragmentSource;

    /// <summary>Unique for the life of the process; also the hash code.</summary>
    public int InstanceId { get; } = InstanceIds.Next();

    /// <summary>
    /// Registers a one-pass shader for full-target quads (no blending, no depth test or write, no culling) under
    /// <paramref name="name"/>, replacing one registered before under that name.
    /// </summary>
    public static Shader Create(string name, string vertexSource, string fragmentSource)
    {
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        return Create(name, GeometryQueue, new ShaderPass(vertexSource, fragmentSource) { ZWrite = false, ZTest = false, Cull = CullMode.Off });
    }

    /// <summary>Registers a shader of one or more passes, drawn in the order given.</summary>
    public static Shader Create(string name, int renderQueue, params ShaderPass[] passes)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(passes);
        if (passes.Length == 0) throw new ArgumentException("A shader needs at least one pass.", nameof(passes));
        foreach (var pass in passes)
        {
            ArgumentNullException.ThrowIfNull(pass);
            ArgumentNullException.ThrowIfNull(pass.VertexSource);
            ArgumentNullException.ThrowIfNull(pass.FragmentSource);
        }
        var shader = new Shader(name, (ShaderPass[])passes.Clone(), renderQueue);
        if (Registry.TryGetValue(name, out var old)) Graphics.Backend.ReleaseShader(old);
        Registry[name] = shader;
        return shader;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        if (Registry.TryGetValue(name, out var shader)) return shader;
        return name == BlitCopyName ? BuiltinShaders.BlitCopy() : BuiltinShaders.Find(name);
    }

    public static void SetGlobalFloat(string name, float value) => GlobalFloats[name] = value;

    /// <summary>The global float of that name, 0 when it was never set.</summary>
    public static float GetGlobalFloat(string name) => GlobalFloats.GetValueOrDefault(name);

    public static void SetGlobalColor(string name, Color value) => GlobalVectors[name] = value;

    /// <summary>The global colour or vector of that name, transparent black when it was never set.</summary>
    public static Color GetGlobalColor(string name) => GlobalVectors.GetValueOrDefault(name);

    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[name] = value;

    public static Vector4 GetGlobalVector(string name) => GlobalVectors.GetValueOrDefault(name);

    public static void SetGlobalTexture(string name, Texture? value) => GlobalTextures[name] = value;

    public static Texture? GetGlobalTexture(string name) => GlobalTextures.GetValueOrDefault(name);

    internal static Dictionary<string, Texture?> GlobalTextureValues => GlobalTextures;

    internal static Dictionary<string, float> GlobalFloatValues => GlobalFloats;

    internal static Dictionary<string, Vector4> GlobalVectorValues => GlobalVectors;

    /// <summary>Forgets the global values; registered shaders stay, like scene registrations.</summary>
    internal static void ResetGlobals()
    {
        GlobalFloats.Clear();
        GlobalVectors.Clear();
        GlobalTextures.Clear();
    }

    internal static IEnumerable<Shader> Registered => Registry.Values;

    public override int GetHashCode() => InstanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

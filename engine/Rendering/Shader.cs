namespace Engine.Rendering;

/// <summary>
/// A GLSL 330 program given by its vertex and fragment source and found by name. Keywords enabled on a material
/// become <c>#define</c> lines after the <c>#version</c> line. Values set with the global setters reach every
/// shader that declares a uniform of that name, unless the material being drawn sets its own.
/// </summary>
public sealed class Shader : EngineObject
{
    public const string BlitCopyName = "Hidden/BlitCopy";

    private static readonly Dictionary<string, Shader> Registry = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, float> GlobalFloats = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Vector4> GlobalVectors = new(StringComparer.Ordinal);

    private Shader(string name, string vertexSource, string fragmentSource)
    {
        Name = name;
        VertexSource = vertexSource;
        FragmentSource = fragmentSource;
    }

    public string VertexSource { get; }

    public string FragmentSource { get; }

    /// <summary>Unique for the life of the process; also the hash code.</summary>
    public int InstanceId { get; } = InstanceIds.Next();

    /// <summary>Registers a shader under <paramref name="name"/>, replacing one registered before under that name.</summary>
    public static Shader Create(string name, string vertexSource, string fragmentSource)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(vertexSource);
        ArgumentNullException.ThrowIfNull(fragmentSource);
        var shader = new Shader(name, vertexSource, fragmentSource);
        if (Registry.TryGetValue(name, out var old)) Graphics.Backend.ReleaseShader(old);
        Registry[name] = shader;
        return shader;
    }

    /// <summary>The shader registered under <paramref name="name"/>, or null.</summary>
    public static Shader? Find(string name)
    {
        if (Registry.TryGetValue(name, out var shader)) return shader;
        return name == BlitCopyName ? BuiltinShaders.BlitCopy() : null;
    }

    public static void SetGlobalFloat(string name, float value) => GlobalFloats[name] = value;

    /// <summary>The global float of that name, 0 when it was never set.</summary>
    public static float GetGlobalFloat(string name) => GlobalFloats.GetValueOrDefault(name);

    public static void SetGlobalColor(string name, Color value) => GlobalVectors[name] = value;

    /// <summary>The global colour or vector of that name, transparent black when it was never set.</summary>
    public static Color GetGlobalColor(string name) => GlobalVectors.GetValueOrDefault(name);

    public static void SetGlobalVector(string name, Vector4 value) => GlobalVectors[name] = value;

    public static Vector4 GetGlobalVector(string name) => GlobalVectors.GetValueOrDefault(name);

    internal static IReadOnlyDictionary<string, float> GlobalFloatValues => GlobalFloats;

    internal static IReadOnlyDictionary<string, Vector4> GlobalVectorValues => GlobalVectors;

    /// <summary>Forgets the global values; registered shaders stay, like scene registrations.</summary>
    internal static void ResetGlobals()
    {
        GlobalFloats.Clear();
        GlobalVectors.Clear();
    }

    internal static IEnumerable<Shader> Registered => Registry.Values;

    public override int GetHashCode() => InstanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

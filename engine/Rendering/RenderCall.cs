namespace Engine.Rendering;

/// <summary>One call that reached the recording null backend, with the state that mattered at that moment.</summary>
public sealed class RenderCall
{
    public RenderCallKind Kind { get; init; }

    /// <summary>The active target at the call (the new one for <see cref="RenderCallKind.SetTarget"/>); null is the screen.</summary>
    public RenderTexture? Target { get; init; }

    public bool ClearDepth { get; init; }

    public bool ClearColor { get; init; }

    /// <summary>The clear colour.</summary>
    public Color Color { get; init; }

    public Material? Material { get; init; }

    public int Pass { get; init; }

    /// <summary>The material's "_MainTex" at the call, or the blit's source.</summary>
    public Texture? Source { get; init; }

    /// <summary>The material's keywords at the call.</summary>
    public string[] Keywords { get; init; } = [];

    /// <summary>The material's floats at the call.</summary>
    public IReadOnlyDictionary<string, float> Floats { get; init; } = new Dictionary<string, float>();

    /// <summary>The material's colours and vectors at the call.</summary>
    public IReadOnlyDictionary<string, Vector4> Vectors { get; init; } = new Dictionary<string, Vector4>();

    /// <summary>The material's textures at the call.</summary>
    public IReadOnlyDictionary<string, Texture?> Textures { get; init; } = new Dictionary<string, Texture?>();

    public Mesh? Mesh { get; init; }

    public int SubMesh { get; init; }

    /// <summary>The object-to-world matrix of a mesh draw.</summary>
    public Matrix4x4 Model { get; init; }

    /// <summary>The projection of the draw (a camera's, or the one loaded into <see cref="GL"/>).</summary>
    public Matrix4x4 Projection { get; init; }

    /// <summary>The vertices of an immediate primitive.</summary>
    public GLVertex[] Vertices { get; init; } = [];

    public override string ToString() => Kind switch
    {
        RenderCallKind.SetTarget => "SetTarget " + Describe(Target),
        RenderCallKind.Clear => $"Clear depth={ClearDepth} colour={ClearColor} {Color} on {Describe(Target)}",
        _ => $"{Kind} {Material?.Name}#{Pass} src={Source?.Name} on {Describe(Target)}",
    };

    private static string Describe(RenderTexture? target) => target?.Name ?? "screen";
}

namespace Engine.Rendering;

/// <summary>The shaders the engine itself draws with: blits, and unlit, see-through, additive and lit meshes (found by name through <see cref="Shader.Find"/>).</summary>
public static class BuiltinShaders
{
    /// <summary>Passes the quad's texture coordinates on; shared by blit shaders.</summary>
    public const string BlitVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        out vec2 uv;
        void main()
        {
            uv = vertexTexCoord;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string BlitCopyFragment =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, uv);
        }
        """;

    /// <summary>Passes texture coordinates, vertex colour and the world normal on; shared by mesh shaders.</summary>
    public const string MeshVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec3 vertexNormal;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform mat4 matModel;
        out vec2 uv;
        out vec4 color;
        out vec3 normal;
        void main()
        {
            uv = vertexTexCoord;
            color = vertexColor;
            normal = mat3(matModel) * vertexNormal;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    public const string UnlitFragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, uv) * _Color * color;
        }
        """;

    /// <summary>One light from above and in front, an ambient floor, and "_EmissionColor" added on top.</summary>
    public const string LitFragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        in vec3 normal;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        out vec4 fragColor;
        void main()
        {
            vec4 base = texture(_MainTex, uv) * _Color * color;
            vec3 n = normalize(normal);
            float light = max(dot(n, normalize(vec3(0.35, 1.0, -0.45))), 0.0);
            fragColor = vec4(base.rgb * (0.35 + 0.65 * light) + _EmissionColor.rgb, base.a);
        }
        """;

    public const string UnlitName = "Engine/Unlit";
    public const string UnlitTransparentName = "Engine/Unlit Transparent";
    public const string AdditiveName = "Engine/Additive";
    public const string LitName = "Engine/Lit";

    private static Shader? _blitCopy;

    internal static Shader BlitCopy() => _blitCopy ??= Shader.Create(Shader.BlitCopyName, Shader.GeometryQueue,
        new ShaderPass(BlitVertex, BlitCopyFragment) { ZWrite = false, ZTest = false, Cull = CullMode.Off, SamplesMainTexAtUv = true });

    /// <summary>The engine's mesh shader of that name, registered on first use; null for another name.</summary>
    public static Shader? Find(string name) => name switch
    {
        UnlitName => Shader.Create(UnlitName, Shader.GeometryQueue, new ShaderPass(MeshVertex, UnlitFragment) { SamplesMainTexAtUv = true }),
        UnlitTransparentName => Shader.Create(UnlitTransparentName, Shader.TransparentQueue,
            new ShaderPass(MeshVertex, UnlitFragment) { Blend = BlendMode.Alpha, ZWrite = false, Cull = CullMode.Off, SamplesMainTexAtUv = true }),
        AdditiveName => Shader.Create(AdditiveName, Shader.TransparentQueue,
            new ShaderPass(MeshVertex, UnlitFragment) { Blend = BlendMode.Additive, ZWrite = false, Cull = CullMode.Off, SamplesMainTexAtUv = true }),
        LitName => Shader.Create(LitName, Shader.GeometryQueue, new ShaderPass(MeshVertex, LitFragment)),
        _ => null,
    };
}

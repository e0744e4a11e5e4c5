namespace Engine.Rendering;

/// <summary>The shaders the engine itself draws with.</summary>
internal static class BuiltinShaders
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

    private static Shader? _blitCopy;

    public static Shader BlitCopy() => _blitCopy ??= Shader.Create(Shader.BlitCopyName, BlitVertex, BlitCopyFragment);
}

using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// The barrier screens' shader: the picture of "_MainTex", unlit, moved over the mesh by its scale and offset
/// ("_MainTex_ST"), so a change of the texture offset slides the picture across the screen.
/// </summary>
public static class BarrierScreenShader
{
    public const string Name = "Kovarin/BarrierScreen";

    private const string Vertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        in vec4 vertexColor;
        uniform mat4 mvp;
        uniform vec4 _MainTex_ST;
        out vec2 uv;
        out vec4 color;
        void main()
        {
            uv = vertexTexCoord * _MainTex_ST.xy + _MainTex_ST.zw;
            color = vertexColor;
            gl_Position = mvp * vec4(vertexPosition, 1.0);
        }
        """;

    private const string Fragment =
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

    /// <summary>A new material of the screen shader showing <paramref name="picture"/>, registering the shader on first use.</summary>
    public static Material Material(string name, Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Shader shader = Shader.Find(Name) ?? Shader.Create(Name, Shader.GeometryQueue, new ShaderPass(Vertex, Fragment));
        return new Material(shader) { Name = name, MainTexture = picture };
    }
}

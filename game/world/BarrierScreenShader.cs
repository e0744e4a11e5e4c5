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

    private const string Fragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform sampler2D _MainTex;
        uniform vec4 _MainTex_ST;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            fragColor = texture(_MainTex, uv * _MainTex_ST.xy + _MainTex_ST.zw) * _Color * color;
        }
        """;

    /// <summary>A new material of the screen shader showing <paramref name="picture"/>, registering the shader on first use.</summary>
    public static Material Material(string name, Texture picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        Shader shader = Shader.Find(Name) ?? Shader.Create(Name, Shader.GeometryQueue, new ShaderPass(BuiltinShaders.MeshVertex, Fragment));
        return new Material(shader) { Name = name, MainTexture = picture };
    }
}

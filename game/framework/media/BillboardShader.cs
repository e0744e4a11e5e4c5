using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// The billboards' screens: the video of "_VideoMap" (its scale and offset in "_VideoMap_ST") over the screen's
/// dark "_Color", as far as "_VideoAlpha" (0 dark, 1 the full picture) lets it through.
/// </summary>
public static class BillboardShader
{
    public const string Name = "Kovarin/Billboard";

    private const string Fragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform sampler2D _VideoMap;
        uniform vec4 _VideoMap_ST;
        uniform float _VideoAlpha;
        uniform vec4 _Color;
        out vec4 fragColor;
        void main()
        {
            vec3 video = texture(_VideoMap, uv * _VideoMap_ST.xy + _VideoMap_ST.zw).rgb;
            fragColor = vec4(mix(_Color.rgb, video, clamp(_VideoAlpha, 0.0, 1.0)), 1.0);
        }
        """;

    /// <summary>A screen material, dark and without a picture until the billboard service gives it one.</summary>
    public static Material Material(Color dark)
    {
        Shader shader = Shader.Find(Name) ?? Shader.Create(Name, Shader.GeometryQueue, new ShaderPass(BuiltinShaders.MeshVertex, Fragment));
        var material = new Material(shader) { Name = "BillboardScreen", Color = dark };
        material.SetFloat("_VideoAlpha", 0f);
        return material;
    }
}

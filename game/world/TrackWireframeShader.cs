using Engine;
using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// The track wireframe's shader: lit like the world's other meshes, with its emission, and drawn only where the
/// mesh's first texture coordinate (the share of the way round the track, 0..1) lies in one of the four reveal
/// ranges of "_RevealRanges0" and "_RevealRanges1": each vector holds two ranges, (end, start) in xy and in zw.
/// An empty range (end not past start) shows nothing, so a wireframe whose ranges were never set stays hidden.
/// </summary>
public static class TrackWireframeShader
{
    public const string Name = "Kovarin/TrackWireframe";

    private const string Fragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        in vec3 normal;
        uniform sampler2D _MainTex;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform vec4 _RevealRanges0;
        uniform vec4 _RevealRanges1;
        out vec4 fragColor;
        bool within(vec2 range, float u)
        {
            return range.x > range.y && u >= range.y && u <= range.x;
        }
        void main()
        {
            float u = uv.x;
            if (!(within(_RevealRanges0.xy, u) || within(_RevealRanges0.zw, u) || within(_RevealRanges1.xy, u) || within(_RevealRanges1.zw, u))) discard;
            vec4 base = texture(_MainTex, uv) * _Color * color;
            vec3 n = normalize(normal);
            float light = max(dot(n, normalize(vec3(0.35, 1.0, -0.45))), 0.0);
            fragColor = vec4(base.rgb * (0.35 + 0.65 * light) + _EmissionColor.rgb, base.a);
        }
        """;

    /// <summary>A new material of the wireframe shader, registering it on first use.</summary>
    public static Material Material(string name, Color color)
    {
        Shader shader = Shader.Find(Name) ?? Shader.Create(Name, Shader.GeometryQueue, new ShaderPass(BuiltinShaders.MeshVertex, Fragment));
        return new Material(shader) { Name = name, Color = color };
    }

    /// <summary>What the shader shows: whether the point <paramref name="u"/> of the way round lies in a reveal range.</summary>
    public static bool IsRevealed(Vector4 ranges0, Vector4 ranges1, float u) =>
        Within(ranges0.x, ranges0.y, u) || Within(ranges0.z, ranges0.w, u) || Within(ranges1.x, ranges1.y, u) || Within(ranges1.z, ranges1.w, u);

    private static bool Within(float end, float start, float u) => end > start && u >= start && u <= end;
}

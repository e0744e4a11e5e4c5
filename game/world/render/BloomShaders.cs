using Engine.Rendering;

namespace Kovarin;

/// <summary>
/// The render pipeline's shaders. All read "_MainTex" over a full-target quad. The copy maps HDR colour to the
/// display range under "TONEMAPPING_ON" (exposure from the global "_Exposure", 1 when unset, then a roll-off above a knee) and
/// lays its colour over what the target holds, which shows through as far as the alpha leaves it: the HDR target
/// is cleared to transparent black, so the world composites over the camera image and the world's additive
/// effects, which leave the alpha alone, still show.
/// </summary>
public static class BloomShaders
{
    public const string ThresholdName = "Kovarin/BloomThreshold";
    public const string CopyName = "Kovarin/BloomCopy";
    public const string BloomName = "Kovarin/Bloom";
    public const string CompositeName = "Kovarin/BloomComposite";
    public const string BlurName = "Kovarin/Blur";

    private const string Header =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;

        """;

    private const string ThresholdFragment = Header +
        """
        uniform float _Threshold;
        void main()
        {
            vec3 c = texture(_MainTex, uv).rgb;
            fragColor = vec4(max(c - vec3(_Threshold), vec3(0.0)), 1.0);
        }
        """;

    private const string CopyFragment = Header +
        """
        uniform float _Exposure;
        void main()
        {
            vec4 c = texture(_MainTex, uv);
        #ifdef TONEMAPPING_ON
            float exposure = _Exposure > 0.0 ? _Exposure : 1.0;
            // Colours up to the knee pass unchanged, so the world keeps the colours it has without HDR; above it
            // the highlights roll off towards white.
            const float knee = 0.8;
            vec3 x = c.rgb * exposure;
            vec3 t = max(x - vec3(knee), vec3(0.0)) / (1.0 - knee);
            c.rgb = min(x, vec3(knee)) + (1.0 - knee) * t / (vec3(1.0) + t);
        #endif
            fragColor = c;
        }
        """;

    private const string BloomFragment = Header +
        """
        uniform float _Spread;
        void main()
        {
            vec2 texel = 1.0 / vec2(textureSize(_MainTex, 0));
            vec2 d = texel * max(_Spread, 0.0) + texel * 0.5;
            vec3 sum = texture(_MainTex, uv + vec2(d.x, d.y)).rgb + texture(_MainTex, uv + vec2(-d.x, d.y)).rgb
                + texture(_MainTex, uv + vec2(d.x, -d.y)).rgb + texture(_MainTex, uv + vec2(-d.x, -d.y)).rgb;
            fragColor = vec4(sum * 0.25, 1.0);
        }
        """;

    private const string CompositeFragment = Header +
        """
        uniform float _Intensity;
        void main()
        {
            fragColor = vec4(texture(_MainTex, uv).rgb * _Intensity, 0.0);
        }
        """;

    private const string BlurFragment =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D _BlurSource;
        uniform vec4 _BlurParams;
        out vec4 fragColor;
        void main()
        {
            fragColor = 0.25 * (texture(_BlurSource, uv + _BlurParams.xy) + texture(_BlurSource, uv + _BlurParams.zy)
                + texture(_BlurSource, uv + _BlurParams.xw) + texture(_BlurSource, uv + _BlurParams.zw));
        }
        """;

    public static Material Threshold() => Make(ThresholdName, ThresholdFragment, BlendMode.Off, atUv: true);

    public static Material Copy() => Make(CopyName, CopyFragment, BlendMode.Premultiplied, atUv: true);

    // The bloom and blur passes sample between texels on purpose.
    public static Material Bloom() => Make(BloomName, BloomFragment, BlendMode.Off, atUv: false);

    public static Material Composite() => Make(CompositeName, CompositeFragment, BlendMode.Additive, atUv: true);

    public static Material Blur() => Make(BlurName, BlurFragment, BlendMode.Off, atUv: false);

    private static Material Make(string name, string fragment, BlendMode blend, bool atUv)
    {
        Shader shader = Shader.Find(name) ?? Shader.Create(name, Shader.GeometryQueue,
            new ShaderPass(BuiltinShaders.BlitVertex, fragment) { Blend = blend, ZTest = false, ZWrite = false, Cull = CullMode.Off, SamplesMainTexAtUv = atUv });
        return new Material(shader) { Name = name };
    }
}

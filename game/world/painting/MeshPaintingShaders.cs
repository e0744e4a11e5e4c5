using Engine.Rendering;

namespace Kovarin.MeshPainting;

/// <summary>
/// The shaders of mesh painting, registered by name. Positions are stored in a position map as 8-bit colours
/// across the group's bounds: rgb = (local − "_LocalCenter") / "_LocalBounds" × 0.5 + 0.5, alpha 1 where a
/// surface is and 0 elsewhere. The mask is grey, its brightness in every channel. Full-target passes read their
/// sources texel by texel (texelFetch), never filtered, so the CPU reference finds the same values.
/// </summary>
public static class MeshPaintingShaders
{
    public const string PaintbrushName = "Kovarin/Paintbrush";
    public const string LuminanceName = "Kovarin/MaskLuminance";
    public const string AverageName = "Kovarin/MaskAverage";
    public const string CopyName = "Kovarin/MaskChannelCopy";
    public const string CharredCarName = "Kovarin/CharredCar";
    public const string FlameName = "Kovarin/Flame";

    private const string Header =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        out vec4 fragColor;

        // The source texel under this texel's centre, a tenth of a texel towards the far side, as the CPU reference picks it.
        ivec2 nearestTexel(sampler2D tex)
        {
            ivec2 size = textureSize(tex, 0);
            return clamp(ivec2(floor(uv * vec2(size) + 0.1)), ivec2(0), size - 1);
        }

        """;

    /// <summary>Adds "_BrushAlpha" (rounded up to an 8-bit step) where the position map's surface point lies within "_BrushSize" of "_BrushPosition"; additive.</summary>
    private const string PaintbrushFragment = Header +
        """
        uniform vec4 _LocalCenter;
        uniform vec4 _LocalBounds;
        uniform vec4 _BrushPosition;
        uniform float _BrushSize;
        uniform float _BrushAlpha;
        void main()
        {
            vec4 p = texelFetch(_MainTex, nearestTexel(_MainTex), 0);
            float add = 0.0;
            if (p.a >= 0.5)
            {
                vec3 local = _LocalCenter.xyz + (p.rgb * 2.0 - 1.0) * _LocalBounds.xyz;
                if (distance(local, _BrushPosition.xyz) <= _BrushSize)
                    add = ceil(clamp(_BrushAlpha, 0.0, 1.0) * 255.0 - 0.001) / 255.0;
            }
            fragColor = vec4(add);
        }
        """;

    /// <summary>The mean brightness of each 2 × 2 block of the mask (its red channel: the mask is grey).</summary>
    private const string LuminanceFragment = Header +
        """
        void main()
        {
            ivec2 last = textureSize(_MainTex, 0) - 1;
            ivec2 base = ivec2(gl_FragCoord.xy) * 2;
            float sum = texelFetch(_MainTex, min(base, last), 0).r + texelFetch(_MainTex, min(base + ivec2(1, 0), last), 0).r
                + texelFetch(_MainTex, min(base + ivec2(0, 1), last), 0).r + texelFetch(_MainTex, min(base + ivec2(1, 1), last), 0).r;
            float m = sum * 0.25;
            fragColor = vec4(m, m, m, 1.0);
        }
        """;

    /// <summary>The mean of each 2 × 2 block of the source, whose size "_TexelSize" gives.</summary>
    private const string AverageFragment = Header +
        """
        uniform vec4 _TexelSize;
        void main()
        {
            ivec2 last = ivec2(floor(1.0 / _TexelSize.xy + 0.5)) - 1;
            ivec2 base = ivec2(gl_FragCoord.xy) * 2;
            float sum = texelFetch(_MainTex, min(base, last), 0).r + texelFetch(_MainTex, min(base + ivec2(1, 0), last), 0).r
                + texelFetch(_MainTex, min(base + ivec2(0, 1), last), 0).r + texelFetch(_MainTex, min(base + ivec2(1, 1), last), 0).r;
            float m = sum * 0.25;
            fragColor = vec4(m, m, m, 1.0);
        }
        """;

    /// <summary>One channel of the source ("_ChannelMask" picks it) as the mask's brightness.</summary>
    private const string CopyFragment = Header +
        """
        uniform vec4 _ChannelMask;
        void main()
        {
            float v = dot(texelFetch(_MainTex, nearestTexel(_MainTex), 0), _ChannelMask);
            fragColor = vec4(v, v, v, 1.0);
        }
        """;

    /// <summary>Lays each triangle out where its texture coordinates are ("_BakeOrPreview" 0) or where the camera sees it (1), coloured with its encoded local position.</summary>
    private const string BakeVertex =
        """
        #version 330
        in vec3 vertexPosition;
        in vec2 vertexTexCoord;
        uniform mat4 mvp;
        uniform vec4 _LocalCenter;
        uniform vec4 _LocalBounds;
        uniform float _BakeOrPreview;
        out vec3 encoded;
        void main()
        {
            encoded = (vertexPosition - _LocalCenter.xyz) / _LocalBounds.xyz * 0.5 + 0.5;
            gl_Position = _BakeOrPreview > 0.5 ? mvp * vec4(vertexPosition, 1.0) : vec4(vertexTexCoord * 2.0 - 1.0, 0.0, 1.0);
        }
        """;

    private const string BakeFragment =
        """
        #version 330
        in vec3 encoded;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(clamp(encoded, 0.0, 1.0), 1.0);
        }
        """;

    /// <summary>Texels no triangle covered take the nearest covered texel within "_MaxSteps" texels; the rest stay empty.</summary>
    private const string DilationFragment =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTexture;
        uniform float _MaxSteps;
        out vec4 fragColor;
        void main()
        {
            ivec2 size = textureSize(_MainTexture, 0);
            ivec2 at = ivec2(gl_FragCoord.xy);
            vec4 own = texelFetch(_MainTexture, at, 0);
            if (own.a >= 0.5) { fragColor = own; return; }
            int steps = int(_MaxSteps);
            for (int r = 1; r <= steps; r++)
            {
                vec4 found = vec4(0.0);
                int best = 1 << 30;
                for (int i = -r; i <= r; i++)
                {
                    ivec2 ring[4] = ivec2[4](ivec2(i, -r), ivec2(i, r), ivec2(-r, i), ivec2(r, i));
                    for (int k = 0; k < 4; k++)
                    {
                        ivec2 p = at + ring[k];
                        if (p.x < 0 || p.y < 0 || p.x >= size.x || p.y >= size.y) continue;
                        vec4 c = texelFetch(_MainTexture, p, 0);
                        int d = ring[k].x * ring[k].x + ring[k].y * ring[k].y;
                        if (c.a >= 0.5 && d < best) { best = d; found = c; }
                    }
                }
                if (found.a >= 0.5) { fragColor = found; return; }
            }
            fragColor = vec4(0.0);
        }
        """;

    private const string NoiseFunctions =
        """
        float hash(vec2 p) { return fract(sin(dot(p, vec2(127.1, 311.7))) * 43758.5453); }
        float noise(vec2 p)
        {
            vec2 i = floor(p), f = fract(p);
            vec2 s = f * f * (3.0 - 2.0 * f);
            return mix(mix(hash(i), hash(i + vec2(1.0, 0.0)), s.x), mix(hash(i + vec2(0.0, 1.0)), hash(i + vec2(1.0, 1.0)), s.x), s.y);
        }

        """;

    /// <summary>
    /// The car's lit body where the mask is white, soot with glowing embers where it is black ("_CharredMask", red);
    /// without a mask the body is clean.
    /// </summary>
    private const string CharredCarFragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        in vec3 normal;
        uniform sampler2D _MainTex;
        uniform sampler2D _CharredMask;
        uniform vec4 _Color;
        uniform vec4 _EmissionColor;
        uniform vec4 _Time;
        out vec4 fragColor;

        """ + NoiseFunctions +
        """
        void main()
        {
            vec4 base = texture(_MainTex, uv) * _Color * color;
            float clean = texture(_CharredMask, uv).r;
            float grain = noise(uv * 90.0);
            vec3 soot = vec3(0.05, 0.045, 0.04) * (0.6 + 0.8 * grain);
            float burn = 1.0 - clean;
            float flicker = 0.55 + 0.45 * noise(uv * 30.0 + vec2(_Time.y * 1.7, -_Time.y * 2.3));
            vec3 ember = vec3(1.0, 0.32, 0.05) * smoothstep(0.62, 0.9, grain) * flicker * smoothstep(0.4, 1.0, burn);
            vec3 albedo = mix(base.rgb, soot, burn);
            vec3 n = normalize(normal);
            float light = max(dot(n, normalize(vec3(0.35, 1.0, -0.45))), 0.0);
            fragColor = vec4(albedo * (0.35 + 0.65 * light) + ember + _EmissionColor.rgb, base.a);
        }
        """;

    /// <summary>A flame licking up a card (texture coordinates 0..1, v up), its phase "_AnimTime" seconds ahead of the clock; additive.</summary>
    private const string FlameFragment =
        """
        #version 330
        in vec2 uv;
        in vec4 color;
        uniform vec4 _Color;
        uniform vec4 _Time;
        uniform float _AnimTime;
        out vec4 fragColor;

        """ + NoiseFunctions +
        """
        void main()
        {
            float t = _Time.y + _AnimTime;
            float x = (uv.x - 0.5) * 2.0;
            float y = uv.y;
            float lick = noise(vec2(x * 2.5, y * 3.5 - t * 3.2)) * 0.6 + noise(vec2(x * 5.0 + 3.1, y * 7.0 - t * 5.1)) * 0.4;
            float width = (1.0 - y) * (0.75 + 0.5 * lick);
            float body = clamp(1.0 - abs(x) / max(width, 0.001), 0.0, 1.0) * smoothstep(0.0, 0.12, y) * (1.0 - smoothstep(0.55, 1.0, y + lick * 0.35));
            vec3 hot = mix(vec3(0.9, 0.15, 0.02), vec3(1.0, 0.85, 0.35), body * body);
            fragColor = vec4(hot * body * _Color.rgb * color.rgb, 0.0);
        }
        """;

    /// <summary>Registers every mesh-painting shader (again, when registered already).</summary>
    public static void Register()
    {
        Blit(PaintbrushName, PaintbrushFragment, BlendMode.Additive);
        Blit(LuminanceName, LuminanceFragment, BlendMode.Off);
        Blit(AverageName, AverageFragment, BlendMode.Off);
        Blit(CopyName, CopyFragment, BlendMode.Off);
        Shader.Create(PositionBaker.LocalPositionBakeShaderName, Shader.GeometryQueue,
            new ShaderPass(BakeVertex, BakeFragment) { ZTest = false, ZWrite = false, Cull = CullMode.Off });
        Blit(PositionBaker.PositionDilationShaderName, DilationFragment, BlendMode.Off);
        Shader.Create(CharredCarName, Shader.GeometryQueue, new ShaderPass(BuiltinShaders.MeshVertex, CharredCarFragment));
        Shader.Create(FlameName, Shader.TransparentQueue,
            new ShaderPass(BuiltinShaders.MeshVertex, FlameFragment) { Blend = BlendMode.Additive, ZWrite = false, Cull = CullMode.Off });
    }

    /// <summary>A new material of the named shader, registering the shaders first when they are not.</summary>
    public static Material Material(string shaderName)
    {
        Shader? shader = Shader.Find(shaderName);
        if (shader is null)
        {
            Register();
            shader = Shader.Find(shaderName) ?? throw new ArgumentException("No mesh-painting shader " + shaderName, nameof(shaderName));
        }
        return new Material(shader) { Name = shaderName };
    }

    private static void Blit(string name, string fragment, BlendMode blend) =>
        Shader.Create(name, Shader.GeometryQueue, new ShaderPass(BuiltinShaders.BlitVertex, fragment) { Blend = blend, ZTest = false, ZWrite = false, Cull = CullMode.Off });
}

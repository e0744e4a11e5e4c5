using Engine.Rendering;

namespace Engine.Tests.Rendering;

/// <summary>On its camera's first post-render, clears, blits and reads pixels back on the GPU, keeping what it read.</summary>
internal sealed class BlitProbe : Behaviour, IRenderHooks
{
    private const string GainFragment =
        """
        #version 330
        in vec2 uv;
        uniform sampler2D _MainTex;
        uniform float _Gain;
        uniform vec4 _Tint;
        out vec4 fragColor;
        void main()
        {
            fragColor = vec4(_Gain, texture(_MainTex, uv).g, _Tint.b, 1.0);
        }
        """;

    public static readonly Color ClearColor = new(0.25f, 0.5f, 0.75f, 1f);

    public Dictionary<string, Color> Read { get; } = new();

    public bool HadGpu { get; private set; }

    public void OnPreRender()
    {
    }

    public void OnPostRender()
    {
        if (Read.Count > 0) return;
        HadGpu = Graphics.HasGpu;
        var hdr = new RenderTexture(64, 32, 24, RenderTextureFormat.DefaultHDR);
        var ldr = new RenderTexture(64, 32, 0);

        RenderTexture.PushActive(hdr);
        Graphics.Clear(clearDepth: true, clearColor: true, ClearColor);
        Read["hdr cleared"] = Graphics.ReadPixel(3, 5);
        RenderTexture.PopActive();

        Graphics.Blit(hdr, ldr);
        Read["default after blit"] = Graphics.ReadPixel(60, 30);

        // A value above 1 from a global survives in the HDR target and is clamped in the default one.
        Shader.SetGlobalFloat("_Gain", 2f);
        var gain = new Material(Shader.Create("Test/Gain", BuiltinShaders.BlitVertex, GainFragment));
        gain.SetColor("_Tint", new Color(0f, 0f, 0.5f, 1f));
        Graphics.Blit(ldr, hdr, gain);
        Read["hdr gain"] = Graphics.ReadPixel(10, 10);
        Graphics.Blit(hdr, ldr);
        Read["default gain"] = Graphics.ReadPixel(10, 10);

        // Row 0 of a texture's pixels is the bottom row of the target it is blitted onto.
        var image = new Texture2D(2, 2) { FilterMode = FilterMode.Point };
        image.SetPixels32([new Color32(255, 0, 0, 255), new Color32(0, 255, 0, 255), new Color32(0, 0, 255, 255), new Color32(255, 255, 255, 255)]);
        image.Apply();
        var small = new RenderTexture(2, 2, 0) { FilterMode = FilterMode.Point };
        Graphics.Blit(image, small);
        Read["bottom left"] = Graphics.ReadPixel(0, 0);
        Read["top left"] = Graphics.ReadPixel(0, 1);

        var back = new Texture2D(2, 2);
        back.ReadPixels(new Rect(0f, 0f, 2f, 2f), 0, 0);
        Read["read back top right"] = back.GetPixel(1, 1);

        RenderTexture.Active = null;
        hdr.Release();
        ldr.Release();
        small.Release();
    }
}

using Raylib_cs;

namespace Engine.Rendering;

using RPixelFormat = Raylib_cs.PixelFormat;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RShader = Raylib_cs.Shader;
using RTexture = Raylib_cs.Texture2D;

/// <summary>
/// Draws through Raylib's rlgl on the window's GL 3.3 context. Render textures are framebuffers of our own, so
/// the HDR format can have a half-float colour attachment (Raylib's own render textures are always RGBA8).
/// Quads are drawn in the GL convention: texture row 0 is the bottom of the image and of the target.
/// </summary>
internal sealed unsafe class RaylibRenderBackend : IRenderBackend
{
    private readonly Dictionary<RenderTexture, RRenderTexture> _targets = new();
    private readonly Dictionary<Texture2D, RTexture> _textures = new();
    private readonly Dictionary<(Shader Shader, string Keywords), RShader> _programs = new();
    private readonly Dictionary<(uint Program, string Name), int> _locations = new();
    private readonly HashSet<(Shader, string)> _failedPrograms = new();
    private RenderTexture? _current;
    private bool _inTextureMode;

    public bool HasGpu => true;

    public bool CreateRenderTarget(RenderTexture target)
    {
        if (_targets.ContainsKey(target)) return true;
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        var format = target.IsHDR ? RPixelFormat.UncompressedR16G16B16A16 : RPixelFormat.UncompressedR8G8B8A8;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, target.Width, target.Height, format, 1);
        uint depth = target.Depth > 0 ? Rlgl.LoadTextureDepth(target.Width, target.Height, true) : 0;
        bool complete = color != 0 && (target.Depth == 0 || depth != 0);
        if (complete)
        {
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Renderbuffer, 0);
            complete = Rlgl.FramebufferComplete(fbo);
        }
        Rlgl.DisableFramebuffer();
        var made = new RRenderTexture
        {
            Id = fbo,
            Texture = new RTexture { Id = color, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = format },
            Depth = new RTexture { Id = depth, Width = target.Width, Height = target.Height, Mipmaps = 1 },
        };
        if (!complete)
        {
            Raylib.UnloadRenderTexture(made);
            Rebind();
            return false;
        }
        _targets[target] = made;
        SetSampling(made.Texture, target);
        Rebind();
        return true;
    }

    public void ReleaseRenderTarget(RenderTexture target)
    {
        if (!_targets.Remove(target, out var rt)) return;
        if (ReferenceEquals(_current, target)) SetTarget(null);
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
    }

    public void ApplySampling(Texture texture)
    {
        if (texture is RenderTexture rt && _targets.TryGetValue(rt, out var target)) SetSampling(target.Texture, texture);
        else if (texture is Texture2D t && _textures.TryGetValue(t, out var tex)) SetSampling(tex, texture);
    }

    public void ReleaseShader(Shader shader)
    {
        _failedPrograms.RemoveWhere(k => ReferenceEquals(k.Item1, shader));
        foreach (var key in _programs.Keys.Where(k => ReferenceEquals(k.Shader, shader)).ToList())
        {
            _programs.Remove(key, out var program);
            foreach (var location in _locations.Keys.Where(l => l.Program == program.Id).ToList()) _locations.Remove(location);
            Raylib.UnloadShader(program);
        }
    }

    public void SetTarget(RenderTexture? target)
    {
        if (_inTextureMode)
        {
            Raylib.EndTextureMode();
            _inTextureMode = false;
        }
        _current = null;
        if (target is null || !_targets.TryGetValue(target, out var rt)) return;
        Raylib.BeginTextureMode(rt);
        _inTextureMode = true;
        _current = target;
    }

    public void Clear(bool clearDepth, bool clearColor, Color color)
    {
        if (!clearDepth && !clearColor) return;
        Rlgl.DrawRenderBatchActive();
        Color32 c = color;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        if (!clearDepth) Rlgl.DisableDepthMask();
        if (!clearColor) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Blit(Texture source, Material material)
    {
        uint sourceId = TextureId(source);
        if (sourceId == 0) return;
        if (!TryGetProgram(material.Shader, material.ShaderKeywords, out var program)) return;
        (int width, int height) = TargetSize();

        Rlgl.DrawRenderBatchActive();
        // A blit replaces what is there, alpha included.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program);
        SetUniforms(program, material);
        SetInt(program, "_MainTex", 0);
        Rlgl.SetTexture(sourceId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        Rlgl.TexCoord2f(0f, 1f);
        Rlgl.Vertex2f(0f, 0f);
        Rlgl.TexCoord2f(0f, 0f);
        Rlgl.Vertex2f(0f, height);
        Rlgl.TexCoord2f(1f, 0f);
        Rlgl.Vertex2f(width, height);
        Rlgl.TexCoord2f(1f, 1f);
        Rlgl.Vertex2f(width, 0f);
        Rlgl.End();
        Rlgl.SetTexture(0);
        Raylib.EndShaderMode();
        Rlgl.DrawRenderBatchActive();
        Rlgl.EnableColorBlend();
    }

    public Color[]? ReadPixels(int x, int y, int width, int height)
    {
        (int targetWidth, int targetHeight) = TargetSize();
        if (x < 0 || y < 0 || x + width > targetWidth || y + height > targetHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixels ({x}, {y}) {width}x{height} are outside the {targetWidth}x{targetHeight} target.");
        }
        Rlgl.DrawRenderBatchActive();
        var result = new Color[width * height];
        if (_current is not null)
        {
            RTexture tex = _targets[_current].Texture;
            void* data = Rlgl.ReadTexturePixels(tex.Id, tex.Width, tex.Height, tex.Format);
            if (data is null) return null;
            try
            {
                for (int row = 0; row < height; row++)
                {
                    for (int col = 0; col < width; col++)
                    {
                        int i = (y + row) * tex.Width + x + col;
                        result[row * width + col] = _current.IsHDR
                            ? new Color((float)((Half*)data)[i * 4], (float)((Half*)data)[i * 4 + 1], (float)((Half*)data)[i * 4 + 2], (float)((Half*)data)[i * 4 + 3])
                            : ((Color32*)data)[i];
                    }
                }
            }
            finally
            {
                Raylib.MemFree(data);
            }
            return result;
        }
        // The screen comes back top row first.
        byte* screen = Rlgl.ReadScreenPixels(targetWidth, targetHeight);
        if (screen is null) return null;
        try
        {
            for (int row = 0; row < height; row++)
            {
                int imageRow = targetHeight - 1 - (y + row);
                for (int col = 0; col < width; col++) result[row * width + col] = ((Color32*)screen)[imageRow * targetWidth + x + col];
            }
        }
        finally
        {
            Raylib.MemFree(screen);
        }
        return result;
    }

    public void Shutdown()
    {
        SetTarget(null);
        Rlgl.DrawRenderBatchActive();
        foreach (var (owner, rt) in _targets)
        {
            Raylib.UnloadRenderTexture(rt);
            owner.ForgetGpu();
        }
        foreach (var tex in _textures.Values) Rlgl.UnloadTexture(tex.Id);
        foreach (var program in _programs.Values) Raylib.UnloadShader(program);
        _targets.Clear();
        _textures.Clear();
        _programs.Clear();
        _locations.Clear();
        _failedPrograms.Clear();
    }

    private (int Width, int Height) TargetSize() =>
        _current is null ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : (_current.Width, _current.Height);

    /// <summary>Restores the framebuffer binding of the active target after creating another.</summary>
    private void Rebind()
    {
        if (_current is not null && _targets.TryGetValue(_current, out var rt)) Rlgl.EnableFramebuffer(rt.Id);
    }

    /// <summary>The GL texture of <paramref name="texture"/>, uploading a CPU texture first; 0 when it has none.</summary>
    internal uint TextureId(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                return _targets.TryGetValue(rt, out var target) ? target.Texture.Id : 0;
            case Texture2D t:
                return Upload(t).Id;
            default:
                return 0;
        }
    }

    private RTexture Upload(Texture2D texture)
    {
        if (_textures.TryGetValue(texture, out var tex) && !texture.UploadPending) return tex;
        if (tex.Id != 0 && (tex.Width != texture.Width || tex.Height != texture.Height))
        {
            // Resized since the last upload: the GPU copy has to be made anew.
            Rlgl.UnloadTexture(tex.Id);
            _textures.Remove(texture);
            tex = default;
        }
        fixed (Color32* pixels = texture.Pixels)
        {
            if (tex.Id == 0)
            {
                uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, RPixelFormat.UncompressedR8G8B8A8, 1);
                tex = new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RPixelFormat.UncompressedR8G8B8A8 };
                if (id != 0)
                {
                    _textures[texture] = tex;
                    SetSampling(tex, texture);
                }
            }
            else
            {
                Rlgl.UpdateTexture(tex.Id, 0, 0, texture.Width, texture.Height, RPixelFormat.UncompressedR8G8B8A8, pixels);
            }
        }
        texture.UploadPending = false;
        return tex;
    }

    private static void SetSampling(RTexture tex, Texture settings)
    {
        Raylib.SetTextureFilter(tex, settings.FilterMode switch
        {
            FilterMode.Point => TextureFilter.Point,
            FilterMode.Trilinear => TextureFilter.Trilinear,
            _ => TextureFilter.Bilinear,
        });
        Raylib.SetTextureWrap(tex, settings.WrapMode switch
        {
            TextureWrapMode.Repeat => TextureWrap.Repeat,
            TextureWrapMode.Mirror => TextureWrap.MirrorRepeat,
            _ => TextureWrap.Clamp,
        });
    }

    private bool TryGetProgram(Shader shader, IReadOnlyCollection<string> keywords, out RShader program)
    {
        string key = string.Join(' ', keywords);
        if (_programs.TryGetValue((shader, key), out program)) return true;
        if (_failedPrograms.Contains((shader, key))) return false;
        program = Raylib.LoadShaderFromMemory(WithKeywords(shader.VertexSource, keywords), WithKeywords(shader.FragmentSource, keywords));
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            _failedPrograms.Add((shader, key));
            Debug.LogError("Shader " + shader.Name + (key.Length > 0 ? " [" + key + "]" : "") + " did not compile; draws with it are skipped");
            return false;
        }
        _programs[(shader, key)] = program;
        return true;
    }

    /// <summary>Puts a #define for each keyword right after the #version line.</summary>
    private static string WithKeywords(string source, IReadOnlyCollection<string> keywords)
    {
        if (keywords.Count == 0) return source;
        string defines = string.Concat(keywords.Select(k => "#define " + k + "\n"));
        int lineEnd = source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') : -1;
        return lineEnd < 0 ? defines + source : source[..(lineEnd + 1)] + defines + source[(lineEnd + 1)..];
    }

    private void SetUniforms(RShader program, Material material)
    {
        foreach (var (name, value) in Shader.GlobalFloatValues)
        {
            if (!material.Floats.ContainsKey(name)) SetFloat(program, name, value);
        }
        foreach (var (name, value) in Shader.GlobalVectorValues)
        {
            if (!material.Vectors.ContainsKey(name)) SetVector(program, name, value);
        }
        foreach (var (name, value) in material.Floats) SetFloat(program, name, value);
        foreach (var (name, value) in material.Vectors) SetVector(program, name, value);
        foreach (var (name, scale) in material.TextureScales) SetVector(program, name + "_ST", new Vector4(scale.x, scale.y, 0f, 0f));
        foreach (var (name, texture) in material.Textures)
        {
            if (name == "_MainTex" || texture is null || texture.IsDestroyed) continue;
            int location = Location(program, name);
            if (location < 0) continue;
            uint id = TextureId(texture);
            if (id != 0) Raylib.SetShaderValueTexture(program, location, new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1 });
        }
    }

    private int Location(RShader program, string name)
    {
        if (!_locations.TryGetValue((program.Id, name), out int location))
        {
            location = Raylib.GetShaderLocation(program, name);
            _locations[(program.Id, name)] = location;
        }
        return location;
    }

    private void SetFloat(RShader program, string name, float value)
    {
        int location = Location(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, &value, ShaderUniformDataType.Float);
    }

    private void SetVector(RShader program, string name, Vector4 value)
    {
        int location = Location(program, name);
        if (location < 0) return;
        float* v = stackalloc float[4] { value.x, value.y, value.z, value.w };
        Raylib.SetShaderValue(program, location, v, ShaderUniformDataType.Vec4);
    }

    private void SetInt(RShader program, string name, int value)
    {
        int location = Location(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, &value, ShaderUniformDataType.Int);
    }
}

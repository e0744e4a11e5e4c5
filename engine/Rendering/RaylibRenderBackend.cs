/*
 * Turns render calls into rlgl calls, making GPU copies of render textures, textures, shader
 * variants and meshes on first use and keeping them in dictionaries until released or shut down.
 * SetTarget chooses where later clears, blits and draws land; with none set they go to the window.
 * Blit sends a quad through raylib's batch, DrawMesh draws from the mesh's own buffers, and
 * DrawImmediate fills a shared mesh and hands it to DrawMesh. The batch is flushed before state
 * changes, because queued quads would otherwise be drawn under the new state.
 */
using Raylib_cs;

namespace Engine.Rendering;

using RPixelFormat = Raylib_cs.PixelFormat;
using RRenderTexture = Raylib_cs.RenderTexture2D;
using RBlendMode = Raylib_cs.BlendMode;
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
    /// <summary>
    /// One program per shader, pass and keyword set. The keyword text comes from a sorted set, so
    /// enabling B then A finds the same program as A then B.
    /// </summary>
    private readonly Dictionary<(Shader Shader, int Pass, string Keywords), RShader> _programs = new();
    private readonly Dictionary<Mesh, GpuMesh> _meshes = new();
    /// <summary>
    /// Refilled by every DrawImmediate call, so one set of GPU buffers serves all immediate
    /// drawing.
    /// </summary>
    private readonly Mesh _immediate = new() { Name = "GL immediate", IsDynamic = true };
    private readonly List<Vector3> _immediatePositions = new();
    private readonly List<Vector2> _immediateUvs = new();
    private readonly List<Color> _immediateColors = new();
    private readonly List<int> _immediateIndices = new();
    /// <summary>
    /// Uniform locations by program id, with -1 kept for names a program lacks, so each name is
    /// looked up once per program.
    /// </summary>
    private readonly Dictionary<(uint Program, string Name), int> _locations = new();
    /// <summary>
    /// Variants that did not compile. They are neither compiled nor reported again until their
    /// shader is released.
    /// </summary>
    private readonly HashSet<(Shader, int, string)> _failedPrograms = new();
    private const int MaxTextureUnits = 8;

    /// <summary>The clock mesh shaders animate with: (t / 20, t, 2t, 3t), t the game time in seconds.</summary>
    private const string TimeName = "_Time";
    private const int GlOne = 1;
    private const int GlSrcAlpha = 0x0302;
    private const int GlOneMinusSrcAlpha = 0x0303;
    private const int GlFuncAdd = 0x8006;
    /// <summary>
    /// Cull faces are passed as rlgl's own small numbers, unlike the GL enum values around them.
    /// </summary>
    private const int GlCullFront = 0;
    private const int GlCullBack = 1;
    private const int GlTextureMagFilter = 0x2800;
    private const int GlTextureMinFilter = 0x2801;
    private const int GlNearest = 0x2600;
    private const int GlLinear = 0x2601;

    /// <summary>
    /// The target that clears, draws and reads apply to; null means the window.
    /// </summary>
    private RenderTexture? _current;
    /// <summary>
    /// Whether BeginTextureMode is waiting for its EndTextureMode, so that the two stay paired.
    /// </summary>
    private bool _inTextureMode;
    private Texture2D? _white;

    public bool HasGpu => true;

    public bool CreateRenderTarget(RenderTexture target)
    {
        if (_targets.ContainsKey(target)) return true;
        // Quads still queued belong to the framebuffer bound now, so they are drawn before another
        // one is bound.
        Rlgl.DrawRenderBatchActive();
        uint fbo = Rlgl.LoadFramebuffer();
        if (fbo == 0) return false;
        var format = target.IsHDR ? RPixelFormat.UncompressedR16G16B16A16 : RPixelFormat.UncompressedR8G8B8A8;
        Rlgl.EnableFramebuffer(fbo);
        uint color = Rlgl.LoadTexture(null, target.Width, target.Height, format, 1);
        // A depth texture rather than a renderbuffer, so a camera's depth can be sampled afterwards.
        uint depth = target.Depth > 0 ? Rlgl.LoadTextureDepth(target.Width, target.Height, false) : 0;
        // A missing depth texture counts as failure only when the target asked for depth.
        bool complete = color != 0 && (target.Depth == 0 || depth != 0);
        if (complete)
        {
            Rlgl.FramebufferAttach(fbo, color, FramebufferAttachType.ColorChannel0, FramebufferAttachTextureType.Texture2D, 0);
            if (depth != 0) Rlgl.FramebufferAttach(fbo, depth, FramebufferAttachType.Depth, FramebufferAttachTextureType.Texture2D, 0);
            complete = Rlgl.FramebufferComplete(fbo);
        }
        // This binds the window's framebuffer, not the one active before, which is why each path
        // below calls Rebind.
        Rlgl.DisableFramebuffer();
        var made = new RRenderTexture
        {
            Id = fbo,
            Texture = new RTexture { Id = color, Width = target.Width, Height = target.Height, Mipmaps = 1, Format = format },
            Depth = new RTexture { Id = depth, Width = target.Width, Height = target.Height, Mipmaps = 1 },
        };
        if (!complete)
        {
            // A partly built target is freed and never stored, so a later call tries again from
            // the start.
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
        // The framebuffer must not be bound while it is deleted, so drawing falls back to the
        // window first.
        if (ReferenceEquals(_current, target)) SetTarget(null);
        // Queued quads may still sample this texture, so they are drawn before it goes.
        Rlgl.DrawRenderBatchActive();
        Raylib.UnloadRenderTexture(rt);
    }

    public void ApplySampling(Texture texture)
    {
        // A texture with no GPU copy yet is passed over here; it gets its filter and wrap from
        // SetSampling when the copy is made.
        if (texture is RenderTexture rt && _targets.TryGetValue(rt, out var target)) SetSampling(target.Texture, texture);
        else if (texture is Texture2D t && _textures.TryGetValue(t, out var tex)) SetSampling(tex, texture);
    }

    public void ReleaseShader(Shader shader)
    {
        _failedPrograms.RemoveWhere(k => ReferenceEquals(k.Item1, shader));
        // The matching keys are copied to a list first, because the loop removes entries from the
        // dictionary.
        foreach (var key in _programs.Keys.Where(k => ReferenceEquals(k.Shader, shader)).ToList())
        {
            _programs.Remove(key, out var program);
            // GL may give a deleted program's id to a new one, which would then find the old
            // program's locations here.
            foreach (var location in _locations.Keys.Where(l => l.Program == program.Id).ToList()) _locations.Remove(location);
            Raylib.UnloadShader(program);
        }
    }

    public void SetTarget(RenderTexture? target)
    {
        // raylib's texture mode does not nest, so the previous one is ended first. Ending it also
        // flushes the batch and restores the window's viewport and projection.
        if (_inTextureMode)
        {
            Raylib.EndTextureMode();
            _inTextureMode = false;
        }
        // Cleared before the new target is looked up: if its storage cannot be made, the method
        // returns with the window as the target, and Rebind has no old framebuffer to bring back.
        _current = null;
        if (target is null) return;
        // A texture made before this backend existed (under the null backend) gets its GPU storage on first use.
        if (!_targets.TryGetValue(target, out var rt) && !(CreateRenderTarget(target) && _targets.TryGetValue(target, out rt))) return;
        Raylib.BeginTextureMode(rt);
        _inTextureMode = true;
        _current = target;
    }

    public void Clear(bool clearDepth, bool clearColor, Color color)
    {
        if (!clearDepth && !clearColor) return;
        // What was queued before the clear has to be drawn before it, or it would appear on top of
        // the cleared target.
        Rlgl.DrawRenderBatchActive();
        Color32 c = color;
        Rlgl.ClearColor(c.r, c.g, c.b, c.a);
        // ClearScreenBuffers clears colour and depth together, but GL's write masks apply to
        // clears too. Masking off the unwanted part leaves it untouched: a depth-only clear runs
        // with all four colour channels masked.
        if (!clearDepth) Rlgl.DisableDepthMask();
        if (!clearColor) Rlgl.ColorMask(false, false, false, false);
        Rlgl.ClearScreenBuffers();
        // Both masks are reopened whatever was cleared, since later draws depend on them.
        Rlgl.EnableDepthMask();
        Rlgl.ColorMask(true, true, true, true);
    }

    public void Blit(Texture source, Material material)
    {
        // The texture and the program are fetched before any state is touched, so the early
        // returns leave nothing to undo. Either step may upload or compile.
        uint sourceId = TextureId(source);
        if (sourceId == 0) return;
        if (!TryGetProgram(material, 0, out var program)) return;
        (int width, int height) = TargetSize();

        Rlgl.DrawRenderBatchActive();
        // At equal size each pixel hits a texel centre, where nearest and bilinear sampling agree.
        bool nearest = MaySampleNearest(material.Shader.Passes[0], source, material, width, height);
        if (nearest) SampleNearest(sourceId, true);
        // A blit replaces what is there, alpha included.
        Rlgl.DisableColorBlend();
        Raylib.BeginShaderMode(program);
        SetUniforms(program, material);
        // rlgl's batch binds its own texture to unit 0, so the sampler is pointed there.
        // SetUniforms leaves "_MainTex" alone because the source takes its place.
        SetInt(program, "_MainTex", 0);
        Rlgl.SetTexture(sourceId);
        Rlgl.Begin((int)DrawMode.Quads);
        Rlgl.Color4ub(255, 255, 255, 255);
        // raylib's 2D projection runs y down, so y = 0 is the top of the target and takes v = 1.
        // That puts texture row 0 at the bottom. The corners go top left, bottom left, bottom
        // right, top right.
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
        // The quad is only queued until the batch is flushed, so this must come before the filter
        // and blending are put back.
        Rlgl.DrawRenderBatchActive();
        if (nearest) SampleNearest(sourceId, false);
        Rlgl.EnableColorBlend();
    }

    public void ReleaseMesh(Mesh mesh)
    {
        if (_meshes.Remove(mesh, out var gpu)) gpu.Unload();
    }

    public void DrawMesh(Mesh mesh, int subMesh, Material material, int pass, in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // A variant that does not compile skips the draw before any state has changed.
        if (!TryGetProgram(material, pass, out var program)) return;
        if (!_meshes.TryGetValue(mesh, out var gpu))
        {
            gpu = new GpuMesh();
            _meshes[mesh] = gpu;
        }
        // Brings the GPU buffers up to date with the mesh; when that fails there is nothing to
        // draw from.
        if (!gpu.Sync(mesh)) return;
        (int offset, int count) = gpu.Range(subMesh);
        if (count == 0) return;

        Rlgl.DrawRenderBatchActive();
        uint nearest = TexelForTexelMainTexture(mesh, material, pass, model, view, projection);
        if (nearest != 0) SampleNearest(nearest, true);
        // Blend changes flush raylib's batch, so they go before this draw's own program and textures are bound.
        ApplyState(material.Shader.Passes[pass]);
        // The program has to be in use before the uniforms are set, since Rlgl.SetUniform writes
        // to whichever program is current.
        Rlgl.EnableShader(program.Id);
        // Vectors are columns, so the rightmost matrix applies first: model, then view, then
        // projection.
        SetMatrix(program, "mvp", projection * view * model);
        SetMatrix(program, "matModel", model);
        SetMatrix(program, "matView", view);
        SetMatrix(program, "matProjection", projection);
        // The number of units bound is kept so that exactly those are unbound after the draw.
        int units = BindUniforms(program, material);
        gpu.Draw(offset, count);
        // Restored after every mesh draw, so code that uses raylib's batch next does not inherit
        // this pass's blending, depth or culling.
        RestoreState();
        UnbindTextures(units);
        if (nearest != 0) SampleNearest(nearest, false);
        Rlgl.DisableShader();
    }

    /// <summary>
    /// The GL texture of the material's "_MainTex" when this draw is a quad of a pass that reads it only at its
    /// texture coordinate and that lays it texel for texel onto the active target (the same size, each corner's
    /// position on the target equal to its texture coordinate, at one depth); 0 otherwise. Such a draw samples
    /// every texel at its centre, so nearest sampling gives the picture bilinear does: full-size copies, the
    /// bloom's bright-pass and tonemapped copy, the camera image behind the AR view.
    /// </summary>
    private uint TexelForTexelMainTexture(Mesh mesh, Material material, int pass, in Matrix4x4 model, in Matrix4x4 view, in Matrix4x4 projection)
    {
        // Cheap tests come first; the corners are projected only for a four-vertex mesh whose
        // texture matches the target's size.
        if (mesh.VertexCount != 4 || material.MainTexture is not { IsDestroyed: false } texture) return 0;
        (int width, int height) = TargetSize();
        if (!MaySampleNearest(material.Shader.Passes[pass], texture, material, width, height)) return 0;
        IReadOnlyList<Vector3> positions = mesh.VertexList;
        IReadOnlyList<Vector2> uvs = mesh.UvList;
        if (uvs.Count != 4) return 0;
        Matrix4x4 mvp = projection * view * model;
        // Off by a hundredth of a pixel at most, bilinear would mix in at most 1 % of a neighbour (in clip units a
        // pixel is 2 / size).
        float toleranceX = 0.02f / width, toleranceY = 0.02f / height;
        float firstW = 0f;
        for (int i = 0; i < 4; i++)
        {
            Vector3 p = positions[i];
            Vector4 clip = mvp * new Vector4(p.x, p.y, p.z, 1f);
            // A corner at or behind the camera plane has no usable position after the divide by w.
            if (clip.w <= 0f) return 0;
            // At one depth the texture coordinates run linearly across the quad, as the positions do.
            if (i == 0) firstW = clip.w;
            else if (MathF.Abs(clip.w - firstW) > 1e-5f * firstW) return 0;
            // Clip space runs from -1 to 1 and texture coordinates from 0 to 1, so u = 0 must land
            // at x = -1, u = 0.5 at 0 and u = 1 at 1. On a target 200 pixels wide the tolerance is
            // 0.0001, where one pixel is 0.01.
            Vector2 uv = uvs[i];
            if (MathF.Abs(clip.x / clip.w - (2f * uv.x - 1f)) > toleranceX || MathF.Abs(clip.y / clip.w - (2f * uv.y - 1f)) > toleranceY) return 0;
        }
        return TextureId(texture);
    }

    /// <summary>Whether a pass drawing <paramref name="texture"/> as its "_MainTex" samples it texel for texel on a target of this size.</summary>
    private static bool MaySampleNearest(ShaderPass pass, Texture texture, Material material, int width, int height) =>
        pass.SamplesMainTexAtUv && texture.FilterMode != FilterMode.Point && texture.Width == width && texture.Height == height
        && !material.TextureScales.ContainsKey("_MainTex") && !material.TextureOffsets.ContainsKey("_MainTex");

    /// <summary>Switches the texture to nearest sampling for one draw, or back to the bilinear it has otherwise (textures here have no mipmaps).</summary>
    private static void SampleNearest(uint texture, bool nearest)
    {
        // Both filters change together, so it does not matter whether GL treats the draw as
        // shrinking or enlarging. Point-filtered textures never get here, because MaySampleNearest
        // turns them down, so going back to linear does not override a Point setting.
        int filter = nearest ? GlNearest : GlLinear;
        Rlgl.TextureParameters(texture, GlTextureMinFilter, filter);
        Rlgl.TextureParameters(texture, GlTextureMagFilter, filter);
    }

    public void DrawImmediate(int mode, ReadOnlySpan<GLVertex> vertices, Material material, int pass, in Matrix4x4 modelView, in Matrix4x4 projection)
    {
        _immediatePositions.Clear();
        _immediateUvs.Clear();
        _immediateColors.Clear();
        _immediateIndices.Clear();
        foreach (var v in vertices)
        {
            _immediatePositions.Add(v.Position);
            _immediateUvs.Add(v.Uv);
            _immediateColors.Add(v.Color);
        }
        // Any mode other than Quads is read as separate triangles.
        int per = mode == GL.Quads ? 4 : 3;
        // Vertices that do not fill a whole primitive are ignored: 7 vertices in Quads mode give
        // one quad, as 4 + 4 is more than 7.
        for (int first = 0; first + per <= vertices.Length; first += per)
        {
            _immediateIndices.Add(first);
            _immediateIndices.Add(first + 1);
            _immediateIndices.Add(first + 2);
            // A quad is split along its first and third corners into (0, 1, 2) and (2, 3, 0), both
            // winding the same way.
            if (per == 4)
            {
                _immediateIndices.Add(first + 2);
                _immediateIndices.Add(first + 3);
                _immediateIndices.Add(first);
            }
        }
        // Positions are set first, because the mesh checks the other lists and the indices against
        // the vertex count.
        _immediate.SetVertices(_immediatePositions);
        _immediate.SetUVs(_immediateUvs);
        _immediate.SetColors(_immediateColors);
        _immediate.SetTriangles(_immediateIndices, 0);
        // The combined matrix goes in as the view with an identity model, so "mvp" comes out right
        // while "matModel" is the identity.
        DrawMesh(_immediate, 0, material, pass, Matrix4x4.Identity, modelView, projection);
    }

    public Color[]? ReadPixels(int x, int y, int width, int height)
    {
        (int targetWidth, int targetHeight) = TargetSize();
        // The rectangle must lie wholly inside the target; it is not clipped.
        if (x < 0 || y < 0 || x + width > targetWidth || y + height > targetHeight)
        {
            throw new ArgumentOutOfRangeException(nameof(x), $"Pixels ({x}, {y}) {width}x{height} are outside the {targetWidth}x{targetHeight} target.");
        }
        // Queued quads are drawn first, so the pixels read include them.
        Rlgl.DrawRenderBatchActive();
        var result = new Color[width * height];
        if (_current is not null)
        {
            RTexture tex = _targets[_current].Texture;
            // The whole texture is read back and the rectangle picked out of it, so a small read
            // costs as much as a full one.
            void* data = Rlgl.ReadTexturePixels(tex.Id, tex.Width, tex.Height, tex.Format);
            if (data is null) return null;
            try
            {
                for (int row = 0; row < height; row++)
                {
                    for (int col = 0; col < width; col++)
                    {
                        // Rows are stored bottom first, like the target, so y needs no flip here.
                        int i = (y + row) * tex.Width + x + col;
                        // An HDR pixel is four half floats, hence the factor 4; otherwise it is
                        // one Color32 of four bytes.
                        result[row * width + col] = _current.IsHDR
                            ? new Color((float)((Half*)data)[i * 4], (float)((Half*)data)[i * 4 + 1], (float)((Half*)data)[i * 4 + 2], (float)((Half*)data)[i * 4 + 3])
                            : ((Color32*)data)[i];
                    }
                }
            }
            finally
            {
                // raylib allocated this buffer, so the garbage collector will not free it; the
                // finally block does so even if the copying throws.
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
                // Flips the row so that y counts from the bottom, as it does for render textures.
                // On a window 100 pixels high, row 0 of the result at y = 0 comes from image row
                // 99.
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
        // Leaves texture mode first, so no framebuffer is deleted while it is bound.
        SetTarget(null);
        Rlgl.DrawRenderBatchActive();
        foreach (var (owner, rt) in _targets)
        {
            Raylib.UnloadRenderTexture(rt);
            // The owner outlives its GPU copy, so it is told that the copy is gone.
            owner.ForgetGpu();
        }
        foreach (var tex in _textures.Values) Rlgl.UnloadTexture(tex.Id);
        foreach (var program in _programs.Values) Raylib.UnloadShader(program);
        foreach (var mesh in _meshes.Values) mesh.Unload();
        _meshes.Clear();
        _targets.Clear();
        _textures.Clear();
        _programs.Clear();
        _locations.Clear();
        _failedPrograms.Clear();
    }

    /// <summary>
    /// The window is measured by its render size, which is in framebuffer pixels even where the
    /// display is scaled.
    /// </summary>
    private (int Width, int Height) TargetSize() =>
        _current is null ? (Raylib.GetRenderWidth(), Raylib.GetRenderHeight()) : (_current.Width, _current.Height);

    /// <summary>Restores the framebuffer binding of the active target after creating another.</summary>
    private void Rebind()
    {
        // Creating a target changes only the framebuffer binding, so the active target's viewport
        // and matrices still hold.
        if (_current is not null && _targets.TryGetValue(_current, out var rt)) Rlgl.EnableFramebuffer(rt.Id);
    }

    /// <summary>The GL texture of <paramref name="texture"/>, uploading a CPU texture first; 0 when it has none.</summary>
    internal uint TextureId(Texture texture)
    {
        switch (texture)
        {
            case RenderTexture rt:
                // Storage is made on first use, but not for a destroyed texture, which would bring
                // it back to life on the GPU.
                if (!_targets.ContainsKey(rt) && !rt.IsDestroyed) CreateRenderTarget(rt);
                return _targets.TryGetValue(rt, out var target) ? target.Texture.Id : 0;
            // The depth texture has no storage of its own: it is the depth attachment of its
            // owner's framebuffer, and the result is 0 when the owner was made without depth.
            case RenderTextureDepth depth:
                if (!_targets.ContainsKey(depth.Owner) && !depth.Owner.IsDestroyed) CreateRenderTarget(depth.Owner);
                return _targets.TryGetValue(depth.Owner, out var owner) ? owner.Depth.Id : 0;
            case Texture2D t:
                return Upload(t).Id;
            default:
                return 0;
        }
    }

    private RTexture Upload(Texture2D texture)
    {
        // When the texture is cached but has changed, tex still holds the old copy, and the code
        // below updates or replaces it. On a miss its id is 0.
        if (_textures.TryGetValue(texture, out var tex) && !texture.UploadPending) return tex;
        if (tex.Id != 0 && (tex.Width != texture.Width || tex.Height != texture.Height))
        {
            // Resized since the last upload: the GPU copy has to be made anew.
            Rlgl.UnloadTexture(tex.Id);
            _textures.Remove(texture);
            tex = default;
        }
        // Pinned so that the garbage collector cannot move the pixels while GL reads them.
        fixed (Color32* pixels = texture.Pixels)
        {
            if (tex.Id == 0)
            {
                uint id = Rlgl.LoadTexture(pixels, texture.Width, texture.Height, RPixelFormat.UncompressedR8G8B8A8, 1);
                tex = new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = RPixelFormat.UncompressedR8G8B8A8 };
                // A failed load is not cached, so the next use tries again.
                if (id != 0)
                {
                    _textures[texture] = tex;
                    SetSampling(tex, texture);
                }
            }
            else
            {
                // Same size, so the pixels are overwritten in place, keeping the id and the
                // sampling settings.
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

    private bool TryGetProgram(Material material, int pass, out RShader program)
    {
        Shader shader = material.Shader;
        string key = material.KeywordKey;
        if (_programs.TryGetValue((shader, pass, key), out program)) return true;
        if (_failedPrograms.Contains((shader, pass, key))) return false;
        ShaderPass source = shader.Passes[pass];
        // Keywords become #defines in both stages, so the vertex and fragment sources agree on the
        // variant.
        program = Raylib.LoadShaderFromMemory(WithKeywords(source.VertexSource, material.ShaderKeywords), WithKeywords(source.FragmentSource, material.ShaderKeywords));
        // raylib may answer a failed compile with its default shader rather than 0, so both ids
        // count as failure.
        if (program.Id == 0 || program.Id == Rlgl.GetShaderIdDefault())
        {
            _failedPrograms.Add((shader, pass, key));
            Debug.LogError("Shader " + shader.Name + " pass " + pass + (key.Length > 0 ? " [" + key + "]" : "") + " did not compile; draws with it are skipped");
            return false;
        }
        _programs[(shader, pass, key)] = program;
        return true;
    }

    /// <summary>Puts a #define for each keyword right after the #version line.</summary>
    private static string WithKeywords(string source, IReadOnlyCollection<string> keywords)
    {
        if (keywords.Count == 0) return source;
        string defines = string.Concat(keywords.Select(k => "#define " + k + "\n"));
        // GLSL wants #version before anything else but comments and blank space, so the defines
        // cannot simply go on top. With keyword FOG, "#version 330" is followed by "#define FOG".
        // Without a #version line the defines lead the source.
        int lineEnd = source.TrimStart().StartsWith("#version", StringComparison.Ordinal) ? source.IndexOf('\n') : -1;
        return lineEnd < 0 ? defines + source : source[..(lineEnd + 1)] + defines + source[(lineEnd + 1)..];
    }

    private void SetUniforms(RShader program, Material material)
    {
        // Globals only fill in names the material has not set, so a material's own value wins.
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
        // An offset rewrites the whole "_ST" vector, scale included, so it must follow the scales.
        // Scale (2, 2) with offset (0.5, 0) is first sent as (2, 2, 0, 0), then as (2, 2, 0.5, 0);
        // an offset alone gives (1, 1, 0.5, 0).
        foreach (var (name, offset) in material.TextureOffsets)
        {
            Vector2 scale = material.GetTextureScale(name);
            SetVector(program, name + "_ST", new Vector4(scale.x, scale.y, offset.x, offset.y));
        }
        foreach (var (name, texture) in material.Textures)
        {
            if (name == "_MainTex" || texture is null || texture.IsDestroyed) continue;
            int location = Location(program, name);
            if (location < 0) continue;
            uint id = TextureId(texture);
            // rlgl keeps the texture for the next batch draw and binds it to a unit then, so
            // Blit's flush is what puts it to use.
            if (id != 0) Raylib.SetShaderValueTexture(program, location, new RTexture { Id = id, Width = texture.Width, Height = texture.Height, Mipmaps = 1 });
        }
    }

    /// <summary>Sets the globals, then the material's own values, binding its textures to units from 0 ("_MainTex" first); returns the units used.</summary>
    private int BindUniforms(RShader program, Material material)
    {
        foreach (var (name, value) in Shader.GlobalFloatValues)
        {
            if (!material.Floats.ContainsKey(name)) SetFloat(program, name, value);
        }
        foreach (var (name, value) in Shader.GlobalVectorValues)
        {
            if (!material.Vectors.ContainsKey(name)) SetVector(program, name, value);
        }
        // Unset colours and scales read as their neutral values rather than GL's zero.
        if (!material.Vectors.ContainsKey("_Color")) SetVector(program, "_Color", Color.White);
        // A program is shared by its materials: a value one material set must not leak into the next.
        if (!material.Vectors.ContainsKey("_EmissionColor") && !Shader.GlobalVectorValues.ContainsKey("_EmissionColor")) SetVector(program, "_EmissionColor", Color.Clear);
        if (!material.TextureScales.ContainsKey("_MainTex")) SetVector(program, "_MainTex_ST", new Vector4(1f, 1f, 0f, 0f));
        if (!material.Vectors.ContainsKey(TimeName) && !Shader.GlobalVectorValues.ContainsKey(TimeName))
        {
            float t = Time.TimeSinceStart;
            SetVector(program, TimeName, new Vector4(t / 20f, t, t * 2f, t * 3f));
        }
        // These come after the globals and neutral values, so whatever the material sets
        // overwrites them.
        foreach (var (name, value) in material.Floats) SetFloat(program, name, value);
        foreach (var (name, value) in material.Vectors) SetVector(program, name, value);
        foreach (var (name, scale) in material.TextureScales) SetVector(program, name + "_ST", new Vector4(scale.x, scale.y, 0f, 0f));
        foreach (var (name, offset) in material.TextureOffsets)
        {
            Vector2 scale = material.GetTextureScale(name);
            SetVector(program, name + "_ST", new Vector4(scale.x, scale.y, offset.x, offset.y));
        }
        int unit = 0;
        // With no main texture the shader samples white, which leaves a colour multiplied by it
        // unchanged.
        unit = BindTexture(program, "_MainTex", material.MainTexture ?? WhiteTexture(), unit);
        foreach (var (name, texture) in material.Textures)
        {
            if (name == "_MainTex" || texture is null || texture.IsDestroyed) continue;
            unit = BindTexture(program, name, texture, unit);
        }
        foreach (var (name, texture) in Shader.GlobalTextureValues)
        {
            // A material entry hides the global of the same name even when that entry is null.
            if (material.Textures.ContainsKey(name) || texture is null || texture.IsDestroyed) continue;
            unit = BindTexture(program, name, texture, unit);
        }
        return unit;
    }

    private int BindTexture(RShader program, string name, Texture texture, int unit)
    {
        int location = Location(program, name);
        // A texture the program does not use takes up no unit, so the bound units stay 0, 1, 2 and
        // so on without gaps, which UnbindTextures relies on. Textures beyond the eighth unit are
        // not bound.
        if (location < 0 || unit >= MaxTextureUnits) return unit;
        uint id = TextureId(texture);
        if (id == 0) return unit;
        Rlgl.ActiveTextureSlot(unit);
        Rlgl.EnableTexture(id);
        // SetUniform takes a pointer, so the unit number goes through a local. The sampler is
        // given the unit, not the texture id.
        int slot = unit;
        Rlgl.SetUniform(location, &slot, (int)ShaderUniformDataType.Int, 1);
        return unit + 1;
    }

    private static void UnbindTextures(int units)
    {
        for (int unit = units - 1; unit >= 0; unit--)
        {
            Rlgl.ActiveTextureSlot(unit);
            Rlgl.DisableTexture();
        }
        // raylib binds its own textures without choosing a unit first, so unit 0 is left active.
        Rlgl.ActiveTextureSlot(0);
    }

    private Texture2D WhiteTexture()
    {
        // Made on first need and kept, since it serves every material without a main texture.
        if (_white is null)
        {
            _white = new Texture2D(1, 1) { Name = "white" };
            _white.SetPixel(0, 0, Color.White);
            _white.Apply();
        }
        return _white;
    }

    private static void ApplyState(ShaderPass pass)
    {
        switch (pass.Blend)
        {
            case BlendMode.Off:
                Rlgl.DisableColorBlend();
                break;
            case BlendMode.Alpha:
                Rlgl.EnableColorBlend();
                // Alpha has its own factors so that drawing over an opaque target keeps it opaque.
                // Source alpha 0.5 over 1 gives 0.5 + 1 × 0.5 = 1; using the colour factors for
                // alpha too would give 0.75.
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                // The factors are set before the mode, because choosing a custom mode is what
                // sends them to GL.
                Rlgl.SetBlendMode(RBlendMode.CustomSeparate);
                break;
            case BlendMode.Additive:
                Rlgl.EnableColorBlend();
                // Source and target are summed as they are, so the source's alpha does not weaken
                // its colour.
                Rlgl.SetBlendFactors(GlOne, GlOne, GlFuncAdd);
                Rlgl.SetBlendMode(RBlendMode.Custom);
                break;
            case BlendMode.Premultiplied:
                Rlgl.EnableColorBlend();
                // The colour is taken as already multiplied by its alpha, so only the target is
                // scaled, by 1 minus alpha.
                Rlgl.SetBlendFactors(GlOne, GlOneMinusSrcAlpha, GlFuncAdd);
                Rlgl.SetBlendMode(RBlendMode.Custom);
                break;
        }
        if (pass.ZTest) Rlgl.EnableDepthTest();
        else Rlgl.DisableDepthTest();
        // GL writes depth only while the depth test is on, so this setting matters only to passes
        // that also test.
        if (pass.ZWrite) Rlgl.EnableDepthMask();
        else Rlgl.DisableDepthMask();
        switch (pass.Cull)
        {
            case CullMode.Off:
                Rlgl.DisableBackfaceCulling();
                break;
            case CullMode.Back:
                // Front faces wind clockwise on screen, which GL (counter-clockwise front) calls its back faces.
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(GlCullFront);
                break;
            case CullMode.Front:
                Rlgl.EnableBackfaceCulling();
                Rlgl.SetCullFace(GlCullBack);
                break;
        }
    }

    /// <summary>Back to raylib's own state, which the UI and its batch expect.</summary>
    private static void RestoreState()
    {
        Rlgl.SetBlendMode(RBlendMode.Alpha);
        Rlgl.EnableColorBlend();
        Rlgl.DisableDepthTest();
        Rlgl.EnableDepthMask();
        Rlgl.SetCullFace(GlCullBack);
        Rlgl.EnableBackfaceCulling();
    }

    private void SetMatrix(RShader program, string name, Matrix4x4 m)
    {
        int location = Location(program, name);
        // A program without this matrix is passed over, so a shader declares only those it needs.
        if (location < 0) return;
        // System.Numerics' Mrc is row r, column c of the maths; raylib sends it to GL column by column.
        Rlgl.SetUniformMatrix(location, new System.Numerics.Matrix4x4(
            m.m00, m.m01, m.m02, m.m03,
            m.m10, m.m11, m.m12, m.m13,
            m.m20, m.m21, m.m22, m.m23,
            m.m30, m.m31, m.m32, m.m33));
    }

    private int Location(RShader program, string name)
    {
        if (!_locations.TryGetValue((program.Id, name), out int location))
        {
            // A missing uniform gives -1, which is cached too; callers read a negative location as
            // nothing to set. GLSL compilers also drop uniforms that are declared but never used.
            location = Raylib.GetShaderLocation(program, name);
            _locations[(program.Id, name)] = location;
        }
        return location;
    }

    private void SetFloat(RShader program, string name, float value)
    {
        int location = Location(program, name);
        // The parameter lives on the stack, so its address can be taken without pinning.
        if (location >= 0) Raylib.SetShaderValue(program, location, &value, ShaderUniformDataType.Float);
    }

    private void SetVector(RShader program, string name, Vector4 value)
    {
        int location = Location(program, name);
        if (location < 0) return;
        // The four floats are laid out side by side in x, y, z, w order, as a vec4 uniform is
        // read.
        float* v = stackalloc float[4] { value.x, value.y, value.z, value.w };
        Raylib.SetShaderValue(program, location, v, ShaderUniformDataType.Vec4);
    }

    private void SetInt(RShader program, string name, int value)
    {
        int location = Location(program, name);
        if (location >= 0) Raylib.SetShaderValue(program, location, &value, ShaderUniformDataType.Int);
    }
}

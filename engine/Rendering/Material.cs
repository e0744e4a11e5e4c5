namespace Engine.Rendering;

/// <summary>
/// A shader with named values: floats, colours and vectors, textures with their scale, and keywords.
/// Copies made with the copy constructor are independent of their source and have their own identity.
/// </summary>
public sealed class Material : EngineObject
{
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector4> _vectors = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Texture?> _textures = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _textureScales = new(StringComparer.Ordinal);
    private readonly Dictionary<string, Vector2> _textureOffsets = new(StringComparer.Ordinal);
    private readonly SortedSet<string> _keywords = new(StringComparer.Ordinal);
    private string? _keywordKey;
    private int? _renderQueue;

    public Material(Shader shader)
    {
        Shader = shader ?? throw new ArgumentNullException(nameof(shader));
        Name = shader.Name;
    }

    /// <summary>A copy of every value of <paramref name="source"/>; the textures themselves are shared, not copied.</summary>
    public Material(Material source)
    {
        ArgumentNullException.ThrowIfNull(source);
        Shader = source.Shader;
        Name = source.Name;
        foreach (var (k, v) in source._floats) _floats[k] = v;
        foreach (var (k, v) in source._vectors) _vectors[k] = v;
        foreach (var (k, v) in source._textures) _textures[k] = v;
        foreach (var (k, v) in source._textureScales) _textureScales[k] = v;
        foreach (var (k, v) in source._textureOffsets) _textureOffsets[k] = v;
        _keywords.UnionWith(source._keywords);
        _renderQueue = source._renderQueue;
    }

    public Shader Shader { get; set; }

    public int PassCount => Shader.PassCount;

    /// <summary>The shader's queue unless set here.</summary>
    public int RenderQueue
    {
        get => _renderQueue ?? Shader.RenderQueue;
        set => _renderQueue = value;
    }

    /// <summary>"_MainTex".</summary>
    public Texture? MainTexture
    {
        get => GetTexture("_MainTex");
        set => SetTexture("_MainTex", value);
    }

    /// <summary>"_Color"; white until set.</summary>
    public Color Color
    {
        get => _vectors.TryGetValue("_Color", out var c) ? c : Color.White;
        set => SetColor("_Color", value);
    }

    /// <summary>
    /// Selects pass <paramref name="pass"/> of this material for the <see cref="GL"/> primitives drawn next, which take
    /// the material's values as they are when each primitive ends. False when the shader has no such pass.
    /// </summary>
    public bool SetPass(int pass)
    {
        if (pass < 0 || pass >= PassCount) return false;
        GL.SetPass(this, pass);
        return true;
    }

    /// <summary>Unique for the life of the process; also the hash code.</summary>
    public int InstanceId { get; } = InstanceIds.Next();

    public IReadOnlyCollection<string> ShaderKeywords => _keywords;

    public void SetFloat(string name, float value) => _floats[name] = value;

    /// <summary>The float of that name, 0 when it was never set.</summary>
    public float GetFloat(string name) => _floats.GetValueOrDefault(name);

    public void SetColor(string name, Color value) => _vectors[name] = value;

    /// <summary>The colour of that name, transparent black when it was never set.</summary>
    public Color GetColor(string name) => _vectors.GetValueOrDefault(name);

    public void SetVector(string name, Vector4 value) => _vectors[name] = value;

    public Vector4 GetVector(string name) => _vectors.GetValueOrDefault(name);

    public void SetTexture(string name, Texture? value) => _textures[name] = value;

    public Texture? GetTexture(string name) => _textures.GetValueOrDefault(name);

    public void SetTextureScale(string name, Vector2 scale) => _textureScales[name] = scale;

    /// <summary>The scale of the texture of that name, (1, 1) when it was never set.</summary>
    public Vector2 GetTextureScale(string name) => _textureScales.TryGetValue(name, out var s) ? s : Vector2.One;

    public void SetTextureOffset(string name, Vector2 offset) => _textureOffsets[name] = offset;

    /// <summary>The offset of the texture of that name, (0, 0) when it was never set.</summary>
    public Vector2 GetTextureOffset(string name) => _textureOffsets.GetValueOrDefault(name);

    /// <summary>Whether a value of any kind has been set under that name.</summary>
    public bool HasProperty(string name) =>
        _floats.ContainsKey(name) || _vectors.ContainsKey(name) || _textures.ContainsKey(name) || _textureScales.ContainsKey(name) || _textureOffsets.ContainsKey(name);

    public void EnableKeyword(string keyword)
    {
        if (_keywords.Add(keyword)) _keywordKey = null;
    }

    public void DisableKeyword(string keyword)
    {
        if (_keywords.Remove(keyword)) _keywordKey = null;
    }

    /// <summary>The enabled keywords as one text, which picks the compiled variant.</summary>
    internal string KeywordKey => _keywordKey ??= string.Join(' ', _keywords);

    public bool IsKeywordEnabled(string keyword) => _keywords.Contains(keyword);

    internal Dictionary<string, float> Floats => _floats;

    internal Dictionary<string, Vector4> Vectors => _vectors;

    internal Dictionary<string, Texture?> Textures => _textures;

    internal Dictionary<string, Vector2> TextureScales => _textureScales;

    internal Dictionary<string, Vector2> TextureOffsets => _textureOffsets;

    public override int GetHashCode() => InstanceId;

    public override bool Equals(object? obj) => ReferenceEquals(this, obj);
}

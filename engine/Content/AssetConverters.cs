using Engine.Imaging;

namespace Engine;

/// <summary>
/// Which asset types can be made from which file extensions, shared by the resources and the asset bundles.
/// Built in: text assets (.txt, .json, .bytes), textures (.png, .jpg, .jpeg), decoded audio (.wav, .ogg) and video clips (.avi).
/// Other layers add theirs (an audio clip, a sprite) with <see cref="Register{T}"/>. Types are known by their
/// class name in bundle manifests; a name is never resolved to a type by reflection.
/// </summary>
public static class AssetConverters
{
    private sealed record Converter(Type Type, string Extension, Func<byte[], string, object?> Convert);

    private static readonly List<Converter> Converters = new();
    private static readonly Dictionary<string, Type> TypesByName = new(StringComparer.Ordinal);
    private static readonly Dictionary<string, Type> DefaultTypes = new(StringComparer.OrdinalIgnoreCase);

    static AssetConverters() => RegisterBuiltIns();

    /// <summary>
    /// Lets <paramref name="convert"/> (bytes, asset name → asset, or null when the bytes are unusable) make a
    /// <typeparamref name="T"/> from files with these extensions (".wav"). With <paramref name="defaultForExtensions"/>
    /// the bundle builder files such extensions under <typeparamref name="T"/>. A later registration for the same
    /// type and extension replaces the earlier one.
    /// </summary>
    public static void Register<T>(IEnumerable<string> extensions, Func<byte[], string, T?> convert, bool defaultForExtensions = true)
        where T : class
    {
        ArgumentNullException.ThrowIfNull(extensions);
        ArgumentNullException.ThrowIfNull(convert);
        foreach (string raw in extensions)
        {
            string ext = NormaliseExtension(raw);
            Converters.RemoveAll(c => c.Type == typeof(T) && c.Extension == ext);
            Converters.Add(new Converter(typeof(T), ext, (bytes, name) => convert(bytes, name)));
            if (defaultForExtensions) DefaultTypes[ext] = typeof(T);
        }
        TypesByName[typeof(T).Name] = typeof(T);
    }

    /// <summary>Extensions, in registration order, from which something assignable to <paramref name="target"/> can be made.</summary>
    public static IEnumerable<string> ExtensionsFor(Type target) =>
        Converters.Where(c => target.IsAssignableFrom(c.Type)).Select(c => c.Extension).Distinct();

    /// <summary>The registered type of that class name, or null.</summary>
    public static Type? TypeNamed(string name) => TypesByName.GetValueOrDefault(name);

    /// <summary>The type files of this extension are filed under by default, or null.</summary>
    public static Type? DefaultTypeFor(string extension) => DefaultTypes.GetValueOrDefault(NormaliseExtension(extension));

    /// <summary>
    /// Makes an asset of a type assignable to <paramref name="target"/> (exactly <paramref name="preferred"/>
    /// when given) from a file of <paramref name="extension"/>; null when no converter fits or the bytes are unusable.
    /// </summary>
    internal static object? Convert(Type target, string extension, byte[] bytes, string name, Type? preferred = null)
    {
        string ext = NormaliseExtension(extension);
        foreach (var c in Converters)
        {
            if (c.Extension != ext || !target.IsAssignableFrom(c.Type)) continue;
            if (preferred is not null && c.Type != preferred) continue;
            object? asset = c.Convert(bytes, name);
            if (asset is not null) return asset;
        }
        return null;
    }

    internal static void Reset()
    {
        Converters.Clear();
        TypesByName.Clear();
        DefaultTypes.Clear();
        RegisterBuiltIns();
    }

    private static void RegisterBuiltIns()
    {
        Register([".avi"], static (bytes, name) =>
        {
            var clip = Video.VideoClip.FromBytes(bytes, name, out string error);
            if (clip is null) Debug.LogError($"Video clip {name}: {error}");
            return clip;
        });
        Register([".txt", ".json", ".bytes"], static (bytes, name) => new TextAsset(bytes, name));
        Register([".png", ".jpg", ".jpeg"], static (bytes, name) =>
        {
            var texture = ImageConversion.DecodeTexture(bytes, name, out string error);
            if (texture is null) Debug.LogError($"Image \"{name}\" cannot be used: {error}");
            return texture;
        });
        Register([".png", ".jpg", ".jpeg"], static (bytes, name) =>
        {
            var texture = ImageConversion.DecodeTexture(bytes, name, out string error);
            if (texture is null) Debug.LogError($"Image \"{name}\" cannot be used: {error}");
            return texture is null ? null : Engine.UI.Sprite.FromTexture(name, texture);
        }, defaultForExtensions: false);
        Register([".wav", ".ogg"], static (bytes, name) =>
        {
            if (AudioDecoder.TryDecode(bytes, out var audio, out string error))
            {
                audio!.Name = name;
                return audio;
            }
            Debug.LogError($"Sound \"{name}\" cannot be used: {error}");
            return null;
        });
    }

    private static string NormaliseExtension(string extension)
    {
        ArgumentException.ThrowIfNullOrEmpty(extension);
        string ext = extension.StartsWith('.') ? extension : "." + extension;
        return ext.ToLowerInvariant();
    }
}

using System.IO.Compression;
using System.Text.Json;

namespace Engine;

/// <summary>
/// Writes asset-bundle files: add assets by name, class name and bytes (or a whole folder), then build. Used by
/// tests and content tools.
/// </summary>
public sealed class AssetBundleBuilder
{
    private readonly List<BundleAsset> _assets = new();

    public AssetBundleBuilder(string name, uint version)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        Name = name;
        Version = version;
    }

    public string Name { get; }

    public uint Version { get; }

    /// <summary>Adds an asset loaded as <paramref name="typeName"/> from a file named after the asset.</summary>
    public AssetBundleBuilder Add(string assetName, string typeName, byte[] bytes)
    {
        ArgumentException.ThrowIfNullOrEmpty(assetName);
        ArgumentException.ThrowIfNullOrEmpty(typeName);
        ArgumentNullException.ThrowIfNull(bytes);
        string file = "assets/" + _assets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture) + Path.GetExtension(assetName).ToLowerInvariant();
        _assets.Add(new BundleAsset(assetName, typeName, file, (byte[])bytes.Clone()));
        return this;
    }

    /// <summary>Adds an asset of the type its extension is filed under by default (.png: Texture2D, .json: TextAsset).</summary>
    public AssetBundleBuilder Add(string assetName, byte[] bytes)
    {
        var type = AssetConverters.DefaultTypeFor(Path.GetExtension(assetName))
            ?? throw new ArgumentException($"No asset type is known for the file \"{assetName}\".", nameof(assetName));
        return Add(assetName, type.Name, bytes);
    }

    /// <summary>
    /// Adds every file below <paramref name="folder"/> whose extension has a default type, named
    /// <paramref name="namePrefix"/> + its path relative to the folder (with '/').
    /// </summary>
    public AssetBundleBuilder AddFolder(string folder, string namePrefix = "")
    {
        foreach (string file in Directory.EnumerateFiles(folder, "*", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
        {
            if (AssetConverters.DefaultTypeFor(Path.GetExtension(file)) is null) continue;
            Add(namePrefix + Path.GetRelativePath(folder, file).Replace('\\', '/'), File.ReadAllBytes(file));
        }
        return this;
    }

    public byte[] Build()
    {
        using var output = new MemoryStream();
        using (var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true))
        {
            var manifest = zip.CreateEntry(BundleFormat.ManifestEntry, CompressionLevel.Optimal);
            using (var stream = manifest.Open())
            using (var json = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
            {
                json.WriteStartObject();
                json.WriteNumber("format", BundleFormat.FormatVersion);
                json.WriteString("name", Name);
                json.WriteNumber("version", Version);
                json.WriteString("contentHash", BundleFormat.ComputeHash(Name, Version, _assets));
                json.WriteStartArray("assets");
                foreach (var asset in _assets)
                {
                    json.WriteStartObject();
                    json.WriteString("name", asset.Name);
                    json.WriteString("type", asset.TypeName);
                    json.WriteString("file", asset.File);
                    json.WriteEndObject();
                }
                json.WriteEndArray();
                json.WriteEndObject();
            }
            foreach (var asset in _assets)
            {
                using var stream = zip.CreateEntry(asset.File, CompressionLevel.Optimal).Open();
                stream.Write(asset.Bytes);
            }
        }
        return output.ToArray();
    }

    /// <summary>Builds and writes the bundle to <paramref name="path"/> atomically.</summary>
    public void BuildToFile(string path) => SafeFile.WriteAtomic(path, Build());
}

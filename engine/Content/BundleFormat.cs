using System.IO.Compression;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Engine;

/// <summary>
/// The asset-bundle file: a zip archive holding "manifest.json" and the asset files. The manifest gives the
/// bundle's name and version, each asset's name, class name and file, and the SHA-256 content hash over all of
/// them (<see cref="ComputeHash"/>). A bundle holds data only; nothing in it is ever run or resolved to code.
/// </summary>
internal static class BundleFormat
{
    public const string ManifestEntry = "manifest.json";
    public const int FormatVersion = 1;
    public const long MaxManifestBytes = 1024 * 1024;
    public const long MaxAssetBytes = 256L * 1024 * 1024;
    public const long MaxTotalBytes = 1024L * 1024 * 1024;
    public const int MaxAssets = 100_000;

    /// <summary>Reads and checks a bundle; false with the reason for anything damaged, tampered or too large.</summary>
    public static bool TryRead(byte[] data, out BundleContents? contents, out string error)
    {
        contents = null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(data, writable: false), ZipArchiveMode.Read);
            var manifestEntry = zip.GetEntry(ManifestEntry);
            if (manifestEntry is null) return Fail("it has no " + ManifestEntry, out error);
            if (!TryReadEntry(manifestEntry, MaxManifestBytes, out byte[] manifestBytes)) return Fail("its manifest is too large", out error);
            using var doc = JsonDocument.Parse(manifestBytes);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object) return Fail("its manifest is no JSON object", out error);
            if (!root.TryGetProperty("format", out var format) || !format.TryGetInt32(out int formatVersion) || formatVersion != FormatVersion)
            {
                return Fail($"its format is not {FormatVersion}", out error);
            }
            if (!TryText(root, "name", out string name) || !TryText(root, "contentHash", out string hash)) return Fail("its manifest lacks a name or content hash", out error);
            if (!root.TryGetProperty("version", out var versionElement) || !versionElement.TryGetUInt32(out uint version)) return Fail("its manifest has no valid version", out error);
            if (!root.TryGetProperty("assets", out var list) || list.ValueKind != JsonValueKind.Array) return Fail("its manifest has no asset list", out error);
            if (list.GetArrayLength() > MaxAssets) return Fail("it lists too many assets", out error);

            var assets = new List<BundleAsset>();
            var names = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
            long total = 0;
            foreach (var item in list.EnumerateArray())
            {
                if (item.ValueKind != JsonValueKind.Object || !TryText(item, "name", out string assetName)
                    || !TryText(item, "type", out string type) || !TryText(item, "file", out string file))
                {
                    return Fail("an asset entry lacks its name, type or file", out error);
                }
                if (!names.Add(assetName)) return Fail($"asset \"{assetName}\" is listed twice", out error);
                if (file == ManifestEntry || zip.GetEntry(file) is not { } entry) return Fail($"asset file \"{file}\" is missing", out error);
                if (!TryReadEntry(entry, MaxAssetBytes, out byte[] bytes)) return Fail($"asset file \"{file}\" is too large", out error);
                total += bytes.Length;
                if (total > MaxTotalBytes) return Fail("its assets are too large", out error);
                assets.Add(new BundleAsset(assetName, type, file, bytes));
            }
            string actual = ComputeHash(name, version, assets);
            if (!string.Equals(actual, hash, StringComparison.OrdinalIgnoreCase)) return Fail("its content hash does not match (damaged or altered)", out error);
            contents = new BundleContents(name, version, actual, assets);
            error = string.Empty;
            return true;
        }
        catch (Exception e) when (e is InvalidDataException or IOException or JsonException or NotSupportedException or ArgumentException)
        {
            return Fail("it is no readable bundle archive (" + e.Message + ")", out error);
        }
    }

    /// <summary>
    /// SHA-256, lower-case hex, over "VELQUAR-BUNDLE 1", the name, the version, the asset count and, per asset, its
    /// name, type, file, byte count and bytes. Each text is followed by a line feed; texts holding control
    /// characters are refused, so no two different bundles give the same input.
    /// </summary>
    public static string ComputeHash(string name, uint version, IReadOnlyList<BundleAsset> assets)
    {
        using var hash = IncrementalHash.CreateHash(HashAlgorithmName.SHA256);
        void Line(string text)
        {
            if (text.Any(char.IsControl)) throw new ArgumentException($"\"{text}\" holds control characters.");
            hash.AppendData(Encoding.UTF8.GetBytes(text + "\n"));
        }
        Line("VELQUAR-BUNDLE " + FormatVersion);
        Line(name);
        Line(version.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Line(assets.Count.ToString(System.Globalization.CultureInfo.InvariantCulture));
        foreach (var asset in assets)
        {
            Line(asset.Name);
            Line(asset.TypeName);
            Line(asset.File);
            Line(asset.Bytes.Length.ToString(System.Globalization.CultureInfo.InvariantCulture));
            hash.AppendData(asset.Bytes);
            hash.AppendData("\n"u8);
        }
        return Convert.ToHexStringLower(hash.GetHashAndReset());
    }

    private static bool TryReadEntry(ZipArchiveEntry entry, long limit, out byte[] bytes)
    {
        bytes = [];
        if (entry.Length > limit) return false;
        using var stream = entry.Open();
        using var buffer = new MemoryStream();
        byte[] chunk = new byte[81920];
        int read;
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            buffer.Write(chunk, 0, read);
            // The declared size may lie; the limit holds for what really comes out.
            if (buffer.Length > limit) return false;
        }
        bytes = buffer.ToArray();
        return true;
    }

    private static bool TryText(JsonElement obj, string property, out string value)
    {
        value = string.Empty;
        if (!obj.TryGetProperty(property, out var element) || element.ValueKind != JsonValueKind.String) return false;
        value = element.GetString() ?? string.Empty;
        return value.Length > 0 && !value.Any(char.IsControl);
    }

    private static bool Fail(string reason, out string error)
    {
        error = reason;
        return false;
    }
}

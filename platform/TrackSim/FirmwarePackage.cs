using System.IO.Compression;
using System.Text.Json;

namespace Platform.TrackSim;

/// <summary>
/// A firmware file of the simulated track: a zip holding "manifest.json" (format, version, the names of the
/// payload and signature entries, the signing key as PEM), the payload and its signature. Read from memory
/// with size limits; entries are looked up by name, never extracted to disk.
/// </summary>
public sealed record FirmwarePackage(string Version, byte[] Payload, byte[] Signature, string SigningKeyPem)
{
    public const string ManifestName = "manifest.json";
    public const string PayloadName = "app.bin";
    public const string SignatureName = "app.sig";
    public const int ManifestFormat = 1;
    public const long MaximumFileBytes = 16 * 1024 * 1024;
    private const long MaximumEntryBytes = 8 * 1024 * 1024;
    private static readonly DateTimeOffset EntryTime = new(2018, 11, 27, 0, 0, 0, TimeSpan.Zero);

    /// <summary>Reads a package; null for anything that is not a well-formed one (the signature is not checked here).</summary>
    public static FirmwarePackage? TryRead(byte[] file)
    {
        ArgumentNullException.ThrowIfNull(file);
        if (file.Length > MaximumFileBytes) return null;
        try
        {
            using var zip = new ZipArchive(new MemoryStream(file, writable: false), ZipArchiveMode.Read);
            byte[]? manifestBytes = ReadEntry(zip, ManifestName);
            if (manifestBytes is null) return null;
            using var manifest = JsonDocument.Parse(manifestBytes);
            JsonElement root = manifest.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !root.TryGetProperty("format", out JsonElement format) || format.ValueKind != JsonValueKind.Number
                || !format.TryGetInt32(out int formatNumber) || formatNumber != ManifestFormat) return null;
            string? version = Text(root, "version");
            string? payloadName = Text(root, "payload");
            string? signatureName = Text(root, "signature");
            string? key = Text(root, "signingKey");
            if (version is null || payloadName is null || signatureName is null || key is null) return null;
            byte[]? payload = ReadEntry(zip, payloadName);
            byte[]? signature = ReadEntry(zip, signatureName);
            return payload is null || signature is null ? null : new FirmwarePackage(version, payload, signature, key);
        }
        catch (Exception e) when (e is InvalidDataException or JsonException or IOException or NotSupportedException)
        {
            return null;
        }
    }

    /// <summary>Writes the package as a zip with fixed entry times.</summary>
    public void Write(Stream output)
    {
        using var zip = new ZipArchive(output, ZipArchiveMode.Create, leaveOpen: true);
        var manifest = new MemoryStream();
        using (var json = new Utf8JsonWriter(manifest, new JsonWriterOptions { Indented = true }))
        {
            json.WriteStartObject();
            json.WriteNumber("format", ManifestFormat);
            json.WriteString("version", Version);
            json.WriteString("payload", PayloadName);
            json.WriteString("signature", SignatureName);
            json.WriteString("signingKey", SigningKeyPem);
            json.WriteEndObject();
        }
        AddEntry(zip, ManifestName, manifest.ToArray());
        AddEntry(zip, PayloadName, Payload);
        AddEntry(zip, SignatureName, Signature);
    }

    private static string? Text(JsonElement root, string name) =>
        root.TryGetProperty(name, out JsonElement value) && value.ValueKind == JsonValueKind.String ? value.GetString() : null;

    private static byte[]? ReadEntry(ZipArchive zip, string name)
    {
        ZipArchiveEntry? entry = zip.Entries.FirstOrDefault(e => e.FullName == name);
        if (entry is null || entry.Length > MaximumEntryBytes) return null;
        using Stream stream = entry.Open();
        var buffer = new MemoryStream();
        var chunk = new byte[16384];
        int read;
        // Entry.Length comes from the archive's own directory, so the inflated stream is capped as it is read.
        while ((read = stream.Read(chunk, 0, chunk.Length)) > 0)
        {
            if (buffer.Length + read > MaximumEntryBytes) return null;
            buffer.Write(chunk, 0, read);
        }
        return buffer.ToArray();
    }

    private static void AddEntry(ZipArchive zip, string name, byte[] bytes)
    {
        ZipArchiveEntry entry = zip.CreateEntry(name, CompressionLevel.Optimal);
        entry.LastWriteTime = EntryTime;
        using Stream stream = entry.Open();
        stream.Write(bytes);
    }
}

/*
 * Keeps the analytics records between runs: Open turns the file at a path into a list of records
 * plus an instance bound to that path, and Save writes the full list back. The instance carries
 * the header and derived key from Open to later Saves, so the key derivation is paid once per
 * opened buffer and not on every write. Nothing here locks; AnalyticsSdk makes its calls while
 * holding its own gate. File system errors pass through to the caller, whereas unreadable content
 * is handled inside Open.
 */
using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Platform.Analytics;

/// <summary>
/// The SDK's record buffer on disk, sealed with AES-GCM. The AES key is derived from the configured buffer
/// key with PBKDF2 (SHA-256) and a random salt kept in the file's header; every write uses a fresh nonce and
/// replaces the file atomically. Layout: "VQAB", version, salt, nonce, tag, cipher text of a JSON array.
/// </summary>
internal sealed class AnalyticsBufferFile : IDisposable
{
    private const byte FormatVersion = 1;
    private const int SaltSize = 16;
    private const int NonceSize = 12;
    private const int TagSize = 16;
    private const int KeySize = 32;
    private const int Iterations = 100_000;
    private static readonly byte[] Magic = "VQAB"u8.ToArray();
    /// <summary>
    /// 4 magic bytes + 1 version byte + 16 salt bytes = 21. Static fields initialise in textual
    /// order, so Magic has to stay above this one.
    /// </summary>
    private static readonly int HeaderSize = Magic.Length + 1 + SaltSize;

    private readonly string _path;
    private readonly byte[] _header;
    private readonly byte[] _key;

    private AnalyticsBufferFile(string path, byte[] salt, byte[] key)
    {
        _path = path;
        _header = [.. Magic, FormatVersion, .. salt];
        _key = key;
    }

    /// <summary>
    /// Opens the buffer at <paramref name="path"/>. A file that cannot be opened with this key (another key,
    /// or damage) is moved aside, untouched, and a new buffer is started; <paramref name="problem"/> says so.
    /// </summary>
    public static AnalyticsBufferFile Open(string path, string secret, out List<JsonObject> records, out string? problem)
    {
        records = [];
        problem = null;
        if (File.Exists(path))
        {
            byte[] data = File.ReadAllBytes(path);
            // The shortest length accepted is 21 + 12 + 16 = 49 bytes, which lets ReadSalt and
            // Decrypt slice without range checks of their own. A shorter file, even an empty one,
            // counts as unreadable and is set aside.
            byte[]? salt = data.Length >= HeaderSize + NonceSize + TagSize ? ReadSalt(data) : null;
            if (salt is not null)
            {
                var file = new AnalyticsBufferFile(path, salt, Derive(secret, salt));
                try
                {
                    records = file.Decrypt(data);
                    // The instance keeps the salt it read, so later saves repeat the same header
                    // and the key still matches it.
                    return file;
                }
                catch (Exception e) when (e is CryptographicException or JsonException or InvalidDataException)
                {
                    file.Dispose();
                }
            }
            string aside = SetAside(path);
            problem = "the record buffer could not be read (another buffer key, or a damaged file); it was set aside as "
                + Path.GetFileName(aside) + " and a new buffer was started";
        }
        // Only memory changes here: the new salt reaches the disk with the first Save.
        byte[] newSalt = RandomNumberGenerator.GetBytes(SaltSize);
        return new AnalyticsBufferFile(path, newSalt, Derive(secret, newSalt));
    }

    public void Save(IEnumerable<JsonObject> records)
    {
        var array = new JsonArray();
        // A JSON node can have only one parent, so clones go into the array and the caller's
        // records stay free for the next save.
        foreach (JsonObject record in records) array.Add(record.DeepClone());
        byte[] plain = Encoding.UTF8.GetBytes(array.ToJsonString());
        byte[] nonce = RandomNumberGenerator.GetBytes(NonceSize);
        byte[] tag = new byte[TagSize];
        byte[] cipher = new byte[plain.Length];
        // The header goes in as associated data: it stays readable, but a changed version or salt
        // byte makes decryption fail.
        using (var aes = new AesGcm(_key, TagSize)) aes.Encrypt(nonce, plain, cipher, tag, _header);
        CryptographicOperations.ZeroMemory(plain);

        Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
        string temporary = _path + ".tmp";
        // The complete content is flushed to a sibling file before the move, so an interrupted
        // write leaves the previous buffer in place.
        using (var stream = new FileStream(temporary, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            stream.Write(_header);
            stream.Write(nonce);
            stream.Write(tag);
            stream.Write(cipher);
            stream.Flush(flushToDisk: true);
        }
        File.Move(temporary, _path, overwrite: true);
    }

    public void Dispose() => CryptographicOperations.ZeroMemory(_key);

    private List<JsonObject> Decrypt(byte[] data)
    {
        ReadOnlySpan<byte> nonce = data.AsSpan(HeaderSize, NonceSize);
        ReadOnlySpan<byte> tag = data.AsSpan(HeaderSize + NonceSize, TagSize);
        ReadOnlySpan<byte> cipher = data.AsSpan(HeaderSize + NonceSize + TagSize);
        byte[] plain = new byte[cipher.Length];
        using (var aes = new AesGcm(_key, TagSize)) aes.Decrypt(nonce, cipher, tag, plain, data.AsSpan(0, HeaderSize));
        try
        {
            // Reached only once the tag has matched. A JSON null also lands here, since Parse
            // returns null for it.
            if (JsonNode.Parse(plain) is not JsonArray array) throw new InvalidDataException("the buffer is not a list of records");
            return array.Select(n => n as JsonObject ?? throw new InvalidDataException("a buffered record is not an object"))
                .Select(o => (JsonObject)o.DeepClone())
                .ToList();
        }
        finally
        {
            CryptographicOperations.ZeroMemory(plain);
        }
    }

    private static byte[]? ReadSalt(byte[] data)
    {
        if (!data.AsSpan(0, Magic.Length).SequenceEqual(Magic) || data[Magic.Length] != FormatVersion) return null;
        return data.AsSpan(Magic.Length + 1, SaltSize).ToArray();
    }

    private static byte[] Derive(string secret, byte[] salt) =>
        Rfc2898DeriveBytes.Pbkdf2(secret, salt, Iterations, HashAlgorithmName.SHA256, KeySize);

    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmss'Z'", CultureInfo.InvariantCulture);
        string aside = path + ".unreadable-" + stamp;
        // The stamp resolves to seconds and Move refuses an existing target, so a second file
        // within the same second gets eight random hex digits.
        if (File.Exists(aside)) aside += "-" + Guid.NewGuid().ToString("N")[..8];
        File.Move(path, aside);
        return aside;
    }
}

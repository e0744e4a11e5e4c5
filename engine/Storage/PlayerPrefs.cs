namespace Engine;

/// <summary>
/// Stored settings: strings, ints and floats by key, kept in "settings.json" under
/// <see cref="Application.PersistentDataPath"/>. The file is read on first use, and again when the data folder
/// changes. Main thread only.
/// </summary>
/// <remarks>
/// Every change is written through at once: the file is small, so a write costs little, and nothing is lost
/// even when the process dies. A write goes to a temporary file in the same folder, is flushed to disk and then
/// renamed over the old file, so the file on disk is always whole. A write that fails is logged and tried again
/// at <see cref="Save"/> and when the application quits. A file that cannot be read, or one larger than
/// <see cref="MaxFileBytes"/>, is reported, moved aside and replaced by empty settings; the game goes on. A change
/// that would make the file larger than that is refused and reported, and what was stored stays as it was.
/// </remarks>
public static class PlayerPrefs
{
    internal const string FileName = "settings.json";

    /// <summary>
    /// The largest settings file read or written. Real settings take a few kilobytes (the largest values are a
    /// handful of PEM keys); this leaves them ample room while a runaway file cannot exhaust memory.
    /// </summary>
    public const int MaxFileBytes = 4 << 20;

    private static Dictionary<string, object>? _values;
    private static string? _folder;
    private static bool _dirty;

    public static bool HasKey(string key) => Values(key).ContainsKey(key);

    public static string GetString(string key, string defaultValue = "") =>
        Values(key).TryGetValue(key, out var v) && v is string s ? s : defaultValue;

    public static int GetInt(string key, int defaultValue = 0) =>
        Values(key).TryGetValue(key, out var v) && v is int i ? i : defaultValue;

    public static float GetFloat(string key, float defaultValue = 0f) =>
        Values(key).TryGetValue(key, out var v) && v is float f ? f : defaultValue;

    public static void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(value);
        var values = Values(key);
        if (values.TryGetValue(key, out var old) && old is string s && s == value) return;
        // Each character takes at least one byte in the file.
        if (key.Length + value.Length > MaxFileBytes)
        {
            Refuse(key);
            return;
        }
        Store(key, value);
    }

    public static void SetInt(string key, int value)
    {
        var values = Values(key);
        if (values.TryGetValue(key, out var old) && old is int i && i == value) return;
        Store(key, value);
    }

    public static void SetFloat(string key, float value)
    {
        var values = Values(key);
        if (values.TryGetValue(key, out var old) && old is float f && f.Equals(value)) return;
        Store(key, value);
    }

    public static void DeleteKey(string key)
    {
        if (Values(key).Remove(key)) Changed();
    }

    public static void DeleteAll()
    {
        Values().Clear();
        Changed();
    }

    private static void Store(string key, object value)
    {
        var values = _values!;
        bool had = values.TryGetValue(key, out var old);
        values[key] = value;
        if (Encode() is { } bytes)
        {
            _dirty = true;
            Write(bytes);
            return;
        }
        if (had) values[key] = old!;
        else values.Remove(key);
        Refuse(key);
    }

    private static void Refuse(string key)
    {
        string shown = key.Length > 64 ? key[..64] + "..." : key;
        Debug.LogError($"Setting '{shown}' was not stored: the settings would be larger than {MaxFileBytes} bytes. The stored settings are unchanged.");
    }

    /// <summary>Writes any change that could not be written yet.</summary>
    public static void Save()
    {
        EngineRuntime.AssertMainThread();
        WriteIfDirty();
    }

    /// <summary>Forgets the settings held in memory without writing them (tests).</summary>
    internal static void ResetCache()
    {
        _values = null;
        _folder = null;
        _dirty = false;
    }

    private static Dictionary<string, object> Values(string key)
    {
        ArgumentNullException.ThrowIfNull(key);
        return Values();
    }

    private static Dictionary<string, object> Values()
    {
        EngineRuntime.AssertMainThread();
        string folder = Application.PersistentDataPath;
        if (_values is not null && folder == _folder) return _values;
        WriteIfDirty();
        _folder = folder;
        _dirty = false;
        return _values = Load(Path.Combine(folder, FileName));
    }

    /// <summary>Writes after a change that cannot make the file larger.</summary>
    private static void Changed()
    {
        _dirty = true;
        WriteIfDirty();
    }

    private static void WriteIfDirty()
    {
        // Every change that could grow the file was measured when it was made, so the whole still fits.
        if (_values is not null && _dirty && Encode() is { } bytes) Write(bytes);
    }

    /// <summary>The file's bytes, or none when they would exceed <see cref="MaxFileBytes"/>.</summary>
    private static byte[]? Encode()
    {
        var buffer = new MemoryStream();
        SettingsFile.Write(buffer, _values!);
        return buffer.Length <= MaxFileBytes ? buffer.ToArray() : null;
    }

    private static Dictionary<string, object> Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return new Dictionary<string, object>(StringComparer.Ordinal);
            return SettingsFile.Parse(ReadCapped(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or FormatException or System.Text.Json.JsonException)
        {
            Debug.LogError($"Stored settings could not be read from {path} ({e.Message}); {SetAside(path)}, and the game starts with empty settings.");
            return new Dictionary<string, object>(StringComparer.Ordinal);
        }
    }

    private static byte[] ReadCapped(string path)
    {
        using var stream = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.Read);
        if (stream.Length > MaxFileBytes) throw new FormatException($"the file holds {stream.Length} bytes, more than the {MaxFileBytes} settings may take");
        var bytes = new byte[stream.Length];
        stream.ReadExactly(bytes);
        // The file may have grown since its length was taken.
        if (stream.ReadByte() >= 0) throw new FormatException($"the file holds more than the {MaxFileBytes} bytes settings may take");
        return bytes;
    }

    /// <summary>Moves the unreadable file out of the way, keeping it for whoever wants to look; says what became of it.</summary>
    private static string SetAside(string path)
    {
        string stamp = DateTime.UtcNow.ToString("yyyyMMdd'T'HHmmssfff'Z'", System.Globalization.CultureInfo.InvariantCulture);
        string aside = path + ".corrupt-" + stamp;
        for (int n = 1; File.Exists(aside); n++) aside = path + ".corrupt-" + stamp + "-" + n;
        try
        {
            File.Move(path, aside);
            return "the file was kept as " + aside;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"the file could not be moved aside ({e.Message}) and will be overwritten";
        }
    }

    private static void Write(byte[] bytes)
    {
        string folder = _folder!;
        string path = Path.Combine(folder, FileName);
        string temp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(folder);
            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(bytes);
                stream.Flush(flushToDisk: true);
            }
            File.Move(temp, path, overwrite: true);
            _dirty = false;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Debug.LogError($"Stored settings could not be written to {path} ({e.Message}); will try again.");
            TryDelete(temp);
            // A host reset forgets the quit listeners, so the retry is attached at each failure.
            Application.Quitting -= SaveOnQuit;
            Application.Quitting += SaveOnQuit;
        }
    }

    private static void SaveOnQuit() => WriteIfDirty();

    private static void TryDelete(string path)
    {
        try
        {
            File.Delete(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left behind; the next write replaces it.
        }
    }
}

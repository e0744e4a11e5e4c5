using System.Text.Json;
using Engine;

namespace Platform.Analytics;

/// <summary>
/// Where the analytics SDK sends its records and the two keys it needs. They come from the environment
/// (VELQUAR_ANALYTICS_ENDPOINT, VELQUAR_ANALYTICS_WRITE_KEY, VELQUAR_ANALYTICS_BUFFER_KEY) or from
/// "analytics.json" in the data folder ({"ingestionEndpoint", "writeKey", "bufferKey"}), the environment
/// winning. No value is built in; a missing one leaves the matching feature off.
/// </summary>
public sealed class AnalyticsConfiguration
{
    public const string EndpointVariable = "VELQUAR_ANALYTICS_ENDPOINT";
    public const string WriteKeyVariable = "VELQUAR_ANALYTICS_WRITE_KEY";
    public const string BufferKeyVariable = "VELQUAR_ANALYTICS_BUFFER_KEY";
    public const string FileName = "analytics.json";

    public string? IngestionEndpoint { get; init; }

    public string? WriteKey { get; init; }

    public string? BufferKey { get; init; }

    /// <summary>Reads the configuration of this machine; <paramref name="dataFolder"/> defaults to the persistent data folder.</summary>
    public static AnalyticsConfiguration Load(string? dataFolder = null)
    {
        string path = Path.Combine(dataFolder ?? Application.PersistentDataPath, FileName);
        Dictionary<string, string?> file = ReadFile(path);
        return new AnalyticsConfiguration
        {
            IngestionEndpoint = Pick(EndpointVariable, file, "ingestionEndpoint"),
            WriteKey = Pick(WriteKeyVariable, file, "writeKey"),
            BufferKey = Pick(BufferKeyVariable, file, "bufferKey"),
        };
    }

    /// <summary>Says which values are present, never the keys themselves.</summary>
    public override string ToString() =>
        "endpoint " + (IngestionEndpoint ?? "none") + ", write key " + (string.IsNullOrEmpty(WriteKey) ? "missing" : "set")
        + ", buffer key " + (string.IsNullOrEmpty(BufferKey) ? "missing" : "set");

    private static string? Pick(string variable, Dictionary<string, string?> file, string key)
    {
        string? value = Environment.GetEnvironmentVariable(variable);
        if (string.IsNullOrWhiteSpace(value)) file.TryGetValue(key, out value);
        return string.IsNullOrWhiteSpace(value) ? null : value.Trim();
    }

    private static Dictionary<string, string?> ReadFile(string path)
    {
        var values = new Dictionary<string, string?>(StringComparer.Ordinal);
        if (!File.Exists(path)) return values;
        try
        {
            using var document = JsonDocument.Parse(File.ReadAllText(path));
            if (document.RootElement.ValueKind != JsonValueKind.Object) throw new JsonException("not a JSON object");
            foreach (JsonProperty property in document.RootElement.EnumerateObject())
            {
                if (property.Value.ValueKind == JsonValueKind.String) values[property.Name] = property.Value.GetString();
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Debug.LogWarning("Analytics: " + FileName + " could not be read (" + e.Message + "); using the environment only");
        }
        return values;
    }
}

using System.Text.Json.Nodes;

namespace Velquar.Tests.Analytics;

internal static class RecordBodies
{
    /// <summary>The columns of every game record (those with an "Event") in the uploaded bodies, in order.</summary>
    public static List<JsonObject> GameRecords(IEnumerable<string> bodies) =>
        bodies.SelectMany(b => JsonNode.Parse(b)!["records"]!.AsArray())
            .Select(r => r!["values"]!.AsObject())
            .Where(v => v.ContainsKey("Event"))
            .ToList();

    /// <summary>The record's leading columns, those the game wrote (the SDK's own columns follow them).</summary>
    public static List<(string Key, string? Value)> Leading(JsonObject record, int count) =>
        record.Take(count).Select(p => (p.Key, p.Value?.ToJsonString())).ToList();
}

using System.Text.Json.Nodes;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Kovarin.Service.AssetService;

namespace Velquar.Benchmarks;

/// <summary>The game's <see cref="Json"/> beside System.Text.Json's <see cref="JsonNode"/>, on the same texts.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class JsonObjectModelBenchmarks
{
    private string _text = "";
    private Json _json = new();
    private JsonNode _node = new JsonObject();

    [ParamsAllValues]
    public JsonPayload Payload { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        _text = Payload == JsonPayload.PeerMessage ? JsonTexts.PeerMessage() : JsonTexts.LanguageFile();
        _json = new Json(_text);
        _node = JsonNode.Parse(_text)!;
        // A parsed node writes straight from its source buffer; touching every child makes it a built tree,
        // as the game's objects are when they are serialized.
        Materialize(_node);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("Parse")]
    public JsonNode? ParseJsonNode() => JsonNode.Parse(_text);

    [Benchmark, BenchmarkCategory("Parse")]
    public Json ParseJson() => new(_text);

    [Benchmark(Baseline = true), BenchmarkCategory("Serialize")]
    public string SerializeJsonNode() => _node.ToJsonString();

    [Benchmark, BenchmarkCategory("Serialize")]
    public string SerializeJson() => _json.serialized;

    private static void Materialize(JsonNode? node)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (_, child) in obj)
                    Materialize(child);
                break;
            case JsonArray array:
                foreach (JsonNode? child in array)
                    Materialize(child);
                break;
        }
    }
}

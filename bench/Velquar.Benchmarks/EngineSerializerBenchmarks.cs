/*
 * Times writing and reading one fixed track-state message with the engine's serializer and with
 * System.Text.Json. Setup makes the input texts once, so the reading benchmarks contain no
 * writing. Writing and reading are separate categories, each with System.Text.Json as its
 * baseline.
 */
using System.Text.Json;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Configs;
using Engine.Serialization;

namespace Velquar.Benchmarks;

/// <summary>The engine's field serializer beside System.Text.Json's <see cref="JsonSerializer"/> on the same record.</summary>
[MemoryDiagnoser]
[GroupBenchmarksBy(BenchmarkLogicalGroupRule.ByCategory)]
[CategoriesColumn]
public class EngineSerializerJsonBenchmarks
{
    /// <summary>
    /// The message types expose public fields, which System.Text.Json skips by default; without
    /// this option it would write an empty object and read nothing back.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new() { IncludeFields = true };

    private readonly BenchTrackStateMessage _message = new()
    {
        OrangeInfo = { SwitchStatus = 17, IsPitDown = true, DidPassLap = true, LapCount = 3, LapTime = 12345.678f, VoltageLevel = 812.5f },
        BlueInfo = { SwitchStatus = 4, IsInPit = true, Error = BenchTrackError.CarStalled, LapCount = 2, LapTime = 13010.25f, VoltageLevel = 790.75f },
        Id = 123456,
    };

    private string _engineText = "";
    private string _referenceText = "";

    [GlobalSetup]
    public void Setup()
    {
        // Each reader is given the text its own library wrote, so neither depends on the other's
        // formatting.
        _engineText = JsonUtility.ToJson(_message);
        _referenceText = JsonSerializer.Serialize(_message, Options);
    }

    [Benchmark(Baseline = true), BenchmarkCategory("ToJson")]
    public string SerializerToJson() => JsonSerializer.Serialize(_message, Options);

    [Benchmark, BenchmarkCategory("ToJson")]
    public string EngineToJson() => JsonUtility.ToJson(_message);

    [Benchmark(Baseline = true), BenchmarkCategory("FromJson")]
    public BenchTrackStateMessage? SerializerFromJson() => JsonSerializer.Deserialize<BenchTrackStateMessage>(_referenceText, Options);

    [Benchmark, BenchmarkCategory("FromJson")]
    public BenchTrackStateMessage EngineFromJson() => JsonUtility.FromJson<BenchTrackStateMessage>(_engineText);
}

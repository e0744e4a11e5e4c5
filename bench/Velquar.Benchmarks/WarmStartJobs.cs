using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velquar.Benchmarks;

/// <summary>
/// Fresh-process jobs that set the start's compilation apart: the game's own assemblies in their ReadyToRun images
/// (as the build makes them) or left to the JIT (the runtime told to skip their native code), each under the
/// runtime's default tiering and under the game's (no profiling tier, calls counted for optimised code from the
/// start: the game's runtimeconfig.json). The framework's own ReadyToRun code is used in every job.
/// </summary>
internal sealed class WarmStartJobs : ManualConfig
{
    private const string GameAssemblies = "Velquar;Platform;Engine";

    public WarmStartJobs()
    {
        Job cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithIterationCount(1).WithWarmupCount(0);
        var jit = new EnvironmentVariable("DOTNET_ReadyToRunExcludeList", GameAssemblies);
        // The runtime's default call-counting delay is 100 ms; the benchmarks' own runtimeconfig.json leaves it so.
        EnvironmentVariable[] defaults = [new("DOTNET_TieredPGO", "1")];
        EnvironmentVariable[] game = [new("DOTNET_TieredPGO", "0"), new("DOTNET_TC_CallCountingDelayMs", "0")];
        AddJob(cold.WithId("JitRuntimeDefaults").WithEnvironmentVariables([jit, .. defaults]));
        AddJob(cold.WithId("JitGameSettings").WithEnvironmentVariables([jit, .. game]));
        AddJob(cold.WithId("ReadyToRunRuntimeDefaults").WithEnvironmentVariables(defaults));
        AddJob(cold.WithId("ReadyToRunGameSettings").WithEnvironmentVariables(game));
    }
}

using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velquar.Benchmarks;

/// <summary>
/// Fresh-process jobs that set the start's compilation apart: the game's own assemblies in their ReadyToRun images
/// (as the build makes them) or left to the JIT (the runtime told to skip their native code), each under the
/// runtime's default tiering and under the game's (no profiling tier, loops optimised at once). The framework's own
/// ReadyToRun code is used in every job.
/// </summary>
internal sealed class WarmStartJobs : ManualConfig
{
    private const string GameAssemblies = "Velquar;Platform;Engine";

    public WarmStartJobs()
    {
        Job cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithIterationCount(1).WithWarmupCount(0);
        var jit = new EnvironmentVariable("DOTNET_ReadyToRunExcludeList", GameAssemblies);
        EnvironmentVariable[] defaults = [new("DOTNET_TieredPGO", "1"), new("DOTNET_TC_QuickJitForLoops", "1")];
        EnvironmentVariable[] game = [new("DOTNET_TieredPGO", "0"), new("DOTNET_TC_QuickJitForLoops", "0")];
        AddJob(cold.WithId("JitRuntimeDefaults").WithEnvironmentVariables([jit, .. defaults]));
        AddJob(cold.WithId("JitGameSettings").WithEnvironmentVariables([jit, .. game]));
        AddJob(cold.WithId("ReadyToRunRuntimeDefaults").WithEnvironmentVariables(defaults));
        AddJob(cold.WithId("ReadyToRunGameSettings").WithEnvironmentVariables(game));
    }
}

using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Engines;
using BenchmarkDotNet.Jobs;

namespace Velquar.Benchmarks;

/// <summary>
/// Fresh-process jobs that set the start's compilation apart: the game's own assemblies in their ReadyToRun images
/// (as the build makes them, with the libraries it precompiles beside them) or left to the JIT (the runtime told to
/// skip their native code), each under the runtime's default tiering (what the game runs) and under an early move
/// to optimised code (no profiling tier, calls counted from the start instead of after 100 ms without new
/// compiling). The framework's own ReadyToRun code is used in every job.
/// </summary>
internal sealed class WarmStartJobs : ManualConfig
{
    // The libraries the game's build precompiles beside its own assemblies (its ReadyToRunAlso).
    private static readonly string[] PrecompiledLibraries = ["SharpGLTF.Core", "System.CommandLine"];
    private static readonly string[] GameAssemblies = ["Velquar", "Platform", "Engine", .. PrecompiledLibraries];

    public WarmStartJobs()
    {
        // The generated project's folder gets the game's precompiled libraries, not the packages' IL copies.
        string targets = Path.Combine(AppContext.BaseDirectory, "..", "..", "..", "GamePrecompiledLibraries.targets");
        Job cold = Job.Default.WithStrategy(RunStrategy.ColdStart).WithLaunchCount(3).WithIterationCount(1).WithWarmupCount(0)
            .WithArguments([
                new MsBuildArgument($"/p:CustomAfterMicrosoftCommonTargets={Path.GetFullPath(targets)}"),
                // MSBuild reads an escaped semicolon on its command line as part of the value.
                new MsBuildArgument($"/p:GamePrecompiledLibraries={string.Join("%3B", PrecompiledLibraries)}"),
            ]);
        var jit = new EnvironmentVariable("DOTNET_ReadyToRunExcludeList", string.Join(";", GameAssemblies));
        // The runtime's default call-counting delay is 100 ms; the benchmarks' own runtimeconfig.json leaves it so.
        EnvironmentVariable[] defaults = [new("DOTNET_TieredPGO", "1")];
        EnvironmentVariable[] early = [new("DOTNET_TieredPGO", "0"), new("DOTNET_TC_CallCountingDelayMs", "0")];
        AddJob(cold.WithId("JitRuntimeDefaults").WithEnvironmentVariables([jit, .. defaults]));
        AddJob(cold.WithId("JitEarlyTier1").WithEnvironmentVariables([jit, .. early]));
        AddJob(cold.WithId("ReadyToRunRuntimeDefaults").WithEnvironmentVariables(defaults));
        AddJob(cold.WithId("ReadyToRunEarlyTier1").WithEnvironmentVariables(early));
    }
}

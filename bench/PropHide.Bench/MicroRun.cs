using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Running;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace PropHide.Bench;

/// <summary>
/// Runs <see cref="MicroBenchmarks"/> with BenchmarkDotNet inside this process (the game's content
/// sits beside this program), with its usual warm-up, pilot and measured iterations.
/// </summary>
public static class MicroRun
{
    public static void Run()
    {
        var config = ManualConfig.CreateMinimumViable()
            .AddJob(Job.Default.WithToolchain(InProcessEmitToolchain.Instance).WithWarmupCount(6).WithIterationCount(15))
            .WithArtifactsPath(Path.Combine(Path.GetTempPath(), "prophide-benchmarks"));
        BenchmarkRunner.Run<MicroBenchmarks>(config);
    }
}

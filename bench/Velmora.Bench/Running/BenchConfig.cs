using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;

namespace Velmora.Bench.Running;

/// <summary>How measures are run: a full job in its own process, or a short in-process one for a quick check.</summary>
public static class BenchConfig
{
    public static IConfig Create(bool isShort)
    {
        var job = isShort
            ? Job.ShortRun.WithToolchain(InProcessEmitToolchain.Instance).WithId("short")
            : Job.Default;
        return ManualConfig.CreateMinimumViable()
            .AddJob(job)
            .AddDiagnoser(MemoryDiagnoser.Default)
            .WithOptions(ConfigOptions.DisableLogFile);
    }
}

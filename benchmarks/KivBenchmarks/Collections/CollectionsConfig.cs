using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using BenchmarkDotNet.Toolchains.InProcess.Emit;
using Perfolizer.Horology;

namespace KivBenchmarks;

/// <summary>Short runs in one process, so that all the collections are measured in a few minutes.</summary>
public sealed class CollectionsConfig : ManualConfig
{
    public CollectionsConfig()
    {
        AddJob(Job.Default
            .WithToolchain(InProcessEmitToolchain.Instance)
            .WithIterationTime(TimeInterval.FromMilliseconds(50))
            .WithEvaluateOverhead(false)
            .WithMinInvokeCount(1)
            .WithWarmupCount(3)
            .WithIterationCount(8));
        AddDiagnoser(new MemoryDiagnoser(new MemoryDiagnoserConfig(displayGenColumns: false)));
        AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams);
        HideColumns(Column.Error, Column.Median, Column.AllocRatio, Column.InvocationCount);
    }
}

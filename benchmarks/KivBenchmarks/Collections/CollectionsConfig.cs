using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;
using BenchmarkDotNet.Jobs;
using Perfolizer.Horology;

namespace KivBenchmarks;

/// <summary>Short runs, so that all the collections are measured in a few minutes.</summary>
public sealed class CollectionsConfig : ManualConfig
{
    public CollectionsConfig()
    {
        AddJob(Job.Default
            // Without the usual pause before hot code is optimised, a short warm-up is enough.
            .WithEnvironmentVariable("DOTNET_TC_CallCountingDelayMs", "0")
            .WithIterationTime(TimeInterval.FromMilliseconds(50))
            .WithEvaluateOverhead(false)
            .WithMinInvokeCount(1)
            .WithWarmupCount(2)
            .WithIterationCount(5));
        AddDiagnoser(new MemoryDiagnoser(new MemoryDiagnoserConfig(displayGenColumns: false)));
        AddLogicalGroupRules(BenchmarkLogicalGroupRule.ByCategory, BenchmarkLogicalGroupRule.ByParams);
        HideColumns(
            Column.Job, Column.InvocationCount, Column.UnrollFactor, Column.Error, Column.Median, Column.AllocRatio);
    }
}

using BenchmarkDotNet.Columns;
using BenchmarkDotNet.Configs;
using BenchmarkDotNet.Diagnosers;

namespace Fichas.Benchmarks.Engine;

/// <summary>Adds operations per second (evaluations, hands) and allocations to the summary.</summary>
public sealed class PerSecondConfig : ManualConfig
{
    public PerSecondConfig()
    {
        AddColumn(StatisticColumn.OperationsPerSecond);
        AddDiagnoser(MemoryDiagnoser.Default);
    }
}

namespace Velmora.Bench.Running;

/// <summary>
/// Marks a BenchmarkDotNet class as a named measure. The class holds exactly two benchmarks: the baseline
/// (<c>Baseline = true</c>) and the measured one, taken side by side in the same run.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MeasureAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>What one benchmark operation is, for the allocation line ("frame", "call", …).</summary>
    public string Operation { get; init; } = "op";

    /// <summary>
    /// For a throughput measure, the unit of what is moved per second ("MiB/s", "msg/s"); empty for a
    /// cost measure, which reports the time per operation.
    /// </summary>
    public string ThroughputUnit { get; init; } = "";

    /// <summary>For a throughput measure, how much of its unit one operation moves (e.g. 64 for 64 MiB).</summary>
    public double PerOperation { get; init; } = 1;
}

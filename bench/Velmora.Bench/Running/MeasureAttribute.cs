namespace Velmora.Bench.Running;

/// <summary>
/// Marks a BenchmarkDotNet class as a named measure. The class holds exactly two benchmarks: the baseline
/// (<c>Baseline = true</c>) and the measured one, taken side by side in the same run; or, with
/// <see cref="BaselineSeconds"/>, only the measured one, compared with that fixed duration.
/// </summary>
[AttributeUsage(AttributeTargets.Class, Inherited = false)]
public sealed class MeasureAttribute(string name) : Attribute
{
    public string Name { get; } = name;

    /// <summary>What one benchmark operation is, for the allocation line ("frame", "call", …).</summary>
    public string Operation { get; init; } = "op";

    /// <summary>
    /// When set, the measure is a throughput reported in this unit per second (e.g. "MiB/s", "msg/s"), and its
    /// ratio is value ÷ baseline throughput; otherwise it is a time per operation.
    /// </summary>
    public string? ThroughputUnit { get; init; }

    /// <summary>How many throughput units one operation moves (e.g. 64 for an operation over 64 MiB).</summary>
    public double UnitsPerOperation { get; init; } = 1;

    /// <summary>A fixed baseline per operation in seconds (for instance the game time an operation simulates); 0 when a baseline benchmark is taken.</summary>
    public double BaselineSeconds { get; init; }
}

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

    /// <summary>A fixed baseline per operation in seconds (for instance the game time an operation simulates); 0 when a baseline benchmark is taken.</summary>
    public double BaselineSeconds { get; init; }
}

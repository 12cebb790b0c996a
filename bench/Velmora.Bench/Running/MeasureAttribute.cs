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
    /// Items one operation handles (rows, mails); when set the measure is a throughput in
    /// <see cref="ItemUnit"/> per second, so its ratio is the measured rate over the baseline's.
    /// </summary>
    public double Items { get; init; }

    public string ItemUnit { get; init; } = "items";
}

using System.Reflection;

namespace Velmora.Bench.Running;

/// <summary>A measure found in this assembly: its name and the benchmark class that takes it.</summary>
public sealed record Measure(string Name, string Operation, Type BenchmarkType, string? ThroughputUnit = null, double UnitsPerOperation = 1,
    double BaselineSeconds = 0)
{
    /// <summary>Every class marked with <see cref="MeasureAttribute"/>, by name.</summary>
    public static IReadOnlyList<Measure> All { get; } = typeof(Measure).Assembly.GetTypes()
        .Select(type => (type, attribute: type.GetCustomAttribute<MeasureAttribute>()))
        .Where(found => found.attribute is not null)
        .Select(found => new Measure(found.attribute!.Name, found.attribute.Operation, found.type,
            found.attribute.ThroughputUnit, found.attribute.UnitsPerOperation, found.attribute.BaselineSeconds))
        .OrderBy(measure => measure.Name, StringComparer.Ordinal)
        .ToArray();
}

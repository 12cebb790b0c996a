using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Velmora.Bench.Running;

/// <summary>One measure's figures: mean time per operation and bytes allocated per operation, measured and baseline.</summary>
public sealed record MeasureResult(Measure Measure, double ValueNs, double BaselineNs, long ValueBytes, long BaselineBytes)
{
    /// <summary>Value ÷ baseline in the measure's own unit: times for costs, throughputs for rates.</summary>
    public double Ratio => Measure.ThroughputUnit is null ? ValueNs / BaselineNs : BaselineNs / ValueNs;

    /// <summary>Reads the summary of the measure's run; null when either benchmark produced no result.</summary>
    public static MeasureResult? From(Measure measure, Summary summary)
    {
        var baseline = summary.Reports.SingleOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
        var value = summary.Reports.SingleOrDefault(r => !r.BenchmarkCase.Descriptor.Baseline);
        if (baseline?.ResultStatistics is not { } baseStats || value?.ResultStatistics is not { } valueStats)
            return null;
        return new MeasureResult(measure, valueStats.Mean, baseStats.Mean,
            value.GcStats.GetBytesAllocatedPerOperation(value.BenchmarkCase) ?? -1,
            baseline.GcStats.GetBytesAllocatedPerOperation(baseline.BenchmarkCase) ?? -1);
    }

    public string AllocationLine =>
        $"ALLOC {Measure.Name} value={ValueBytes}B/{Measure.Operation} baseline={BaselineBytes}B/{Measure.Operation}";

    public string ResultLine
    {
        get
        {
            if (Measure.ThroughputUnit is { } rate)
            {
                return string.Create(CultureInfo.InvariantCulture,
                    $"RESULT {Measure.Name} value={PerSecond(ValueNs):0.###}{rate} baseline={PerSecond(BaselineNs):0.###}{rate} ratio={Ratio:0.###}");
            }
            var (scale, unit) = TimeUnit(BaselineNs);
            return string.Create(CultureInfo.InvariantCulture,
                $"RESULT {Measure.Name} value={ValueNs / scale:0.###}{unit} baseline={BaselineNs / scale:0.###}{unit} ratio={Ratio:0.###}");
        }
    }

    private double PerSecond(double nsPerOperation) => Measure.UnitsPerOperation * 1e9 / nsPerOperation;

    private static (double Scale, string Unit) TimeUnit(double ns) => ns switch
    {
        >= 1e9 => (1e9, "s"),
        >= 1e6 => (1e6, "ms"),
        >= 1e3 => (1e3, "us"),
        _ => (1, "ns"),
    };
}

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
        var value = summary.Reports.SingleOrDefault(r => !r.BenchmarkCase.Descriptor.Baseline);
        if (value?.ResultStatistics is not { } valueStats)
            return null;
        long valueBytes = value.GcStats.GetBytesAllocatedPerOperation(value.BenchmarkCase) ?? -1;
        // a fixed baseline is a duration, which allocates nothing
        if (measure.BaselineSeconds > 0)
            return new MeasureResult(measure, valueStats.Mean, measure.BaselineSeconds * 1e9, valueBytes, 0);
        var baseline = summary.Reports.SingleOrDefault(r => r.BenchmarkCase.Descriptor.Baseline);
        if (baseline?.ResultStatistics is not { } baseStats)
            return null;
        return new MeasureResult(measure, valueStats.Mean, baseStats.Mean, valueBytes,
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
                    $"RESULT {Measure.Name} value={Number(PerSecond(ValueNs))}{rate} baseline={Number(PerSecond(BaselineNs))}{rate} ratio={Number(Ratio)}");
            }
            var (scale, unit) = TimeUnit(BaselineNs);
            return string.Create(CultureInfo.InvariantCulture,
                $"RESULT {Measure.Name} value={Number(ValueNs / scale)}{unit} baseline={Number(BaselineNs / scale)}{unit} ratio={Number(Ratio)}");
        }
    }

    private double PerSecond(double nsPerOperation) => Measure.UnitsPerOperation * 1e9 / nsPerOperation;

    // three decimals, or three significant digits for numbers below 1 (a millisecond against 80 s of game time)
    private static string Number(double x)
    {
        int decimals = x == 0 || Math.Abs(x) >= 1 ? 3 : 2 - (int)Math.Floor(Math.Log10(Math.Abs(x)));
        return x.ToString("0." + new string('#', decimals), CultureInfo.InvariantCulture);
    }

    private static (double Scale, string Unit) TimeUnit(double ns) => ns switch
    {
        >= 1e9 => (1e9, "s"),
        >= 1e6 => (1e6, "ms"),
        >= 1e3 => (1e3, "us"),
        _ => (1, "ns"),
    };
}

using System.Globalization;
using BenchmarkDotNet.Reports;

namespace Velmora.Bench.Running;

/// <summary>
/// One measure's figures: mean time per operation and bytes allocated per operation, measured and
/// baseline. A throughput measure reports items per second instead of the time.
/// </summary>
public sealed record MeasureResult(Measure Measure, double ValueNs, double BaselineNs, long ValueBytes, long BaselineBytes)
{
    private bool IsThroughput => Measure.Items > 0;

    /// <summary>Value ÷ baseline in the measure's unit: times for a cost, rates for a throughput.</summary>
    public double Ratio => IsThroughput ? BaselineNs / ValueNs : ValueNs / BaselineNs;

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
            if (IsThroughput)
            {
                var unitPerSecond = Measure.ItemUnit + "/s";
                return string.Create(CultureInfo.InvariantCulture,
                    $"RESULT {Measure.Name} value={Rate(ValueNs):0.#}{unitPerSecond} baseline={Rate(BaselineNs):0.#}{unitPerSecond} ratio={Ratio:0.###}");
            }
            var (scale, unit) = TimeUnit(BaselineNs);
            return string.Create(CultureInfo.InvariantCulture,
                $"RESULT {Measure.Name} value={ValueNs / scale:0.###}{unit} baseline={BaselineNs / scale:0.###}{unit} ratio={Ratio:0.###}");
        }
    }

    private double Rate(double ns) => Measure.Items / (ns / 1e9);

    private static (double Scale, string Unit) TimeUnit(double ns) => ns switch
    {
        >= 1e9 => (1e9, "s"),
        >= 1e6 => (1e6, "ms"),
        >= 1e3 => (1e3, "us"),
        _ => (1, "ns"),
    };
}

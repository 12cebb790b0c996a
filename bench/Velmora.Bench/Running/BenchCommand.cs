/*
 * Turns the command line into benchmark runs and an exit code. Run declares the option and
 * argument and passes their parsed values to RunMeasures, which checks the names first. Several
 * short measures then go to ShortRunsApart, while other selections run one after another in the
 * loop here and end in RunSummary.
 */
using System.CommandLine;
using BenchmarkDotNet.Running;

namespace Velmora.Bench.Running;

/// <summary>
/// "[--short] [measure ...]": runs the named measures (all when none is named) and prints, last, one
/// RESULT line per measure.
/// </summary>
public static class BenchCommand
{
    public static int Run(string[] args)
    {
        var shortOption = new Option<bool>("--short") { Description = "Run each measure briefly, in process, for a quick check." };
        var namesArgument = new Argument<string[]>("measure")
        {
            Description = $"Measures to run: {string.Join(", ", Measure.All.Select(m => m.Name))} (all when none is named).",
            Arity = ArgumentArity.ZeroOrMore,
        };
        var root = new RootCommand("Velmora benchmarks") { shortOption, namesArgument };
        root.SetAction(parse => RunMeasures(parse.GetValue(namesArgument) ?? [], parse.GetValue(shortOption)));
        return root.Parse(args).Invoke();
    }

    private static int RunMeasures(string[] names, bool isShort)
    {
        // Names must match exactly, case included; one unknown name ends the run with 2 before any
        // measure starts.
        var unknown = names.Where(n => Measure.All.All(m => m.Name != n)).ToArray();
        if (unknown.Length > 0)
        {
            Console.Error.WriteLine($"Unknown measure: {string.Join(", ", unknown)}. Known: {string.Join(", ", Measure.All.Select(m => m.Name))}.");
            return 2;
        }
        // The order is that of Measure.All, not of the command line, and a name given twice runs
        // once.
        var selected = names.Length == 0 ? Measure.All : Measure.All.Where(m => names.Contains(m.Name)).ToArray();
        // a short run stays in process: one measure's leftovers (threads, heap, caches) would weigh on the next
        if (isShort && selected.Count > 1)
            return ShortRunsApart.Run(selected);
        // A child started by ShortRunsApart names one measure, so it gets here instead of starting
        // further processes.
        var config = BenchConfig.Create(isShort);
        var results = new List<MeasureResult>();
        var failed = new List<string>();
        foreach (var measure in selected)
        {
            var result = MeasureResult.From(measure, BenchmarkRunner.Run(measure.BenchmarkType, config));
            if (result is null)
                failed.Add(measure.Name);
            else
                results.Add(result);
        }
        return RunSummary.Print(failed, results.Select(r => r.AllocationLine), results.Select(r => r.ResultLine));
    }
}

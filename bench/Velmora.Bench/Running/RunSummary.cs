namespace Velmora.Bench.Running;

/// <summary>The last lines of a run: the measures without a result, then every ALLOC line, then every RESULT line.</summary>
public static class RunSummary
{
    /// <summary>Prints the summary; returns the run's exit code (1 when a measure gave no result).</summary>
    public static int Print(IReadOnlyCollection<string> failed, IEnumerable<string> allocationLines, IEnumerable<string> resultLines)
    {
        Console.WriteLine();
        foreach (var name in failed)
            Console.WriteLine($"FAILED {name}: no result, see the benchmark log above");
        foreach (var line in allocationLines)
            Console.WriteLine(line);
        foreach (var line in resultLines)
            Console.WriteLine(line);
        return failed.Count == 0 ? 0 : 1;
    }
}

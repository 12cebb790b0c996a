using System.Diagnostics;
using System.Reflection;

namespace Velmora.Bench.Running;

/// <summary>
/// Runs each measure of a short run in a process of its own, as a full run's toolchain does, and prints
/// their ALLOC, RESULT and FAILED lines together at the end in the same form.
/// </summary>
public static class ShortRunsApart
{
    public static int Run(IReadOnlyList<Measure> measures)
    {
        var allocations = new List<string>();
        var results = new List<string>();
        var failed = new List<string>();
        foreach (var measure in measures)
        {
            var lines = RunAlone(measure.Name, out int exitCode);
            var resultLines = lines.Where(l => l.StartsWith("RESULT ", StringComparison.Ordinal)).ToList();
            allocations.AddRange(lines.Where(l => l.StartsWith("ALLOC ", StringComparison.Ordinal)));
            results.AddRange(resultLines);
            if (exitCode != 0 || resultLines.Count == 0)
                failed.Add(measure.Name);
        }
        return RunSummary.Print(failed, allocations, results);
    }

    /// <summary>Runs this program on one measure, echoing its output; returns its lines.</summary>
    private static List<string> RunAlone(string name, out int exitCode)
    {
        var start = new ProcessStartInfo(Environment.ProcessPath ?? "dotnet") { UseShellExecute = false, RedirectStandardOutput = true };
        // started as "dotnet Velmora.Bench.dll" the host needs the assembly first
        if (Path.GetFileNameWithoutExtension(start.FileName) == "dotnet")
            start.ArgumentList.Add(Assembly.GetEntryAssembly()!.Location);
        start.ArgumentList.Add("--short");
        start.ArgumentList.Add(name);
        using var process = Process.Start(start) ?? throw new InvalidOperationException("could not start the benchmark for " + name);
        var lines = new List<string>();
        while (process.StandardOutput.ReadLine() is { } line)
        {
            Console.WriteLine(line);
            lines.Add(line);
        }
        process.WaitForExit();
        exitCode = process.ExitCode;
        return lines;
    }
}

using System.Diagnostics;

namespace Velmora.Bench.Measures;

/// <summary>The system's md5sum over some files, as a script would run it: one process for all.</summary>
public static class Md5sumProcess
{
    /// <summary>Runs it and returns the length of what it printed.</summary>
    public static int Run(IEnumerable<string> files)
    {
        var start = new ProcessStartInfo("md5sum") { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var file in files)
            start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)) || process.ExitCode != 0)
            throw new InvalidOperationException("md5sum failed");
        return output.Length;
    }
}

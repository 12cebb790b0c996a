using System.Diagnostics;

namespace Velmora.Bench.Measures;

/// <summary>A checksum tool of the system (md5sum, sha256sum) over some files, as a script would run it: one process for all.</summary>
public static class ChecksumProcess
{
    /// <summary>Runs it and returns the length of what it printed.</summary>
    public static int Run(string tool, IEnumerable<string> files)
    {
        var start = new ProcessStartInfo(tool) { RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var file in files)
            start.ArgumentList.Add(file);
        using var process = Process.Start(start)!;
        var output = process.StandardOutput.ReadToEnd();
        if (!process.WaitForExit(TimeSpan.FromMinutes(1)) || process.ExitCode != 0)
            throw new InvalidOperationException(tool + " failed");
        return output.Length;
    }
}
